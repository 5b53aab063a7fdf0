using System.Numerics;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Image = Fareway.Platform.UI.Image;

namespace Fareway.Desktop.Backend;

/// <summary>
/// A rectangle on the screen in the terms of raylib's "pro" drawing calls: the destination (its top-left,
/// or its pivot when turned), the pivot's place inside it, and the turn in degrees clockwise.
/// </summary>
internal readonly record struct ScreenRect(float X, float Y, float Width, float Height, Vector2 Origin, float Angle);

/// <summary>A rectangle of a texture in its pixels.</summary>
internal readonly record struct SourceRect(float X, float Y, float Width, float Height);

/// <summary>One glyph of a text: the character and where its top-left goes on the screen.</summary>
internal readonly record struct GlyphPlacement(char Character, Vector2 Screen);

/// <summary>
/// Where the UI renderer puts each widget on the screen, from the laid-out rectangles and the canvas
/// scale. Pure arithmetic, so it is tested without a window; the renderer only hands the results to raylib.
/// </summary>
internal static class UiPlacement
{
    /// <summary>A part of a rectangle's own space (from <paramref name="localMin"/>, <paramref name="localSize"/> big) on the screen.</summary>
    public static ScreenRect Place(Matrix3x2 localToCanvas, Vector2 localMin, Vector2 localSize, float scale)
    {
        var m = localToCanvas;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var pivot = new Vector2(m.M31, m.M32) * scale;
        var size = new Vector2(localSize.X * sx, localSize.Y * sy) * scale;
        var offset = new Vector2(-localMin.X * sx, -localMin.Y * sy) * scale;
        if (MathF.Abs(angle) < 0.01f)
        {
            return new ScreenRect(pivot.X - offset.X, pivot.Y - offset.Y, size.X, size.Y, Vector2.Zero, 0);
        }

        return new ScreenRect(pivot.X, pivot.Y, size.X, size.Y, offset, angle);
    }

    /// <summary>The whole of a laid-out rectangle on the screen.</summary>
    public static ScreenRect Place(RectLayout layout, float scale) => Place(layout.LocalToCanvas, layout.LocalMin, layout.RectSize, scale);

    /// <summary>
    /// The part of an image that shows (all of it, or what its fill amount leaves) on the screen, and the
    /// matching part of its sprite; false when nothing shows.
    /// </summary>
    public static bool ImagePart(Image image, float scale, out ScreenRect screen, out SourceRect source)
    {
        var layout = image.Layout;
        var (l, t, r, b) = image.VisibleFraction();
        if (r <= l || b <= t)
        {
            screen = default;
            source = default;
            return false;
        }

        var size = layout.RectSize;
        var min = layout.LocalMin + new Vector2(l * size.X, t * size.Y);
        var part = new Vector2((r - l) * size.X, (b - t) * size.Y);
        screen = Place(layout.LocalToCanvas, min, part, scale);
        source = image.Sprite is { } sprite
            ? new SourceRect(sprite.X + l * sprite.Width, sprite.Y + t * sprite.Height, (r - l) * sprite.Width, (b - t) * sprite.Height)
            : default;
        return true;
    }

    /// <summary>The part of a texture a raw image shows, in the texture's pixels.</summary>
    public static SourceRect RawSource(RawImage raw, int textureWidth, int textureHeight)
    {
        var (u, v, w, h) = raw.UvRect;
        return new SourceRect(u * textureWidth, v * textureHeight, w * textureWidth, h * textureHeight);
    }

    /// <summary>The text's size in screen pixels: its shown size through the canvas scale and every scale above it.</summary>
    public static float TextPixels(Text text, float scale, FontMetrics? metrics = null)
    {
        var m = text.Layout.LocalToCanvas;
        return (metrics is null ? text.FontSize : text.ShownSize(metrics)) * scale * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every glyph of the text but its spaces, where the text layout put
    /// it: lines broken and aligned in the rectangle, each glyph at its advance along the line.
    /// </summary>
    public static void Glyphs(Text text, FontMetrics metrics, float scale, List<GlyphPlacement> into)
    {
        into.Clear();
        var value = text.Value;
        if (value.Length == 0)
        {
            return;
        }

        var layout = text.Layout;
        var lines = text.Lines(metrics);
        var lineHeight = text.LineHeight(metrics);
        var size = layout.RectSize;
        var align = (int)text.Align;
        var horizontal = align % 3 * 0.5f;
        var vertical = align / 3 * 0.5f;
        var top = (size.Y - lines.Count * lineHeight) * vertical;
        var m = layout.LocalToCanvas;
        var shown = text.ShownSize(metrics);
        var baseline = (lineHeight - shown) * 0.5f;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var pen = new Vector2(layout.LocalMin.X + (size.X - line.Width) * horizontal, layout.LocalMin.Y + top + li * lineHeight + baseline);
            for (var i = 0; i < line.Length; i++)
            {
                var c = value[line.Start + i];
                if (c != ' ')
                {
                    into.Add(new GlyphPlacement(c, Vector2.Transform(pen, m) * scale));
                }

                pen.X += metrics.Advance(c, shown);
            }
        }
    }
}
