/*
 * Tests how PanelAnimation slides a panel and its child in and out of the canvas, in a world that
 * moves only when a test steps it. Make builds a panel with a button inside, gives each its own
 * animation and leaves the panel switched off. The tests then switch it on, call PlayIn or
 * PlayOut, and step to moments just past the expected end of a movement. The last test makes the
 * same calls from two overlapping routines.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

public class PanelAnimationTests
{
    private static (TestWorld, PanelAnimation Panel, PanelAnimation Child) Make()
    {
        var t = new TestWorld();
        var canvas = Ui.Canvas(t.World, "Canvas");
        var panel = Ui.Panel(canvas.Object, "Panel");
        panel.Layout.Place(Anchor.Center, new Vector2(0, 0), new Vector2(400, 300));
        var child = Ui.Button(panel.Object, "Button", "Go");
        child.Layout.Place(Anchor.Bottom, new Vector2(0, -20), new Vector2(160, 50));
        // Switched off before the animations are added, so their edges and times are set before
        // the panel is first shown.
        panel.Object.SetActive(false);
        var slide = panel.Object.Add<PanelAnimation>();
        slide.InFrom = SlideEdge.Left;
        slide.OutTo = SlideEdge.Right;
        slide.InDuration = 0.5f;
        slide.OutDuration = 0.5f;
        var childSlide = child.Object.Add<PanelAnimation>();
        childSlide.InFrom = SlideEdge.Bottom;
        childSlide.OutTo = SlideEdge.Bottom;
        childSlide.InDelay = 0.25f;
        childSlide.InDuration = 0.5f;
        childSlide.OutDuration = 0.25f;
        t.Step();
        return (t, slide, childSlide);
    }

    /// <summary>
    /// Refreshes the layout first, so the bounds follow the position the animation has just set.
    /// The edge checks below count on a canvas of 1280 x 720 units.
    /// </summary>
    private static (float X, float Y, float W, float H) Bounds(PanelAnimation a)
    {
        a.Layout.RefreshLayout();
        return a.Layout.CanvasBounds();
    }

    [Fact]
    public void A_switched_on_panel_waits_out_of_view_then_slides_in_with_its_children()
    {
        var (t, panel, child) = Make();
        panel.Object.SetActive(true);
        t.Step();
        Assert.Equal(PanelAnimationState.Hidden, panel.State);
        Assert.True(Bounds(panel).X + Bounds(panel).W <= 0, "waits past the left edge");
        Assert.True(Bounds(child).Y >= 720, "the child waits below the bottom edge");

        panel.PlayIn();
        // In, the panel needs 0.5 s and the child 0.25 + 0.5 = 0.75 s, so the checks come at 0.25,
        // 0.55 and 0.8 s. Out, the child needs 0.25 s and the panel 0.5 s, checked at 0.3 and 0.55
        // s.
        t.StepSeconds(0.25);
        Assert.Equal(PanelAnimationState.MovingIn, panel.State);
        Assert.True(Bounds(child).Y >= 720, "the child's delay has not run out");
        t.StepSeconds(0.3);
        Assert.Equal(PanelAnimationState.Shown, panel.State);
        Assert.Equal(Vector2.Zero, panel.Layout.AnchoredPosition);
        t.StepSeconds(0.25);
        Assert.Equal(PanelAnimationState.Shown, child.State);
        Assert.Equal(new Vector2(0, -20), child.Layout.AnchoredPosition);

        panel.PlayOut();
        t.StepSeconds(0.3);
        Assert.Equal(PanelAnimationState.Hidden, child.State);
        t.StepSeconds(0.25);
        Assert.Equal(PanelAnimationState.Hidden, panel.State);
        Assert.True(Bounds(panel).X >= 1280, "left past the right edge");
    }

    /// <summary>
    /// At scale 0.001, 0.6 real seconds are 0.0006 s of game time, far short of the 0.5 s slide,
    /// while 600 are 0.6 s and finish it. Without UseScaledTime the slide ends even at scale 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.6, PanelAnimationState.Shown)]
    [InlineData(0.001f, false, 0.6, PanelAnimationState.Shown)]
    [InlineData(0f, false, 0.6, PanelAnimationState.Shown)]
    [InlineData(1f, true, 0.6, PanelAnimationState.Shown)]
    [InlineData(0.001f, true, 0.6, PanelAnimationState.MovingIn)]
    [InlineData(0.001f, true, 600, PanelAnimationState.Shown)]
    public void Movements_take_their_duration_in_real_time_unless_tied_to_game_time(float scale, bool scaled, double realSeconds, PanelAnimationState expected)
    {
        var (t, panel, _) = Make();
        panel.UseScaledTime = scaled;
        panel.Object.SetActive(true);
        t.World.Time.Scale = scale;
        panel.PlayIn(withChildren: false);
        t.StepSeconds(realSeconds);
        Assert.Equal(expected, panel.State);
    }

    /// <summary>The pattern the game's panel animators follow: switch on, wait, play in; play out, wait, switch off.</summary>
    private sealed class Animator : Behaviour
    {
        public PanelAnimation Panel = null!;

        public IEnumerator<Wait> Slide(string direction)
        {
            if (direction == "in")
            {
                Panel.Object.SetActive(true);
                yield return Wait.Seconds(1);
                Panel.PlayIn();
            }
            else if (direction == "out")
            {
                Panel.PlayOut();
                yield return Wait.Seconds(2);
                Panel.Object.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The second routine does not cancel the first. The first calls PlayIn at 1 s and the second
    /// switches off at 0.5 + 2 = 2.5 s, so the checks at 1.02, 2.02 and 2.52 s fall just after the
    /// one and on both sides of the other.
    /// </summary>
    [Fact]
    public void In_then_out_half_a_second_later_plays_out_at_once_in_at_one_second_and_switches_off_at_two_and_a_half()
    {
        var (t, panel, _) = Make();
        var animator = t.World.Create("Animator").Add<Animator>();
        animator.Panel = panel;
        animator.StartRoutine(animator.Slide("in"));
        Assert.True(panel.Object.ActiveSelf);
        t.StepSeconds(0.5);
        animator.StartRoutine(animator.Slide("out"));
        // No step lies between: StartRoutine runs the routine up to its first wait, so PlayOut has
        // already been called.
        Assert.Equal(PanelAnimationState.MovingOut, panel.State);
        t.StepSeconds(0.52);
        Assert.Equal(PanelAnimationState.MovingIn, panel.State);
        t.StepSeconds(1.0);
        Assert.True(panel.Object.ActiveSelf);
        t.StepSeconds(0.5);
        Assert.False(panel.Object.ActiveSelf);
    }
}
