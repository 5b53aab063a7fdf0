/*
 * Checks where UI elements end up: anchored and stretched panels at several window sizes, children
 * of a turned parent, wrapped text and partly filled images. Canvas makes a world with a given
 * window size; tests place elements and step a frame before reading bounds. Bounds are in canvas
 * units with y growing downwards, and ScreenTopLeft turns them into window pixels. Tolerance lets
 * the vector comparisons absorb rounding.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

public class LayoutTests
{
    private static (TestWorld, UiCanvas) Canvas(float width, float height)
    {
        var t = new TestWorld();
        t.World.Input.ScreenSize = new Vector2(width, height);
        var canvas = Ui.Canvas(t.World, "Canvas");
        return (t, canvas);
    }

    /// <summary>
    /// Multiplying by the canvas scale turns canvas units into pixels; the layout must belong to a
    /// canvas.
    /// </summary>
    private static Vector2 ScreenTopLeft(RectLayout layout)
    {
        var (x, y, _, _) = layout.CanvasBounds();
        return new Vector2(x, y) * layout.Canvas!.ScaleFactor;
    }

    /// <summary>
    /// Scales are measured against 1280x720 with width and height weighed alike: 1920x720 gives
    /// sqrt(1.5 * 1) = 1.2247.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0)]
    [InlineData(2560, 1440, 2.0)]
    [InlineData(640, 360, 0.5)]
    [InlineData(1920, 720, 1.2247449)]
    [InlineData(1280, 1024, 1.1926058)]
    public void Corners_stay_pinned_and_sizes_scale_with_the_window(float width, float height, double scale)
    {
        var (t, canvas) = Canvas(width, height);
        var topRight = Ui.Panel(canvas.Object, "TopRight").Layout.Place(Anchor.TopRight, new Vector2(-20, 20), new Vector2(200, 100));
        var bottomLeft = Ui.Panel(canvas.Object, "BottomLeft").Layout.Place(Anchor.BottomLeft, new Vector2(10, -10), new Vector2(50, 50));
        var center = Ui.Panel(canvas.Object, "Center").Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(400, 300));
        var stretched = Ui.Panel(canvas.Object, "Stretched").Layout.Stretch(10, 20, 30, 40);
        t.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var s = canvas.ScaleFactor;
        // Top-right: 20 units from the right and top edges, 200x100 units.
        var (_, _, w, h) = topRight.CanvasBounds();
        Assert.Equal(new Vector2(200, 100), new Vector2(w, h), new Tolerance(0.01f));
        // The left edge is the 20 unit gap plus the 200 unit width away from the right side, hence
        // 220.
        Assert.Equal(new Vector2(width - 220 * s, 20 * s), ScreenTopLeft(topRight), new Tolerance(0.01f));
        // Negative offsets move up from the bottom: 50 units of height and a gap of 10 put the top
        // 60 above it.
        Assert.Equal(new Vector2(10 * s, height - 60 * s), ScreenTopLeft(bottomLeft), new Tolerance(0.01f));
        Assert.Equal(new Vector2(width / 2 - 200 * s, height / 2 - 150 * s), ScreenTopLeft(center), new Tolerance(0.01f));
        var (sx, sy, sw, sh) = stretched.CanvasBounds();
        // Stretch takes left, top, right and bottom margins, so the width loses 10 + 30 and the
        // height 20 + 40.
        Assert.Equal(new Vector4(10, 20, width / s - 40, height / s - 60), new Vector4(sx, sy, sw, sh), new Tolerance(0.01f));
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_turn_with_it()
    {
        var (t, canvas) = Canvas(1280, 720);
        var panel = Ui.Panel(canvas.Object, "Panel").Layout.Place(Anchor.TopLeft, new Vector2(100, 50), new Vector2(300, 200));
        var child = Ui.Panel(panel.Object, "Child").Layout.Place(Anchor.BottomRight, new Vector2(-10, -10), new Vector2(40, 20));
        t.Step();
        var (x, y, w, h) = child.CanvasBounds();
        // The panel's far corner is at (400, 250); less the gap of 10 and the child's 40x20 size,
        // that leaves (350, 220).
        Assert.Equal(new Vector4(350, 220, 40, 20), new Vector4(x, y, w, h), new Tolerance(0.01f));

        panel.Pivot = new Vector2(0, 0);
        panel.Rotation = 90;
        t.Step();
        // Turned a quarter clockwise about its top-left corner, the child's far corner swings to the left of it.
        var (tl, _, br, _) = child.CanvasCorners();
        // A clockwise quarter turn with y downwards sends an offset (x, y) to (-y, x), so the
        // child's (250, 170) becomes (-170, 250).
        Assert.Equal(new Vector2(100 - 170, 50 + 250), tl, new Tolerance(0.01f));
        Assert.Equal(new Vector2(100 - 190, 50 + 290), br, new Tolerance(0.01f));
        Assert.True(child.Contains(new Vector2(-80, 320)));
        // This point lay inside the child before the turn, so the hit test must use the turned
        // shape.
        Assert.False(child.Contains(new Vector2(360, 230)));
    }

    [Fact]
    public void Texts_wrap_at_spaces_within_their_width_and_break_at_line_feeds()
    {
        var (t, canvas) = Canvas(1280, 720);
        var font = FontMetrics.Estimate;
        var text = Ui.Text(canvas.Object, "Text", "one two three four\nfive", 20);
        // One unit more than "one two" needs lets that pair share a line, while "three four" does
        // not fit.
        var width = font.Measure("one two", 20) + 1;
        text.Layout.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(width, 200));
        t.Step();

        // Lines are start and length into the text's value; the space at a wrap and the line feed
        // belong to no line.
        var lines = text.Lines(font).Select(l => text.Value.Substring(l.Start, l.Length)).ToArray();
        Assert.Equal(["one two", "three", "four", "five"], lines);
        Assert.All(text.Lines(font), l => Assert.True(l.Width <= width));

        text.Wrap = false;
        // Without wrapping the line feed still breaks, which leaves two lines.
        Assert.Equal(2, text.Lines(font).Count);
    }

    /// <summary>
    /// The results are left, top, right and bottom fractions. A quarter from the right covers 0.75
    /// to 1; an amount of -3 is clamped to 0, so left equals right and nothing shows.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillMethod.Horizontal, FillOrigin.Left, 0, 0, 0.25f, 1)]
    [InlineData(0.25f, FillMethod.Horizontal, FillOrigin.Right, 0.75f, 0, 1, 1)]
    [InlineData(0.5f, FillMethod.Vertical, FillOrigin.Bottom, 0, 0.5f, 1, 1)]
    [InlineData(1.7f, FillMethod.Horizontal, FillOrigin.Left, 0, 0, 1, 1)]
    [InlineData(-3f, FillMethod.Horizontal, FillOrigin.Left, 0, 0, 0, 1)]
    public void Filled_images_show_the_clamped_fraction_from_their_origin(float amount, FillMethod method, FillOrigin origin, float l, float top, float r, float b)
    {
        var image = new World().Create("Bar").Add<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal((l, top, r, b), image.VisibleFraction());
        Assert.InRange(image.FillAmount, 0, 1);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Tolerance(float epsilon) : IEqualityComparer<Vector2>, IEqualityComparer<Vector4>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= epsilon && MathF.Abs(a.Y - b.Y) <= epsilon;

    /// <summary>
    /// The pattern names the absolute difference so that its four components can be tested in one
    /// expression.
    /// </summary>
    public bool Equals(Vector4 a, Vector4 b) => Vector4.Abs(a - b) is var d && d.X <= epsilon && d.Y <= epsilon && d.Z <= epsilon && d.W <= epsilon;

    /// <summary>
    /// Vectors with different components can count as equal here, and equal values must share a
    /// hash code, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;

    public int GetHashCode(Vector4 v) => 0;
}
