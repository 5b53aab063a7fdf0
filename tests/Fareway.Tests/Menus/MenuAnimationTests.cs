/*
 * Tests the timing of UIAnimator and UIFader in small hand-built worlds, without the menu scene.
 * Rig supplies one sliding panel and its animator, FaderRig one widget group and its fader; each
 * test then starts a move and steps the clock to points just before and after a change is due. The
 * slide tests also overlap an "in" with an "out", because each call runs on its own waits and does
 * not cancel the other's slide.
 */
using Fareway.Menus;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Tests.Menus;

/// <summary>The menu's panel slides and the widget fader, on their own waits.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MenuAnimationTests
{
    private static (GameWorld Game, UIAnimator Animator, PanelAnimation Panel) Rig()
    {
        var game = new GameWorld();
        var canvas = Ui.Canvas(game.World, "UI");
        var panel = Ui.Panel(canvas.Object, "Main panel");
        panel.Layout.Place(Anchor.Center, default, new System.Numerics.Vector2(300, 300));
        var animation = panel.Object.Add(new PanelAnimation { InFrom = SlideEdge.Right, OutTo = SlideEdge.Left });
        // The panel starts switched off so that the tests can see "in" switch it on. The Step at
        // the end lets the animator start before a test uses it.
        panel.Object.SetActive(false);
        var animator = game.World.Create("Animator").Add(new UIAnimator { mainPanel = animation });
        game.Step();
        return (game, animator, animation);
    }

    [Fact]
    public void In_then_out_half_a_second_later_runs_both_to_their_ends_in_time_order()
    {
        var (game, animator, panel) = Rig();
        Assert.Same(animator, UIAnimator.Instance);
        game.Press(() => animator.MainAnimator("in"));
        Assert.True(panel.Object.ActiveSelf);
        // "In" switches the panel on at once, but its slide begins only a second later, so the
        // state is still Hidden.
        Assert.Equal(PanelAnimationState.Hidden, panel.State);

        game.StepSeconds(0.5 - GameWorld.FrameDelta);
        // Counting from the "in" at 0 s: "out" starts at 0.5 s, the delayed slide in still begins
        // at 1 s, and the switch-off that belongs to "out" falls at 2.5 s, two seconds after it
        // was asked for. The panel therefore ends off although it moved in last.
        game.Press(() => animator.MainAnimator("out"));
        Assert.Equal(PanelAnimationState.MovingOut, panel.State);

        game.StepSeconds(0.5 - GameWorld.FrameDelta);
        Assert.Equal(PanelAnimationState.Hidden, panel.State);
        game.Step();
        Assert.Equal(PanelAnimationState.MovingIn, panel.State);

        game.StepSeconds(1.5 - 2 * GameWorld.FrameDelta);
        Assert.True(panel.Object.ActiveSelf);
        game.StepSeconds(2 * GameWorld.FrameDelta);
        Assert.False(panel.Object.ActiveSelf);
    }

    [Fact]
    public void Out_then_in_before_the_switch_off_keeps_the_panel_on_and_brings_it_back()
    {
        var (game, animator, panel) = Rig();
        game.Press(() => animator.MainAnimator("in"));
        game.StepSeconds(2);
        Assert.Equal(PanelAnimationState.Shown, panel.State);

        game.Press(() => animator.MainAnimator("out"));
        // Only half a second after "out", its switch-off is still pending. It would fall due
        // inside the three seconds stepped below, so the panel staying on shows that the later
        // "in" overrules it.
        game.StepSeconds(0.5);
        game.Press(() => animator.MainAnimator("in"));
        game.StepSeconds(3);
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(PanelAnimationState.Shown, panel.State);
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("Garage")]
    [InlineData("Level")]
    [InlineData("Consent")]
    [InlineData("OutOfCash")]
    [InlineData("Settings")]
    [InlineData("Info")]
    public void Every_named_panel_switches_on_at_once_and_slides_in_a_second_later(string name)
    {
        var game = new GameWorld();
        var canvas = Ui.Canvas(game.World, "UI");
        var panel = Ui.Panel(canvas.Object, name);
        var animation = panel.Object.Add(new PanelAnimation());
        panel.Object.SetActive(false);
        // Only the panel under test is assigned and the others stay null, so a method that moved
        // the wrong panel could not pass. "Info" pairs InfoAnimator with creditsPanel.
        var animator = game.World.Create("Animator").Add(new UIAnimator
        {
            mainPanel = name == "Main" ? animation : null,
            garagePanel = name == "Garage" ? animation : null,
            levelPanel = name == "Level" ? animation : null,
            withdrawConsentPanel = name == "Consent" ? animation : null,
            outOfCashPanel = name == "OutOfCash" ? animation : null,
            setingsPanel = name == "Settings" ? animation : null,
            creditsPanel = name == "Info" ? animation : null,
        });
        Action<string> slide = name switch
        {
            "Main" => animator.MainAnimator,
            "Garage" => animator.GarageAnimator,
            "Level" => animator.LevelAnimator,
            "Consent" => animator.ConsentAnimator,
            "OutOfCash" => animator.OutOfCashAnimator,
            "Settings" => animator.SettingsAnimator,
            _ => animator.InfoAnimator,
        };
        game.Step();
        // A word other than "in" or "out" must leave the panel untouched.
        game.Press(() => slide("sideways"));
        Assert.False(panel.Object.ActiveSelf);
        game.Press(() => slide("in"));
        Assert.True(panel.Object.ActiveSelf);
        game.StepSeconds(1 - 2 * GameWorld.FrameDelta);
        Assert.Equal(PanelAnimationState.Hidden, animation.State);
        game.StepSeconds(2 * GameWorld.FrameDelta);
        Assert.Equal(PanelAnimationState.MovingIn, animation.State);
    }

    /// <summary>
    /// The group starts in a matching state: alpha 1 makes it usable and touch-blocking, alpha 0
    /// neither.
    /// </summary>
    private static (GameWorld Game, UIFader Fader, WidgetGroup Group) FaderRig(float alpha)
    {
        var game = new GameWorld();
        var canvas = Ui.Canvas(game.World, "UI");
        var group = canvas.Object.Add(new WidgetGroup { Alpha = alpha, Interactable = alpha > 0.5f, BlocksTouches = alpha > 0.5f });
        var fader = canvas.Object.Add<UIFader>();
        game.Step();
        return (game, fader, group);
    }

    [Fact]
    public void Fading_in_an_opaque_group_keeps_it_opaque_and_makes_it_usable_at_once()
    {
        var (game, fader, group) = FaderRig(1);
        // Switched off by hand first, so the true checked below must come from Fade_In_UI and not
        // from the rig.
        group.Interactable = false;
        game.Press(() => fader.Fade_In_UI(group));
        Assert.True(group.Interactable);
        Assert.True(group.BlocksTouches);
        for (var i = 0; i < 70; i++)
        {
            // Checked on each frame, so a fade that restarted from 0 would be caught and not only
            // a wrong end value.
            Assert.Equal(1f, group.Alpha);
            game.Step();
        }
    }

    [Fact]
    public void Fading_out_turns_the_group_off_at_once_and_reaches_exactly_0_after_1_05_seconds()
    {
        var (game, fader, group) = FaderRig(1);
        game.Press(() => fader.Fade_Out_UI(group));
        // Input goes off in the same call that starts the fade, so a group that is still visible
        // can no longer be used.
        Assert.False(group.Interactable);
        Assert.False(group.BlocksTouches);
        game.StepSeconds(0.5);
        Assert.InRange(group.Alpha, 0.45f, 0.56f);
        game.StepSeconds(0.55);
        Assert.Equal(0f, group.Alpha);
        // One more second shows that alpha stays at 0 and does not run below it.
        game.StepSeconds(1);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Fading_in_from_clear_rises_evenly_to_1()
    {
        var (game, fader, group) = FaderRig(0);
        game.Press(() => fader.Fade_In_UI(group));
        var seen = new List<float>();
        for (var i = 0; i < 70; i++)
        {
            // Recorded before each step, so the first entry is the alpha right after the call and
            // seen[32] is the value 32 frames on.
            seen.Add(group.Alpha);
            game.Step();
        }

        // Equality with its own sorted copy means that alpha never drops; the check near the
        // middle then rules out a jump at either end.
        Assert.Equal(seen.OrderBy(a => a), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.InRange(seen[32], 0.45f, 0.55f);
    }
}
