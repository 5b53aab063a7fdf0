/*
 * Builds small canvases, lets one headless step lay them out, and compares the pixel rectangles,
 * source rectangles and glyph positions from UiPlacement with values worked out by hand. Screen
 * supplies the world and a canvas at a fixed scale. A test places its widgets first, calls Layout,
 * and only then asks for a placement; a change to a layout needs another Layout before it is
 * measured. Expected values are in canvas units until multiplied by the scale.
 */
using System.Numerics;
using Fareway.Desktop.Backend;
using Fareway.Platform.Core;
using Fareway.Platform.Hosting;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Desktop.Tests;

/// <summary>Where the UI renderer puts widgets on the screen, worked out from laid-out rectangles without a window.</summary>
public class UiPlacementTests
{
    /// <summary>
    /// Text positions are sums of float advances, so they are compared within a thousandth of a
    /// pixel instead of exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, drawn at {actual}");
    }

    /// <summary>A canvas in a 2560x1440 window: twice the 1280x720 reference, so one canvas unit is two pixels.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// Handed to UiPlacement by the tests, so it must agree with the factor the canvas works
        /// out from the window size; the first test checks that it does.
        /// </summary>
        public const float Scale = 2;

        public Screen()
        {
            // The window size has to be known by the time the layout step runs, since the canvas
            // scale follows from it.
            World.Input.ScreenSize = new Vector2(2560, 1440);
            Canvas = Ui.Canvas(World, "Canvas");
        }

        public World World { get; } = new();

        public UiCanvas Canvas { get; }

        public void Layout() => new HeadlessHost(World).Step();
    }

    [Fact]
    public void An_upright_rectangle_lands_at_its_corner_times_the_scale()
    {
        var screen = new Screen();
        var panel = Ui.Panel(screen.Canvas.Object, "Panel");
        panel.Layout.Place(Anchor.TopLeft, new Vector2(100, 50), new Vector2(200, 80));
        screen.Layout();

        Assert.Equal(Screen.Scale, screen.Canvas.ScaleFactor);
        // Without rotation the position is the top-left corner, with a zero origin and angle:
        // (100, 50) and 200x80 units double to (200, 100) and 400x160 pixels.
        Assert.Equal(new ScreenRect(200, 100, 400, 160, Vector2.Zero, 0), UiPlacement.Place(panel.Layout, Screen.Scale));
    }

    [Fact]
    public void A_turned_rectangle_is_placed_at_its_pivot_and_turns_about_it()
    {
        var screen = new Screen();
        var wheel = Ui.Panel(screen.Canvas.Object, "Wheel");
        wheel.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(200, 80));
        wheel.Layout.Rotation = 90;
        screen.Layout();

        var place = UiPlacement.Place(wheel.Layout, Screen.Scale);

        // The pivot sits at the canvas centre, (640, 360) units, or (1280, 720) pixels. Width and
        // height are those before turning, and the origin is the pivot measured from the
        // rectangle's own corner: half of 400x160, so (200, 80).
        Assert.Equal(1280, place.X, 3);
        Assert.Equal(720, place.Y, 3);
        Assert.Equal(400, place.Width, 3);
        Assert.Equal(160, place.Height, 3);
        Assert.Equal(200, place.Origin.X, 3);
        Assert.Equal(80, place.Origin.Y, 3);
        Assert.Equal(90, place.Angle, 3);
    }

    [Fact]
    public void A_scaled_parent_shrinks_its_children_about_its_pivot()
    {
        var screen = new Screen();
        var panel = Ui.Panel(screen.Canvas.Object, "Panel");
        panel.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(400, 200));
        panel.Layout.Scale = new Vector2(0.5f);
        var button = Ui.Panel(panel.Object, "Button");
        // The parent's scale halves both offset and size: 20 units in become 10, and 100x40 units
        // become 50x20, which is 100x40 pixels again at two pixels a unit.
        button.Layout.Place(Anchor.TopLeft, new Vector2(20, 20), new Vector2(100, 40));
        screen.Layout();

        // The panel's top-left is 100x50 units from the centre when halved; the button 10 units in from there.
        Assert.Equal(new ScreenRect((640 - 100 + 10) * 2, (360 - 50 + 10) * 2, 100, 40, Vector2.Zero, 0), UiPlacement.Place(button.Layout, Screen.Scale));
    }

    [Fact]
    public void A_filled_image_shows_only_its_filled_part_of_the_rectangle_and_of_the_sprite()
    {
        var screen = new Screen();
        var sprite = new Sprite(new Texture(64, 32), 0, 0, 64, 32);
        var bar = Ui.Image(screen.Canvas.Object, "Bar", sprite);
        bar.Layout.Place(Anchor.TopLeft, new Vector2(10, 10), new Vector2(300, 20));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Right;
        bar.FillAmount = 0.25f;
        screen.Layout();

        Assert.True(UiPlacement.ImagePart(bar, Screen.Scale, out var place, out var source));
        // A quarter of 300 units is 75, or 150 pixels. Filling from the right leaves the first 225
        // units empty, so the part starts at 235 units, 470 pixels. The sprite is cut alike: the
        // last 16 of its 64 columns, from 48 on.
        Assert.Equal(new ScreenRect((10 + 225) * 2, 20, 150, 40, Vector2.Zero, 0), place);
        Assert.Equal(new SourceRect(48, 0, 16, 32), source);

        bar.FillAmount = 0;
        // With nothing filled there is no part to draw, and the result is false.
        Assert.False(UiPlacement.ImagePart(bar, Screen.Scale, out _, out _));
    }

    [Fact]
    public void A_raw_image_shows_its_uv_rectangle_of_the_texture()
    {
        var screen = new Screen();
        var map = Ui.RawImage(screen.Canvas.Object, "Map", new Texture(256, 128));
        map.UvRect = (0.25f, 0, 0.5f, 1);

        // The fractions are taken of the texture size: 0.25 and 0.5 of 256 give 64 and 128, and
        // the full height gives 128. No layout step is needed, as the widget's place on the screen
        // plays no part.
        Assert.Equal(new SourceRect(64, 0, 128, 128), UiPlacement.RawSource(map, 256, 128));
    }

    [Fact]
    public void A_centred_line_starts_half_its_spare_width_in_and_each_glyph_follows_at_its_advance()
    {
        var screen = new Screen();
        var metrics = FontMetrics.Estimate;
        var text = Ui.Text(screen.Canvas.Object, "Label", "A B", 20);
        text.Layout.Place(Anchor.TopLeft, new Vector2(100, 0), new Vector2(200, 40));
        screen.Layout();
        var glyphs = new List<GlyphPlacement>();

        UiPlacement.Glyphs(text, metrics, Screen.Scale, glyphs);

        var width = metrics.Measure("A B", 20);
        var left = 100 + (200 - width) / 2;
        // The line is centred in the 40 units' height; the glyph box is the font size.
        var top = (40 - 20) / 2f;
        // The space yields no glyph, yet its advance still moves B to the right.
        Assert.Equal(['A', 'B'], glyphs.Select(g => g.Character));
        Near(new Vector2(left, top) * Screen.Scale, glyphs[0].Screen);
        Near(new Vector2(left + metrics.Advance('A', 20) + metrics.Advance(' ', 20), top) * Screen.Scale, glyphs[1].Screen);
        // The font size of 20 units at two pixels a unit.
        Assert.Equal(40, UiPlacement.TextPixels(text, Screen.Scale));
    }

    [Fact]
    public void A_wrapped_text_puts_each_line_a_line_height_below_the_last_and_a_popped_panel_shrinks_the_glyphs()
    {
        var screen = new Screen();
        var metrics = FontMetrics.Estimate;
        var panel = Ui.Group(screen.Canvas.Object, "Panel");
        panel.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(400, 400));
        panel.Pivot = Vector2.Zero;
        var text = Ui.Text(panel.Object, "Label", "one two", 20, align: TextAlign.UpperLeft);
        // One unit wider than "one", so the first word fits and "two" has to wrap.
        text.Layout.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(metrics.Measure("one", 20) + 1, 100));
        screen.Layout();
        var glyphs = new List<GlyphPlacement>();

        UiPlacement.Glyphs(text, metrics, Screen.Scale, glyphs);

        // The line height beyond the font size is split evenly above and below the glyph box, so
        // the first line starts half of it down.
        var baseline = (metrics.LineHeight(20) - 20) / 2;
        Assert.Equal("onetwo", new string([.. glyphs.Select(g => g.Character)]));
        Near(new Vector2(0, baseline) * Screen.Scale, glyphs[0].Screen);
        // Index 3 is the "t" of "two", because the space at the break yields no glyph.
        Near(new Vector2(0, baseline + metrics.LineHeight(20)) * Screen.Scale, glyphs[3].Screen);

        panel.Scale = new Vector2(0.5f);
        screen.Layout();
        // 20 units, halved by the panel and doubled by the canvas, make 20 pixels.
        Assert.Equal(20, UiPlacement.TextPixels(text, Screen.Scale), 3);
    }
}
