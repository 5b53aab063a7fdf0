/*
 * Draws the UI in two stages: Initialize loads a regular and a bold face and derives their
 * metrics, then Draw walks the UI system's list each time it is called, later widgets covering
 * earlier ones. Initialize has to run first, since the faces are empty and the metrics null until
 * then. Images and raw images become one raylib call each; texts are first turned into glyph
 * positions in a shared list. Dispose releases the faces loaded here, but not the texture cache,
 * which the caller passed in.
 */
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
/// platform's text layout, so what is measured is what is drawn. Where each widget goes is worked out by
/// <see cref="UiPlacement"/>; this class only hands it to raylib.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// The pixel size the atlas is loaded at; raylib scales glyphs from it to the size each text
    /// needs.
    /// </summary>
    public const int FontBaseSize = 64;

    private readonly GpuCache cache;
    /// <summary>
    /// Scratch space reused by each DrawText call to avoid a new list per text; its contents last
    /// only until the next text.
    /// </summary>
    private readonly List<GlyphPlacement> glyphs = [];
    private Font font;
    private Font bold;
    /// <summary>
    /// True only for a face loaded from a file. raylib's built-in font is not ours to unload, and
    /// bold may be a copy of font, which must not be freed twice.
    /// </summary>
    private bool ownsFont;
    private bool ownsBold;

    public UiRenderer(GpuCache cache)
    {
        this.cache = cache;
    }

    public FontMetrics? Metrics { get; private set; }

    /// <summary>
    /// The same object as Metrics when no bold face was loaded.
    /// </summary>
    public FontMetrics? BoldMetrics { get; private set; }

    /// <summary>Loads the bundled faces with Latin-1 and common punctuation; falls back to raylib's own font.</summary>
    public void Initialize(string regularPath, string boldPath, Action<string> warn)
    {
        (font, ownsFont) = Load(regularPath, warn);
        (bold, ownsBold) = File.Exists(boldPath) ? Load(boldPath, warn) : (font, false);
        Metrics = MetricsOf(font);
        BoldMetrics = ownsBold ? MetricsOf(bold) : Metrics;
    }

    /// <summary>
    /// A missing file and a face without glyphs end the same way: a warning and the built-in font,
    /// marked as not owned.
    /// </summary>
    private static (Font, bool) Load(string path, Action<string> warn)
    {
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            var loaded = FontAtlas.Load(path, FontBaseSize, codepoints);
            if (loaded.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Trilinear);
                return (loaded, true);
            }
        }

        warn($"The font '{path}' could not be loaded; texts use raylib's built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>
    /// Advances are stored as a fraction of the base size so they serve any text size: 32 pixels at
    /// base 64 is 0.5, or 10 at size 20.
    /// </summary>
    private static FontMetrics MetricsOf(Font face)
    {
        var advances = new Dictionary<int, float>();
        for (var i = 0; i < face.GlyphCount; i++)
        {
            var glyph = face.Glyphs[i];
            // A glyph with no advance, as in raylib's built-in font, takes its width in the atlas
            // instead.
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

        // 127 to 159 are control characters with nothing to draw, hence the gap between the two
        // ranges.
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
            // 0.002 is about half a step of 8-bit alpha (0.002 * 255 = 0.51), so nothing visible
            // is lost.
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
                    // The metrics place the glyphs and the face draws them, so both must describe
                    // the same font or the spacing goes wrong.
                    DrawText(text, ui.FontFor(text), text.Bold ? bold : font, scale, color);
                    break;
            }
        }
    }

    public void Dispose()
    {
        // Unloading frees a GPU texture, so the raylib window must still be open.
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
        if (!UiPlacement.ImagePart(image, scale, out var place, out var part))
        {
            return;
        }

        var tint = SceneRenderer.ToRaylib(color);
        var dest = new Rectangle(place.X, place.Y, place.Width, place.Height);
        if (image.Sprite is { } sprite)
        {
            var texture = cache.Texture(sprite.Texture);
            Raylib.DrawTexturePro(texture, new Rectangle(part.X, part.Y, part.Width, part.Height), dest, place.Origin, place.Angle, tint);
        }
        else if (image.Roundness > 0 && place.Angle == 0)
        {
            // This call takes no pivot or angle, so a turned image falls through to square
            // corners. Comparing with exactly 0 works because UiPlacement.Place returns 0 for
            // turns under 0.01 degrees.
            Raylib.DrawRectangleRounded(dest, Math.Clamp(image.Roundness, 0, 1), 8, tint);
        }
        else
        {
            Raylib.DrawRectanglePro(dest, place.Origin, place.Angle, tint);
        }
    }

    private void DrawRaw(RawImage raw, float scale, Fareway.Platform.Rendering.Color color)
    {
        if (raw.Texture is null)
        {
            return;
        }

        var texture = cache.Texture(raw.Texture);
        // UvRect is in fractions of the texture: a start of 0.5 in a texture 256 wide is pixel
        // 128.
        var source = UiPlacement.RawSource(raw, texture.Width, texture.Height);
        var place = UiPlacement.Place(raw.Layout, scale);
        Raylib.DrawTexturePro(texture, new Rectangle(source.X, source.Y, source.Width, source.Height), new Rectangle(place.X, place.Y, place.Width, place.Height), place.Origin, place.Angle, SceneRenderer.ToRaylib(color));
    }

    private void DrawText(Text text, FontMetrics metrics, Font face, float scale, Fareway.Platform.Rendering.Color color)
    {
        UiPlacement.Glyphs(text, metrics, scale, glyphs);
        if (glyphs.Count == 0)
        {
            return;
        }

        // Uses the same metrics as Glyphs did, so the drawn size agrees with the advances between
        // glyphs.
        var px = UiPlacement.TextPixels(text, scale, metrics);
        var tint = SceneRenderer.ToRaylib(color);
        // The shadow fades with its text: a shadow alpha of 0.5 under a text at 0.4 gives 0.2.
        var shadow = text.Shadow is { } s ? SceneRenderer.ToRaylib(s with { A = s.A * color.A }) : default;
        foreach (var glyph in glyphs)
        {
            // Drawn before its glyph so that it lies beneath; the offset is in canvas units, hence
            // the scale.
            if (text.Shadow is not null)
            {
                Raylib.DrawTextCodepoint(face, glyph.Character, glyph.Screen + text.ShadowOffset * scale, px, shadow);
            }

            Raylib.DrawTextCodepoint(face, glyph.Character, glyph.Screen, px, tint);
        }
    }
}
