/*
 * Tests how far the UI's text scale enlarges a text of built size 20. Setup sets the scale, places
 * the text in a box of the given size and steps once so that the layout runs. Tests of limited
 * growth measure a string at size 22 to make a box that allows just that much, which relies on
 * FontMetrics.Estimate and the UI's font measuring alike.
 */
using System.Numerics;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

public class TextScaleTests
{
    /// <summary>A text of size 20 in a box, under the UI's text scale.</summary>
    private static (TestWorld T, Text Text, UiSystem Ui) Setup(float scale, string value, Vector2 box, bool wrap = true)
    {
        var t = new TestWorld();
        var ui = t.World.GetSystem<UiSystem>();
        ui.TextScale = scale;
        var canvas = Ui.Canvas(t.World, "Canvas");
        var text = Ui.Text(canvas.Object, "Text", value, 20);
        text.Wrap = wrap;
        text.Layout.Place(Anchor.TopLeft, Vector2.Zero, box);
        t.Step();
        return (t, text, ui);
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(1.25f, 25f)]
    [InlineData(1.5f, 30f)]
    public void A_text_with_room_grows_by_the_whole_scale(float scale, float shown)
    {
        var (_, text, ui) = Setup(scale, "OK", new Vector2(400, 100));
        Assert.Equal(scale, text.SizeScale);
        Assert.Equal(shown, text.ShownSize(ui.Font), 3);
        Assert.Equal(20, text.FontSize);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_text_that_fills_its_box_grows_only_as_far_as_it_still_fits_and_never_shrinks(bool wrap)
    {
        var font = FontMetrics.Estimate;
        var value = "SETTINGS";
        // The box fits the text at size 22 with half a unit to spare. The full scale would give 20
        // * 1.5 = 30, so growth has to stop near 22.
        var width = font.Measure(value, 22) + 0.5f;
        var (_, text, ui) = Setup(1.5f, value, new Vector2(width, font.LineHeight(22) + 0.5f), wrap);
        var shown = text.ShownSize(ui.Font);
        Assert.InRange(shown, 20, 22.01f);
        var (w, h) = text.PreferredSize(ui.Font);
        Assert.True(w <= width && h <= font.LineHeight(22) + 0.5f);

        // This box is too small even for size 20, and the text keeps its built size.
        var (_, tiny, tinyUi) = Setup(1.5f, value, new Vector2(10, 10), wrap);
        Assert.Equal(20, tiny.ShownSize(tinyUi.Font));
    }

    [Fact]
    public void A_wrapped_text_grows_only_as_far_as_its_longest_word_stays_whole()
    {
        var font = FontMetrics.Estimate;
        var value = "COLOUR-BLIND SAFE";
        var width = font.Measure("COLOUR-BLIND", 22) + 0.5f;
        // Height enough for any number of lines: only the width holds the text back.
        var (_, text, ui) = Setup(1.5f, value, new Vector2(width, 400));
        var shown = text.ShownSize(ui.Font);
        Assert.InRange(shown, 21.99f, 22.01f);
        // The hyphen is no place to break, so COLOUR-BLIND sets the limit as one word. The space
        // at the break belongs to neither line.
        Assert.Equal(["COLOUR-BLIND", "SAFE"], text.Lines(ui.Font).Select(l => value.Substring(l.Start, l.Length)));

        // A word too long for its box even at the built size still breaks, at that size.
        var (_, narrow, narrowUi) = Setup(1.5f, value, new Vector2(font.Measure("COLOUR", 20), 400));
        Assert.Equal(20, narrow.ShownSize(narrowUi.Font));
    }

    [Fact]
    public void Changing_the_scale_applies_at_the_next_layout()
    {
        var (t, text, ui) = Setup(1f, "OK", new Vector2(400, 100));
        ui.TextScale = 1.25f;
        // The new scale is taken up during layout, so a step has to come before the check: 20 *
        // 1.25 = 25.
        t.Step();
        Assert.Equal(25, text.ShownSize(ui.Font), 3);
    }
}
