using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>Turns an arrow on the HUD towards the current target, relative to where the car is heading, and shows the distance.</summary>
public sealed class TargetArrow : Behaviour
{
    public RectLayout? arrow;
    public Text? distance;
    public FollowCamera? camera;

    protected override void OnLateFrame()
    {
        var car = camera?.Target;
        var target = MissionTarget.Current(World);
        var visible = car is not null && target is not null;
        arrow!.Object.SetActive(visible);
        distance?.Object.SetActive(visible);
        if (!visible)
        {
            return;
        }

        var toTarget = target!.Transform.Position - car!.Transform.Position;
        toTarget.Y = 0;
        var right = car.Transform.Right;
        var forward = car.Transform.Forward;
        arrow.Rotation = MathF.Atan2(Vector3.Dot(toTarget, right), Vector3.Dot(toTarget, forward)) * MathUtil.RadToDeg;
        if (distance is not null)
        {
            distance.Value = $"{toTarget.Length():0} m";
        }
    }
}
