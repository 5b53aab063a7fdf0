using System.Numerics;
using Fareway.Platform.Rendering;

namespace Fareway.Scenes.Menu;

/// <summary>
/// Pictures of the settings panel, made in code in white on clear so a tint colours them: the chosen and
/// not-chosen marks of an option (a filled and an empty ring), a tick, and a loudspeaker with sound waves or
/// with a cross. Shapes differ, not only colours, so the state reads without telling colours apart.
/// </summary>
public static class SettingsArt
{
    private const int Size = 64;
    private static readonly Color32 White = new(255, 255, 255);
    private static readonly Vector2 Middle = new(32, 32);

    public static Sprite Chosen() => Paint("Chosen", p =>
    {
        var r = Vector2.Distance(p, Middle);
        return r < 28 && (r > 21 || r < 14);
    });

    public static Sprite NotChosen() => Paint("Not chosen", p => Vector2.Distance(p, Middle) is > 22 and < 28);

    public static Sprite Tick() => Paint("Settings tick", p =>
        DistanceToSegment(p, new Vector2(12, 34), new Vector2(26, 48)) < 6 || DistanceToSegment(p, new Vector2(26, 48), new Vector2(52, 18)) < 6);

    /// <summary>A picture with nothing in it (an option's mark when it is not chosen).</summary>
    public static Sprite Clear() => Paint("Clear", _ => false);

    public static Sprite SpeakerOn() => Paint("Sound on", p => Speaker(p) || Wave(p, 12) || Wave(p, 22));

    public static Sprite SpeakerOff() => Paint("Sound off", p => Speaker(p) ||
        DistanceToSegment(p, new Vector2(40, 22), new Vector2(58, 42)) < 3.5f || DistanceToSegment(p, new Vector2(58, 22), new Vector2(40, 42)) < 3.5f);

    private static bool Speaker(Vector2 p)
    {
        var box = p.X is >= 6 and <= 16 && p.Y is >= 24 and <= 40;
        var cone = p.X is > 16 and <= 32 && MathF.Abs(p.Y - 32) <= 8 + (p.X - 16) * 0.9f;
        return box || cone;
    }

    private static bool Wave(Vector2 p, float radius)
    {
        var d = p - new Vector2(30, 32);
        return MathF.Abs(d.Length() - radius) < 2.6f && d.X > 0 && MathF.Abs(d.Y) < d.X * 1.1f;
    }

    private static Sprite Paint(string name, Func<Vector2, bool> at)
    {
        var texture = new Texture(Size, Size, Color32.Clear, name);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (at(new Vector2(x + 0.5f, y + 0.5f)))
                {
                    texture.SetPixel(x, y, White);
                }
            }
        }

        return new Sprite(texture, name);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
