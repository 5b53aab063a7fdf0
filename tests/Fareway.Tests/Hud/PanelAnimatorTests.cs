/*
 * Runs the in-level panel animator in simulated time and checks when each panel is switched on,
 * begins to slide and is switched off, then checks how fast two kinds of progress bar fill an
 * image. The nested Panels class builds a world with six switched-off panels and one animator
 * wired to them. A test either watches the opening from time zero or starts from AfterTheOpening,
 * so that the play panel's own entrance cannot mix with the command under test. Commands go
 * through game.Press and the clock is then stepped to just before and just at the expected moment.
 */
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Tests.Hud;

/// <summary>The in-level panels sliding in and out on their own waits, and the progress bars filling over time.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PanelAnimatorTests
{
    /// <summary>
    /// "play" has to stay first: the opening test skips one entry and expects the panels after it
    /// to remain off.
    /// </summary>
    public static readonly string[] PanelNames = ["play", "pause", "fail", "complete", "info", "control"];

    [Fact]
    public void The_play_panel_is_switched_on_a_second_after_the_start_and_slides_in_a_second_later()
    {
        var game = new GameWorld();
        var panels = new Panels(game.World);
        var play = panels["play"];
        // Building the animator sets a static instance, which is why the class belongs to the
        // collection for tests that touch the game's statics.
        Assert.Same(panels.Animator, UIAnimatorGame.Instance);

        // Each wait is bracketed by 0.9 s and 0.1 s. The panel is off at 0.9 and on at 1.0 but
        // still Hidden, and the slide begins between 1.9 and 2.0.
        game.StepSeconds(0.9);
        Assert.False(play.Object.ActiveSelf);
        game.StepSeconds(0.1);
        Assert.True(play.Object.ActiveSelf);
        Assert.Equal(PanelAnimationState.Hidden, play.State);

        game.StepSeconds(0.9);
        Assert.Equal(PanelAnimationState.Hidden, play.State);
        game.StepSeconds(0.1);
        Assert.Equal(PanelAnimationState.MovingIn, play.State);
        Assert.All(PanelNames.Skip(1), name => Assert.False(panels[name].Object.ActiveSelf));
    }

    [Theory]
    [InlineData("play", 1)]
    [InlineData("pause", 0.0001)]
    [InlineData("fail", 0.0001)]
    [InlineData("complete", 1)]
    [InlineData("info", 1)]
    [InlineData("control", 0.0001)]
    public void In_switches_the_panel_on_at_once_and_slides_it_in_after_its_wait(string name, double wait)
    {
        var game = new GameWorld();
        var panels = Panels.AfterTheOpening(game);
        var panel = panels[name];

        game.Press(() => panels.Animate(name, "in"));
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(PanelAnimationState.Hidden, panel.State);

        // A one-second wait is checked 0.05 s before its end. The 0.0001 s waits are shorter than
        // a frame, so they have no earlier moment to check and one step of 1/60 s must finish
        // them.
        if (wait >= 1)
        {
            game.StepSeconds(wait - 0.05);
            Assert.Equal(PanelAnimationState.Hidden, panel.State);
        }

        game.StepSeconds(wait >= 1 ? 0.05 : 1.0 / 60);
        Assert.Equal(PanelAnimationState.MovingIn, panel.State);
    }

    [Theory]
    [InlineData("play", 0, 2)]
    [InlineData("play", 1, 0.0002)]
    [InlineData("pause", 0, 2)]
    [InlineData("pause", 1, 2)]
    [InlineData("fail", 0, 2)]
    [InlineData("complete", 0, 2)]
    [InlineData("info", 0, 2)]
    [InlineData("control", 0, 2)]
    public void Out_slides_the_panel_away_at_once_and_switches_it_off_after_its_wait(string name, int pauseKey, double wait)
    {
        var game = new GameWorld();
        // The saved "Pause" value shortens the play panel's wait from 2 s to 0.0002 s, while the
        // pause panel waits 2 s with either value. It is written before the panels exist, so the
        // animator finds it whenever it reads it.
        game.World.Store.WriteInt("Pause", pauseKey);
        var panels = Panels.AfterTheOpening(game);
        var panel = panels[name];
        // The panels are all off after the opening, so without this the final check that the panel
        // is off would pass even if "out" did nothing.
        panel.Object.SetActive(true);

        game.Press(() => panels.Animate(name, "out"));
        Assert.Equal(PanelAnimationState.MovingOut, panel.State);

        if (wait >= 1)
        {
            game.StepSeconds(wait - 0.05);
            Assert.True(panel.Object.ActiveSelf);
        }

        game.StepSeconds(wait >= 1 ? 0.05 : 1.0 / 60);
        Assert.False(panel.Object.ActiveSelf);
    }

    [Fact]
    public void Directions_other_than_in_and_out_do_nothing()
    {
        var game = new GameWorld();
        var panels = Panels.AfterTheOpening(game);
        // With one panel on and five off, a direction wrongly taken as "out" would show as well as
        // one taken as "in".
        panels["pause"].Object.SetActive(true);
        var states = PanelNames.Select(n => panels[n].State).ToList();

        foreach (var name in PanelNames)
        {
            // The match is exact: other capitals, an empty string and a trailing space must all be
            // ignored.
            foreach (var direction in new[] { "In", "OUT", "", "in " })
            {
                game.Press(() => panels.Animate(name, direction));
            }
        }

        // Three seconds outlasts the longest panel wait, 2 s, so a delayed effect would have
        // appeared by now.
        game.StepSeconds(3);
        Assert.Equal(["pause"], PanelNames.Where(n => panels[n].Object.ActiveSelf));
        Assert.Equal(states, PanelNames.Select(n => panels[n].State));
    }

    [Fact]
    public void An_out_half_a_second_after_an_in_does_not_cancel_it()
    {
        var game = new GameWorld();
        var panels = Panels.AfterTheOpening(game);
        var complete = panels["complete"];

        game.Press(() => panels.Animate("complete", "in"));
        // Stops one frame short of half a second, so the "out" comes about 0.5 s into the
        // one-second wait of the "in".
        game.StepSeconds(0.5 - 1.0 / 60);
        game.Press(() => panels.Animate("complete", "out"));
        Assert.Equal(PanelAnimationState.MovingOut, complete.State);

        // The pending "in" ends its wait here and turns MovingOut back into MovingIn.
        game.StepSeconds(0.5);
        Assert.Equal(PanelAnimationState.MovingIn, complete.State);
        Assert.True(complete.Object.ActiveSelf);

        // The "out" wait is still running too: 0.5 + 1.45 = 1.95 s after the press the panel is
        // on, and at 2 s it goes off although it was last sliding in.
        game.StepSeconds(1.45);
        Assert.True(complete.Object.ActiveSelf);
        game.StepSeconds(0.05);
        Assert.False(complete.Object.ActiveSelf);
    }

    [Fact]
    public void The_loading_bar_is_about_0_11_full_after_one_second_at_sixty_frames()
    {
        var game = new GameWorld();
        // The fill starts at 0.7 yet must read about 0.11 a second later, so this bar does not
        // carry on from the image's own value.
        var image = game.World.Create("Bar").Add(new Image { FillAmount = 0.7f });
        game.World.Create("Bar filler").Add(new Bar { bar = image });

        game.StepSeconds(1);

        Assert.InRange(image.FillAmount, 0.109f, 0.111f);
        game.StepSeconds(20);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void The_second_bar_fills_a_tenth_a_second_from_where_it_starts()
    {
        var game = new GameWorld();
        var image = game.World.Create("Bar").Add(new Image { FillAmount = 0.5f });
        game.World.Create("Bar filler").Add(new _Baar { _bar = image });

        game.StepSeconds(1);
        Assert.InRange(image.FillAmount, 0.599f, 0.601f);

        // 0.6 plus five more tenths would be 1.1, so reading exactly 1 shows that the fill ends at
        // full.
        game.StepSeconds(5);
        Assert.Equal(1f, image.FillAmount);
    }

    /// <summary>The six panels, each switched off in the scene, and the animator that drives them.</summary>
    private sealed class Panels
    {
        private readonly Dictionary<string, PanelAnimation> byName = [];

        public Panels(World world)
        {
            // The panels must be in the dictionary before the animator is made, because its
            // initializer looks each one up by name.
            foreach (var name in PanelNames)
            {
                var panel = world.Create(name + " panel");
                panel.SetActive(false);
                byName[name] = panel.Add<PanelAnimation>();
            }

            Animator = world.Create("HUD").Add(new UIAnimatorGame
            {
                playPanel = byName["play"],
                pausePanel = byName["pause"],
                failPanel = byName["fail"],
                completePanel = byName["complete"],
                infoPanel = byName["info"],
                controlPanel = byName["control"],
            });
        }

        public UIAnimatorGame Animator { get; }

        public PanelAnimation this[string name] => byName[name];

        /// <summary>Panels whose opening (the play panel coming in) is over, all switched off again.</summary>
        public static Panels AfterTheOpening(GameWorld game)
        {
            var panels = new Panels(game.World);
            // The opening switches the play panel on at 1 s and starts its slide at 2 s. Three
            // seconds lets both waits run out, so neither can fire after the panels are switched
            // off below.
            game.StepSeconds(3);
            foreach (var panel in panels.byName.Values)
            {
                panel.Object.SetActive(false);
            }

            return panels;
        }

        public void Animate(string name, string direction)
        {
            switch (name)
            {
                case "play": Animator.PlayPanelAnimator(direction); break;
                case "pause": Animator.PausePanelAnimator(direction); break;
                case "fail": Animator.FailPanelAnimator(direction); break;
                case "complete": Animator.CompletePanelAnimator(direction); break;
                case "info": Animator.InfoPanelAnimator(direction); break;
                // "control" has no case of its own and is reached through the default.
                default: Animator.ControlPanelAnimator(direction); break;
            }
        }
    }
}
