/*
 * Polls the shared vehicle settings every frame, so the label follows a change of style without
 * being told of it.
 */
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>Names the steering style on the pause panel's control-switch button.</summary>
public sealed class SteeringLabel : Behaviour
{
    public Text? label;

    protected override void OnFrame()
    {
        // Any style other than wheel or tilt is shown as buttons.
        label!.Value = World.GetSystem<VehicleSettings>().Style switch
        {
            SteeringStyle.Wheel => "STEERING: WHEEL",
            SteeringStyle.Tilt => "STEERING: TILT",
            _ => "STEERING: BUTTONS",
        };
    }
}
