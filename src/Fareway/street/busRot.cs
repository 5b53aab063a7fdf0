using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Street;

/// <summary>
/// A wheel of a traffic vehicle: turns backwards about its own x axis by <see cref="speed"/> degrees a frame
/// (not a second, so wheels spin faster at higher frame rates), and stands still while the vehicle waits.
/// </summary>
public sealed class busRot : Behaviour
{
    public float speed = 10f;

    private trafficNew? vehicle;

    protected override void OnFirstFrame() => vehicle = Transform.Parent?.Object.Get<trafficNew>();

    protected override void OnLateFrame()
    {
        if (vehicle is { pauseTyre: true })
        {
            return;
        }

        Transform.Rotate(Vector3.UnitX, -speed, worldSpace: false);
    }
}
