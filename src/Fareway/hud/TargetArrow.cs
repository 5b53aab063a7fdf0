using System.Globalization;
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

    // "{metres:0} m" for whole metres, made once per value.
    private static readonly NumberLabels Metres = new(static metres => string.Create(CultureInfo.InvariantCulture, $"{metres} m"));

    private int shownMetres = -1;
    private string shownText = "";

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
            distance.Value = DistanceText(toTarget.Length());
        }
    }

    /// <summary>The distance as "{metres:0} m" in the current culture; the label changes only when the whole metres shown do.</summary>
    private string DistanceText(float metres)
    {
        Span<char> digits = stackalloc char[16];
        if (!metres.TryFormat(digits, out var length, "0") || !int.TryParse(digits[..length], NumberStyles.None, CultureInfo.InvariantCulture, out var whole))
        {
            // Not a plain count of metres (too far to write in 16 places, or not a number).
            shownMetres = -1;
            return $"{metres:0} m";
        }

        if (whole != shownMetres)
        {
            shownMetres = whole;
            shownText = Metres[whole];
        }

        return shownText;
    }
}
