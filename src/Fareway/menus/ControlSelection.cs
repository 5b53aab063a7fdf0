using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Menus;

/// <summary>
/// The steering chooser of a level's own settings panel: each choice switches the vehicles' steering,
/// closes the panel and lets the level run on. Nothing is saved; the next level starts from "Control".
/// </summary>
public sealed class ControlSelection : Behaviour
{
    public SceneObject? settingpanel;

    public void steeringcontrol() => Choose(SteeringStyle.Wheel);

    public void Buttoncontrol() => Choose(SteeringStyle.Buttons);

    public void Tiltcontrol() => Choose(SteeringStyle.Tilt);

    private void Choose(SteeringStyle style)
    {
        World.GetSystem<VehicleSettings>().Style = style;
        settingpanel?.SetActive(false);
        World.Time.Scale = 1;
    }
}
