using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// The on-screen driving controls: the steering wheel, or left and right buttons, or a tilt hint, as the
/// shared steering switches say, and the accelerator and brake pedals. Held buttons are reported to the
/// vehicles' shared settings every frame.
/// </summary>
public sealed class DriveControls : Behaviour
{
    public SteeringWheelControl? wheel;
    public Button? left;
    public Button? right;
    public Button? gas;
    public Button? brake;
    public SceneObject? tiltHint;

    protected override void OnFrame()
    {
        var settings = World.GetSystem<VehicleSettings>();
        var style = settings.Style;
        wheel!.Object.SetActive(style == SteeringStyle.Wheel);
        left!.Object.SetActive(style == SteeringStyle.Buttons);
        right!.Object.SetActive(style == SteeringStyle.Buttons);
        tiltHint?.SetActive(style == SteeringStyle.Tilt);
        wheel.Tick(World.Time.UnscaledDelta);
        settings.LeftButton = style == SteeringStyle.Buttons && left.State == SelectableState.Pressed;
        settings.RightButton = style == SteeringStyle.Buttons && right.State == SelectableState.Pressed;
        settings.GasButton = gas!.State == SelectableState.Pressed;
        settings.BrakeButton = brake!.State == SelectableState.Pressed;
    }

    protected override void OnDisabled()
    {
        // Hidden controls hold nothing down.
        var settings = World.GetSystem<VehicleSettings>();
        settings.LeftButton = settings.RightButton = settings.GasButton = settings.BrakeButton = false;
        settings.WheelValue = 0;
    }
}
