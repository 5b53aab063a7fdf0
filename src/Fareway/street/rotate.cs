using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Street;

/// <summary>
/// Turns its object about the vertical through its own position by half a degree every frame, clockwise
/// seen from above. The turn is per frame, so it goes faster at higher frame rates.
/// </summary>
public sealed class rotate : Behaviour
{
    public const float DegreesPerFrame = 0.5f;

    protected override void OnFrame() => Transform.RotateAround(Transform.Position, Vector3.UnitY, -DegreesPerFrame);
}
