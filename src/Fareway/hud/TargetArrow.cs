using System.Globalization;
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// Turns an arrow on the HUD, every frame, towards the centre of the current target as seen from the car,
/// relative to the way the view faces, and shows the distance.
/// </summary>
public sealed class TargetArrow : Behaviour
{
    public RectLayout? arrow;
    public Text? distance;
    public FollowCamera? camera;

    /// <summary>What the arrow points at instead of the current target (a race's second arrow points at the opponent).</summary>
    public Func<World, SceneObject?>? target;

    // "{metres:0} m" for whole metres, made once per value.
    private static readonly NumberLabels Metres = new(static metres => string.Create(CultureInfo.InvariantCulture, $"{metres} m"));

    private int shownMetres = -1;
    private string shownText = "";

    protected override void OnLateFrame()
    {
        var car = camera?.Target;
        var pointAt = target is null ? MissionTarget.Current(World) : target(World);
        var visible = car is not null && pointAt is not null;
        arrow!.Object.SetActive(visible);
        distance?.Object.SetActive(visible);
        if (!visible)
        {
            return;
        }

        var toTarget = MissionTarget.Centre(pointAt!) - car!.Transform.Position;
        toTarget.Y = 0;
        arrow.Rotation = Bearing(toTarget, ViewHeading(camera!.Transform, car.Transform));
        if (distance is not null)
        {
            distance.Value = DistanceText(toTarget.Length());
        }
    }

    /// <summary>
    /// Degrees clockwise from <paramref name="heading"/> to <paramref name="toTarget"/>, seen from above, both
    /// on the ground: 0 straight ahead, 90 to the right, -90 to the left, 180 behind.
    /// </summary>
    public static float Bearing(Vector3 toTarget, Vector3 heading)
    {
        var right = Vector3.Cross(heading, Vector3.UnitY);
        return MathF.Atan2(Vector3.Dot(toTarget, right), Vector3.Dot(toTarget, heading)) * MathUtil.RadToDeg;
    }

    /// <summary>
    /// The direction on the ground that is "up" on the screen: where the camera looks (or, looking straight
    /// down, the top of its picture). The arrow is read against the picture, so a camera still swinging round
    /// behind a turning car does not make the arrow disagree with what the player sees; without a usable
    /// view, the car's own heading.
    /// </summary>
    public static Vector3 ViewHeading(Transform view, Transform car)
    {
        var up = view.Forward + view.Up;
        up.Y = 0;
        if (up.LengthSquared() > 1e-6f)
        {
            return Vector3.Normalize(up);
        }

        var forward = car.Forward with { Y = 0 };
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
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
