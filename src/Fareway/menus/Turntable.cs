using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>Turns its object slowly about the vertical, as a car on a showroom's turntable.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 12f;

    protected override void OnFrame() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * World.Time.UnscaledDelta) * Transform.Rotation;
}
