/*
 * Each frame polls the world's vehicle settings and the car, and copies what it finds into
 * whichever widgets are set; without a car only the steering label is updated.
 */
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Scenes.Sandbox;

/// <summary>Shows the car's speed in the sandbox panel (a fill bar and a label) and names the steering style on its button.</summary>
public sealed class SandboxHud : Behaviour
{
    public VehicleController? Car;
    public Image? SpeedBar;
    public Text? SpeedLabel;
    public Text? SteeringLabel;
    /// <summary>
    /// Starts at -1 so a standing car's 0 counts as a change and is written.
    /// </summary>
    private int shownKmh = -1;

    public static string StyleName(SteeringStyle style) => style switch
    {
        SteeringStyle.Wheel => "Steering: wheel",
        SteeringStyle.Tilt => "Steering: tilt",
        _ => "Steering: buttons",
    };

    protected override void OnFrame()
    {
        if (SteeringLabel is not null)
        {
            SteeringLabel.Value = StyleName(World.GetSystem<VehicleSettings>().Style);
        }

        if (Car is null)
        {
            return;
        }

        var kmh = Car.CurrentSpeed;
        if (SpeedBar is not null)
        {
            // At 30 with a top speed of 120 the bar is a quarter full.
            SpeedBar.FillAmount = Math.Clamp(kmh / Car.TopSpeed, 0, 1);
        }

        var shown = (int)MathF.Round(kmh);
        // The text is rebuilt only when the rounded figure changes: 41.6 and 42.3 both give 42.
        if (SpeedLabel is not null && shown != shownKmh)
        {
            shownKmh = shown;
            SpeedLabel.Value = shown + " km/h";
        }
    }
}
