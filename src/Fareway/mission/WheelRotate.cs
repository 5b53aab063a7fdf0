using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>Turns this object about its own x axis by <see cref="speed"/> degrees every frame (per frame, not per second).</summary>
public sealed class WheelRotate : Behaviour
{
    public float speed;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitX, speed);
}
