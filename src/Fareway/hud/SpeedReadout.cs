/*
 * Reads the speed through the camera's target late in each frame, counting any missing link as 0,
 * and rewrites the label only when the rounded value changes.
 */
using System.Globalization;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>Shows the followed car's speed in km/h.</summary>
public sealed class SpeedReadout : Behaviour
{
    public Text? label;
    public FollowCamera? camera;
    private static readonly NumberLabels Speeds = new(static kmh => kmh.ToString(CultureInfo.InvariantCulture), 1000);
    /// <summary>
    /// Starts at -1 so that a car at rest, rounded to 0, still gets its first label.
    /// </summary>
    private int shown = -1;

    protected override void OnLateFrame()
    {
        var speed = camera?.Target?.Get<VehicleController>()?.CurrentSpeed ?? 0;
        var rounded = (int)MathF.Round(speed);
        if (rounded != shown && label is not null)
        {
            shown = rounded;
            label.Value = Speeds[rounded];
        }
    }
}
