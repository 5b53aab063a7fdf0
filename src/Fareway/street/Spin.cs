using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Street;

/// <summary>Turns an object slowly about the vertical, so glowing markers catch the eye.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 60f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * World.Time.Delta, worldSpace: true);
}
