using System.Numerics;
using Fareway.Platform.Rendering;

namespace Fareway.Scenes.Menu;

/// <summary>Pictures the menus draw, made in code: a padlock, a tick and a coin, each white or gold on clear so a tint colours them.</summary>
public static class MenuArt
{
    private const int Size = 64;

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static Sprite Padlock() => Paint("Padlock", (x, y) =>
    {
        var p = new Vector2(x, y);
        var body = x is >= 14 and <= 50 && y is >= 28 and <= 58;
        var keyhole = Vector2.Distance(p, new Vector2(32, 40)) < 4.5f || (MathF.Abs(x - 32) < 2 && y is > 40 and < 50);
        var ring = Vector2.Distance(p, new Vector2(32, 26)) is > 10 and < 16 && y < 30;
        return (body && !keyhole) || ring ? new Color32(245, 245, 245) : null;
    });

    /// <summary>A bold tick on a round green badge.</summary>
    public static Sprite Tick() => Paint("Tick", (x, y) =>
    {
        var p = new Vector2(x, y);
        var c = new Vector2(32, 32);
        if (Vector2.Distance(p, c) > 29)
        {
            return null;
        }

        var onStroke = DistanceToSegment(p, new Vector2(18, 33), new Vector2(28, 44)) < 5 || DistanceToSegment(p, new Vector2(28, 44), new Vector2(47, 21)) < 5;
        return onStroke ? new Color32(255, 255, 255) : new Color32(70, 196, 110);
    });

    /// <summary>A gold coin with a darker rim.</summary>
    public static Sprite Coin() => Paint("Coin", (x, y) =>
    {
        var r = Vector2.Distance(new Vector2(x, y), new Vector2(32, 32));
        return r > 30 ? null : r > 25 ? new Color32(214, 150, 20) : r > 13 && r < 16 ? new Color32(235, 175, 35) : new Color32(255, 205, 50);
    });

    private static Sprite Paint(string name, Func<float, float, Color32?> at)
    {
        var texture = new Texture(Size, Size, Color32.Clear, name);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (at(x + 0.5f, y + 0.5f) is { } colour)
                {
                    texture.SetPixel(x, y, colour);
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
