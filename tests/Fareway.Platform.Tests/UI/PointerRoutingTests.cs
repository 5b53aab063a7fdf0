/*
 * Tests which widget gets a click when several lie under the pointer, and what a button does with
 * it. Scene builds two overlapping buttons whose handlers add their names to Clicks, so a test
 * reads from that list who answered and in what order. Input is set on the world and takes effect
 * only at the next step, so each change of position or button needs a step before its result can
 * be checked.
 */
using System.Numerics;
using Fareway.Platform.Input;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

public class PointerRoutingTests
{
    public enum Setup
    {
        TopIsPlain,
        TopNotInteractable,
        TopInPassThroughGroup,
        TopUnderInactiveParent,
        TopUnderNonInteractableGroup,
        TopComponentDisabled,
        TopPlainPanelWithoutHandler,
    }

    /// <summary>Two overlapping buttons: "bottom" first, "top" drawn after it under a holder object.</summary>
    private sealed class Scene
    {
        public readonly TestWorld T = new();
        public readonly List<string> Clicks = [];
        public readonly Button Bottom;
        public readonly Button Top;
        public readonly RectLayout Holder;

        /// <summary>
        /// Bottom covers x 100..300, y 100..200 and Top x 150..350, y 120..220, so they share x
        /// 150..300, y 120..200. Holder is made after Bottom, which puts Top in front; it spans the
        /// canvas but does not catch the pointer itself.
        /// </summary>
        public Scene()
        {
            var canvas = Ui.Canvas(T.World, "Canvas");
            Bottom = Ui.Button(canvas.Object, "Bottom", "B", () => Clicks.Add("bottom"));
            Bottom.Layout.Place(Anchor.TopLeft, new Vector2(100, 100), new Vector2(200, 100));
            Holder = Ui.Group(canvas.Object, "Holder");
            Holder.Stretch();
            Top = Ui.Button(Holder.Object, "Top", "T", () => Clicks.Add("top"));
            Top.Layout.Place(Anchor.TopLeft, new Vector2(150, 120), new Vector2(200, 100));
            T.Step();
        }

        /// <summary>
        /// Steps once with the button held and once after letting go, so the UI sees press and
        /// release in separate frames.
        /// </summary>
        public void Click(Vector2 at)
        {
            T.World.Input.MousePosition = at;
            T.World.Input.SetHeld(MouseButton.Left, true);
            T.Step();
            T.World.Input.SetHeld(MouseButton.Left, false);
            T.Step();
        }
    }

    /// <summary>
    /// An empty result means that something in front caught the pointer without clicking: a
    /// disabled or non-interactable button still covers the one below. A group that lets touches
    /// through, or an inactive parent, opens the way to the bottom button.
    /// </summary>
    [Theory]
    [InlineData(Setup.TopIsPlain, "top")]
    [InlineData(Setup.TopNotInteractable, "")]
    [InlineData(Setup.TopInPassThroughGroup, "bottom")]
    [InlineData(Setup.TopUnderInactiveParent, "bottom")]
    [InlineData(Setup.TopUnderNonInteractableGroup, "")]
    [InlineData(Setup.TopComponentDisabled, "")]
    [InlineData(Setup.TopPlainPanelWithoutHandler, "")]
    public void A_click_where_two_buttons_overlap_goes_to_the_top_most_one_that_takes_it(Setup setup, string expected)
    {
        var s = new Scene();
        switch (setup)
        {
            case Setup.TopNotInteractable:
                s.Top.Interactable = false;
                break;
            case Setup.TopInPassThroughGroup:
                s.Holder.Object.Add<WidgetGroup>().BlocksTouches = false;
                break;
            case Setup.TopUnderInactiveParent:
                s.Holder.Object.SetActive(false);
                break;
            case Setup.TopUnderNonInteractableGroup:
                s.Holder.Object.Add<WidgetGroup>().Interactable = false;
                break;
            case Setup.TopComponentDisabled:
                // The image still catches the pointer; nothing above it answers.
                s.Top.Enabled = false;
                break;
            case Setup.TopPlainPanelWithoutHandler:
                Ui.Panel(s.Holder.Object, "Cover").Layout.Stretch();
                break;
        }

        s.Click(new Vector2(200, 150));
        Assert.Equal(expected, string.Join(",", s.Clicks));

        // Away from the overlap the bottom button answers unless something covers it.
        s.Clicks.Clear();
        // This point misses the top button, whatever its state. The cover panel stretches over the
        // whole holder, so it hides this part of the bottom button too.
        s.Click(new Vector2(120, 110));
        Assert.Equal(setup is Setup.TopPlainPanelWithoutHandler ? "" : "bottom", string.Join(",", s.Clicks));
    }

    [Fact]
    public void Clicks_land_on_the_label_and_reach_the_button_and_need_press_and_release_on_it()
    {
        var s = new Scene();
        // Makes the label the front-most target, so the click has to travel up from it to the
        // button.
        s.Top.Object.FindChild("Label")!.Get<Text>()!.RaycastTarget = true;
        s.Click(new Vector2(250, 170));
        Assert.Equal(["top"], s.Clicks);

        // Pressed on the top button, released on the bottom one: nobody clicked.
        s.T.World.Input.MousePosition = new Vector2(250, 170);
        s.T.World.Input.SetHeld(MouseButton.Left, true);
        s.T.Step();
        Assert.Equal(SelectableState.Pressed, s.Top.State);
        s.T.World.Input.MousePosition = new Vector2(120, 110);
        // A step with the button still held, so the UI sees the pointer leave the top button
        // before the release.
        s.T.Step();
        s.T.World.Input.SetHeld(MouseButton.Left, false);
        s.T.Step();
        Assert.Equal(["top"], s.Clicks);

        // A tap queued between frames (shorter than a frame) still clicks.
        s.T.World.Input.MousePosition = new Vector2(120, 110);
        s.T.World.Input.Click();
        s.T.Step();
        Assert.Equal(["top", "bottom"], s.Clicks);
    }

    [Fact]
    public void Buttons_show_hover_and_disabled_states_on_their_image_and_skip_clicks_when_not_interactable()
    {
        var s = new Scene();
        var image = (Image)s.Top.TargetGraphic!;
        s.T.World.Input.MousePosition = new Vector2(300, 200);
        // Leaves time for the tint to reach its target, which is then compared exactly.
        s.T.StepSeconds(0.2);
        Assert.Equal(SelectableState.Hovered, s.Top.State);
        Assert.Equal(s.Top.Colors.Hovered, image.StateTint);

        s.Top.Interactable = false;
        s.T.StepSeconds(0.2);
        Assert.Equal(SelectableState.Disabled, s.Top.State);
        Assert.Equal(s.Top.Colors.Disabled, image.StateTint);
        s.Top.Press();
        Assert.Empty(s.Clicks);
        // The disabled button still counts as UI under the pointer.
        Assert.True(s.T.World.GetSystem<UiSystem>().IsPointerOverUi);
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_next_handler_still_runs()
    {
        var s = new Scene();
        // The scene's own handler was added first, so the order is "top", the throw, then "after".
        // The exception must neither end the round of handlers nor escape from the step.
        s.Top.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        s.Top.OnClick.AddListener(() => s.Clicks.Add("after"));
        s.Click(new Vector2(250, 170));
        Assert.Equal(["top", "after"], s.Clicks);
        Assert.Contains(s.T.LogSink.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }
}
