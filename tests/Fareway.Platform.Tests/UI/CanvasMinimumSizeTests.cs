/*
 * Checks that a canvas lowers its scale when the window would otherwise leave less than the
 * minimum size in canvas units, and that a zero minimum changes nothing.
 */
using System.Numerics;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

/// <summary>A canvas with a minimum size scales down in very wide or tall windows so that room is always there.</summary>
public class CanvasMinimumSizeTests
{
    /// <summary>
    /// The usual scale for 3840x1080 is 2.1213, leaving 1080 / 2.1213 = 509 units of height; the
    /// minimum of 600 lowers it to 1080 / 600 = 1.8. At 2560x1080 the height is already 623.54, so
    /// the scale stays.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0, 1280, 720)]
    [InlineData(3840, 1080, 1.8, 2133.33, 600)]
    [InlineData(5120, 1440, 2.4, 2133.33, 600)]
    [InlineData(500, 1100, 0.5, 1000, 2200)]
    [InlineData(2560, 1080, 1.7320508, 1478.05, 623.54)]
    public void The_canvas_is_never_smaller_than_its_minimum(float width, float height, double scale, double canvasWidth, double canvasHeight)
    {
        var t = new TestWorld();
        t.World.Input.ScreenSize = new Vector2(width, height);
        var canvas = Ui.Canvas(t.World, "Canvas");
        canvas.MinimumSize = new Vector2(1000, 600);

        t.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(canvasWidth, canvas.Size.X, 0);
        Assert.Equal(canvasHeight, canvas.Size.Y, 0);
    }

    [Fact]
    public void Without_a_minimum_a_wide_window_scales_by_width_and_height_alike()
    {
        // The weight of 0.5 gives the geometric mean of both ratios: sqrt(3 * 1.5) = 2.1213.
        Assert.Equal(2.1213, UiCanvas.ScaleFor(new Vector2(3840, 1080), UiCanvas.DefaultReferenceSize, 0.5f), 3);
        Assert.Equal(2.1213, UiCanvas.ScaleFor(new Vector2(3840, 1080), UiCanvas.DefaultReferenceSize, 0.5f, Vector2.Zero), 3);
    }
}
