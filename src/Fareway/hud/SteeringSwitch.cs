using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// The control-switch button shared by the level HUDs: cycles buttons, steering wheel and tilt in the
/// vehicles' shared settings (which outlive the scene). No saved key is written.
/// </summary>
internal static class SteeringSwitch
{
    public static void Cycle(World world)
    {
        var settings = world.GetSystem<VehicleSettings>();
        switch (settings.SteerWithWheel, settings.SteerWithTilt)
        {
            case (false, false):
                settings.SteerWithWheel = true;
                break;
            case (true, false):
                settings.SteerWithWheel = false;
                settings.SteerWithTilt = true;
                world.Log.Info("TIltOn");
                break;
            case (false, true):
                settings.SteerWithTilt = false;
                break;
        }
    }
}
