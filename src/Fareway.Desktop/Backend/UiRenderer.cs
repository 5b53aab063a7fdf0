using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Raylib_cs;
using Image = Fareway.Platform.UI.Image;
using RColor = Raylib_cs.Color;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Draws the widgets of every canvas on top of the scene, in the event system's drawing order, scaled
/// from canvas units to the window. Texts use the bundled DejaVu Sans, glyph by glyph as laid out by the
/// platform's text layout, so what is measured is what is drawn.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    public const int FontBaseSize = 64;

    private readonly GpuCache cache;
    private Font font;
    private Font bold;
    private bool ownsFont;
    private bool ownsBold;

    public UiRenderer(GpuCache cache)
    {
        this.cache = cache;
    }

    public FontMetrics? Metrics { get; private set; }

    public FontMetrics? BoldMetrics { get; private set; }

    /// <summary>Loads the bundled faces with Latin-1 and common punctuation; falls back to raylib's own font.</summary>
    public void Initialize(string regularPath, string boldPath, Action<string> warn)
    {
        (font, ownsFont) = Load(regularPath, warn);
        (bold, ownsBold) = File.Exists(boldPath) ? Load(boldPath, warn) : (font, false);
        Metrics = MetricsOf(font);
        BoldMetrics = ownsBold ? MetricsOf(bold) : Metrics;
    }

    private static (Font, bool) Load(string path, Action<string> warn)
    {
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            var loaded = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (loaded.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref loaded.Texture);
                Raylib.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Trilinear);
                return (loaded, true);
            }
        }

        warn($"The font '{path}' could not be loaded; texts use raylib's built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    private static FontMetrics MetricsOf(Font face)
    {
        var advances = new Dictionary<int, float>();
        for (var i = 0; i < face.GlyphCount; i++)
        {
            var glyph = face.Glyphs[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : face.Recs[i].Width;
            advances[glyph.Value] = advance / face.BaseSize;
        }

        return new FontMetrics(advances, 0.6f, 1.17f);
    }

    /// <summary>Every code point the font is loaded with: Latin-1, typographic punctuation, arrows and a few signs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x25B6, 0x25C0]);
        return [.. list];
    }

    public void Draw(World world)
    {
        var ui = world.TryGetSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        var drawList = ui.DrawList;
        for (var i = 0; i < drawList.Count; i++)
        {
            var widget = drawList[i];
            if (!widget.IsLive || widget.Layout.Canvas is not { } canvas)
            {
                continue;
            }

            var color = widget.DrawColor;
            if (color.A <= 0.002f)
            {
                continue;
            }

            var scale = canvas.ScaleFactor;
            switch (widget)
            {
                case Image image:
                    DrawImage(image, scale, color);
                    break;
                case RawImage raw:
                    DrawRaw(raw, scale, color);
                    break;
                case Text text:
                    DrawText(text, ui.FontFor(text), text.Bold ? bold : font, scale, color);
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }

        if (ownsBold)
        {
            Raylib.UnloadFont(bold);
        }
    }

    private void DrawImage(Image image, float scale, Fareway.Platform.Rendering.Color color)
    {
        var layout = image.Layout;
        var (l, t, r, b) = image.VisibleFraction();
        if (r <= l || b <= t)
        {
            return;
        }

        var size = layout.RectSize;
        var min = layout.LocalMin + new Vector2(l * size.X, t * size.Y);
        var part = new Vector2((r - l) * size.X, (b - t) * size.Y);
        var tint = SceneRenderer.ToRaylib(color);
        var (dest, origin, angle) = Place(layout, min, part, scale);
        if (image.Sprite is { } sprite)
        {
            var texture = cache.Texture(sprite.Texture);
            var source = new Rectangle(sprite.X + l * sprite.Width, sprite.Y + t * sprite.Height, (r - l) * sprite.Width, (b - t) * sprite.Height);
            Raylib.DrawTexturePro(texture, source, dest, origin, angle, tint);
        }
        else if (image.Roundness > 0 && angle == 0)
        {
            Raylib.DrawRectangleRounded(dest, Math.Clamp(image.Roundness, 0, 1), 8, tint);
        }
        else
        {
            Raylib.DrawRectanglePro(dest, origin, angle, tint);
        }
    }

    private void DrawRaw(RawImage raw, float scale, Fareway.Platform.Rendering.Color color)
    {
        if (raw.Texture is null)
        {
            return;
        }

        var layout = raw.Layout;
        var texture = cache.Texture(raw.Texture);
        var (u, v, w, h) = raw.UvRect;
        var source = new Rectangle(u * texture.Width, v * texture.Height, w * texture.Width, h * texture.Height);
        var (dest, origin, angle) = Place(layout, layout.LocalMin, layout.RectSize, scale);
        Raylib.DrawTexturePro(texture, source, dest, origin, angle, SceneRenderer.ToRaylib(color));
    }

    private static void DrawText(Text text, FontMetrics metrics, Font face, float scale, Fareway.Platform.Rendering.Color color)
    {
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
        var px = text.FontSize * scale * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var tint = SceneRenderer.ToRaylib(color);
        var shadow = text.Shadow is { } s ? SceneRenderer.ToRaylib(s with { A = s.A * color.A }) : default;
        var baseline = (lineHeight - text.FontSize) * 0.5f;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var pen = new Vector2(layout.LocalMin.X + (size.X - line.Width) * horizontal, layout.LocalMin.Y + top + li * lineHeight + baseline);
            for (var i = 0; i < line.Length; i++)
            {
                var c = value[line.Start + i];
                if (c != ' ')
                {
                    var at = Vector2.Transform(pen, m) * scale;
                    if (text.Shadow is not null)
                    {
                        Raylib.DrawTextCodepoint(face, c, at + text.ShadowOffset * scale, px, shadow);
                    }

                    Raylib.DrawTextCodepoint(face, c, at, px, tint);
                }

                pen.X += metrics.Advance(c, text.FontSize);
            }
        }
    }

    /// <summary>A rectangle of the layout's own space as raylib's destination, pivot and rotation in screen pixels.</summary>
    private static (Rectangle Dest, Vector2 Origin, float Angle) Place(RectLayout layout, Vector2 localMin, Vector2 localSize, float scale)
    {
        var m = layout.LocalToCanvas;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var pivot = new Vector2(m.M31, m.M32) * scale;
        var size = new Vector2(localSize.X * sx, localSize.Y * sy) * scale;
        var offset = new Vector2(-localMin.X * sx, -localMin.Y * sy) * scale;
        if (MathF.Abs(angle) < 0.01f)
        {
            return (new Rectangle(pivot.X - offset.X, pivot.Y - offset.Y, size.X, size.Y), Vector2.Zero, 0);
        }

        return (new Rectangle(pivot.X, pivot.Y, size.X, size.Y), offset, angle);
    }
}
