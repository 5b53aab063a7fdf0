/*
 * Tests that a Slider turns pointer positions into values and reports them through OnValueChanged.
 * Make places a 400-unit slider at a known spot and collects the reported values in a list, and
 * TrackX converts a fraction of the handle's path into a pointer x. The tests press, drag and
 * release by setting the input and stepping, then compare both the slider's value and the list.
 */
using System.Numerics;
using Fareway.Platform.Input;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

public class SliderTests
{
    private static (TestWorld, Slider, List<float>) Make(float min, float max, bool whole = false, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var t = new TestWorld();
        var canvas = Ui.Canvas(t.World, "Canvas");
        var slider = Ui.Slider(canvas.Object, "Slider", min, max, min);
        slider.WholeNumbers = whole;
        slider.Direction = direction;
        // The handle slides over x 112..488 (12 units in from each end of the 400-unit slider).
        slider.Layout.Place(Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 40));
        var changes = new List<float>();
        // Added after the slider was built with its starting value, so the list holds only later
        // changes.
        slider.OnValueChanged.AddListener(changes.Add);
        t.Step();
        return (t, slider, changes);
    }

    /// <summary>
    /// 0 gives x 112, 0.5 gives 300 and 1 gives 488; fractions outside 0..1 give points beyond the
    /// ends of the path.
    /// </summary>
    private static float TrackX(float fraction) => 112 + 376 * fraction;

    /// <summary>
    /// Right to left turns the fraction round: 0.25 from the left is 0.75 of the way up, so the
    /// value is -1 + 2 * 0.75 = 0.5. With whole numbers, 33.3 becomes 33.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, SliderDirection.LeftToRight, 0.25f, 0.25f)]
    [InlineData(0f, 100f, false, SliderDirection.LeftToRight, 0.5f, 50f)]
    [InlineData(0f, 100f, true, SliderDirection.LeftToRight, 0.333f, 33f)]
    [InlineData(-1f, 1f, false, SliderDirection.RightToLeft, 0.25f, 0.5f)]
    [InlineData(0f, 1f, false, SliderDirection.LeftToRight, -0.5f, 0f)]
    [InlineData(0f, 1f, false, SliderDirection.LeftToRight, 1.5f, 1f)]
    public void Pressing_on_the_track_sets_the_value_under_the_pointer(float min, float max, bool whole, SliderDirection direction, float fraction, float expected)
    {
        var (t, slider, changes) = Make(min, max, whole, direction);
        t.World.Input.MousePosition = new Vector2(TrackX(Math.Clamp(fraction, -0.02f, 1.02f)), 120);
        if (fraction is < 0 or > 1)
        {
            // Press inside, then drag past the end: the value stops at the end.
            t.World.Input.MousePosition = new Vector2(TrackX(0.5f), 120);
            // The press has to land on the slider to begin a drag. For 1.5 the pointer then goes
            // to x 676, well past the slider's right edge at 500.
            t.World.Input.SetHeld(MouseButton.Left, true);
            t.Step();
            t.World.Input.MousePosition = new Vector2(TrackX(fraction), 120);
        }

        t.World.Input.SetHeld(MouseButton.Left, true);
        t.Step();
        t.World.Input.SetHeld(MouseButton.Left, false);
        t.Step();
        Assert.Equal(expected, slider.Value, 2);
        Assert.Equal(expected, changes[^1], 2);
    }

    [Fact]
    public void Dragging_follows_the_pointer_and_moves_the_fill_and_the_handle()
    {
        var (t, slider, changes) = Make(0, 1);
        var input = t.World.Input;
        input.MousePosition = new Vector2(TrackX(0.1f), 120);
        input.SetHeld(MouseButton.Left, true);
        t.Step();
        foreach (var f in new[] { 0.3f, 0.6f, 0.9f })
        {
            // The slider ends at y 140, so at y 160 the pointer is below it: a drag that has begun
            // keeps following x from outside.
            input.MousePosition = new Vector2(TrackX(f), 160);
            t.Step();
        }

        input.SetHeld(MouseButton.Left, false);
        t.Step();
        Assert.Equal([0.1f, 0.3f, 0.6f, 0.9f], changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.9f, slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(0.9f, slider.HandleRect!.AnchorMin.X, 3);

        // Moving after the release changes nothing; setting quietly calls no handler.
        input.MousePosition = new Vector2(TrackX(0.2f), 120);
        t.Step();
        slider.SetValueWithoutNotify(0.4f);
        // Still the press and the three drags: the release, the later move and the quiet set added
        // nothing.
        Assert.Equal(4, changes.Count);
        slider.Value = 0.7f;
        Assert.Equal(0.7f, changes[^1]);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var (t, slider, changes) = Make(0, 1);
        slider.Interactable = false;
        t.World.Input.MousePosition = new Vector2(TrackX(0.8f), 120);
        t.World.Input.Click();
        t.Step();
        Assert.Equal(0, slider.Value);
        Assert.Empty(changes);
    }
}
