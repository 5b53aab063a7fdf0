/*
 * Clicks the race HUD's buttons by widget path and checks what changes in the world: time scale,
 * volume, camera, stored level and loaded scene. Most tests start a RaceRun without the autopilot
 * and let it settle; those for the end panels first win the race or let a short countdown run out.
 * Buttons on the pause panel are clicked only after the race has been paused. A reload makes a new
 * opponent, so tests keep the old AIgamePlay instance to prove that the scene really was loaded
 * again.
 */
using Fareway.Hud;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Rendering;
using Fareway.Platform.Services;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Race;

/// <summary>Every button of the race HUD, clicked through the pointer as a player does, with what it must do.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RaceHudClickTests
{
    /// <summary>
    /// Time crawls rather than stops: a second of play at this scale moves scaled time on by a
    /// millisecond.
    /// </summary>
    private const float PauseScale = 0.001f;

    [Fact]
    public void The_level_start_sends_the_three_race_events_and_the_hud_shows_both_taxis_on_their_way()
    {
        var run = new RaceRun(level: 3, autopilot: false);
        run.Settle();

        // Compares the whole list in order, so an extra or reordered event fails. The second entry
        // ends in a space because that event has no data and the joined pairs are empty.
        Assert.Equal(
            ["engine level_start level=3Race", "events LevelStarted3Race ", "progression progression status=start progression01=Race score=3"],
            run.Game.World.GetSystem<Analytics>().Recent.Select(e => $"{e.Service} {e.Name} {string.Join(' ', e.Data.Select(d => $"{d.Key}={d.Value}"))}"));
        Assert.Equal(RaceStatus.ToPickUp, Label(run, "HUD/Play panel/Race status/You state"));
        Assert.Equal(RaceStatus.ToPickUp, Label(run, "HUD/Play panel/Race status/Rival state"));
        // The distance depends on where the opponent is, so only the unit is checked.
        Assert.EndsWith(" m", Label(run, "HUD/Play panel/Race status/Rival distance"));
        Assert.True(run.Game.Widget("HUD/Play panel/Rival target/Rival arrow").ActiveSelf);
        Assert.True(run.Game.Widget("HUD/Play panel/Map frame/Map/Rival dot").ActiveSelf);
    }

    [Fact]
    public void Pause_slows_time_and_silences_the_race_and_resume_lets_it_run_on()
    {
        var run = new RaceRun(level: 2, autopilot: false);
        run.Settle();
        var world = run.Game.World;

        run.Game.Click("HUD/Play panel/Pause button");
        run.Game.StepSeconds(1);
        Assert.True(run.Game.Widget("HUD/Pause panel").ActiveSelf);
        Assert.Equal(PauseScale, world.Time.Scale);
        Assert.Equal(0, world.GetSystem<AudioSystem>().Volume);
        // Read while paused, as the starting point for the distance driven after resuming.
        var opponentAt = AIgamePlay.Instance!.Transform.Position;

        run.Game.Click("HUD/Pause panel/Resume");
        Assert.False(run.Game.Widget("HUD/Pause panel").ActiveSelf);
        Assert.Equal(1f, world.Time.Scale);
        Assert.Equal(1, world.GetSystem<AudioSystem>().Volume);
        run.Game.StepSeconds(2);
        Assert.True(System.Numerics.Vector3.Distance(opponentAt, AIgamePlay.Instance!.Transform.Position) > 5, "the opponent stood still after resuming");
    }

    [Fact]
    public void Restart_reloads_the_race_scene_at_the_same_level_at_full_speed()
    {
        var run = new RaceRun(level: 4, autopilot: false);
        run.Settle();
        var before = AIgamePlay.Instance;
        Pause(run);

        run.Game.Click("HUD/Pause panel/Restart");
        // The new scene is looked at only after this step, once the reload has had a frame to
        // happen in.
        run.Game.Step();

        Assert.Equal(SceneNames.Racing, run.Game.World.Scenes.ActiveName);
        Assert.NotSame(before, AIgamePlay.Instance);
        Assert.Equal(4, run.Game.World.Store.ReadInt("Level"));
        Assert.Equal(RaceLevels.RaceModeLevelsTime[4], gamePlay.time);
        Assert.Equal(1f, run.Game.World.Time.Scale);
    }

    [Fact]
    public void Home_restores_volume_and_time_at_once_and_opens_the_menu_on_the_next_frame()
    {
        var run = new RaceRun(level: 1, autopilot: false);
        run.Settle();
        Pause(run);

        run.Game.Click("HUD/Pause panel/Home");
        // Read before any step: the click itself must restore both, since time and audio belong to
        // the world and would carry over into the menu.
        Assert.Equal(1f, run.Game.World.Time.Scale);
        Assert.Equal(1, run.Game.World.GetSystem<AudioSystem>().Volume);
        run.Game.Step(2);

        Assert.Equal(SceneNames.MainMenuIndex, run.Game.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_steering_button_cycles_buttons_wheel_tilt_and_back_logging_the_tilt_once()
    {
        var run = new RaceRun(level: 0, autopilot: false);
        run.Settle();
        var settings = run.Game.World.GetSystem<VehicleSettings>();
        Pause(run);

        run.Game.Click("HUD/Pause panel/Controls");
        Assert.Equal(SteeringStyle.Wheel, settings.Style);
        run.Game.Click("HUD/Pause panel/Controls");
        Assert.Equal(SteeringStyle.Tilt, settings.Style);
        run.Game.Click("HUD/Pause panel/Controls");

        Assert.Equal(SteeringStyle.Buttons, settings.Style);
        // The three clicks pass through tilt once, so a count of one shows that neither the other
        // styles nor leaving tilt logs the message. The spelling must match the logged text.
        Assert.Equal(1, run.Game.Logged("TIltOn"));
    }

    [Fact]
    public void The_rival_view_button_switches_to_the_camera_chasing_the_opponent_and_back()
    {
        var run = new RaceRun(level: 0, autopilot: false);
        run.Settle();
        var world = run.Game.World;
        // Single throws unless exactly one live object has this name, so a duplicate camera fails
        // the test here.
        var rivalCamera = world.Objects.Single(o => o.Name == "Rival camera" && !o.IsDestroyed);

        run.Game.Click("HUD/Play panel/Rival view");
        run.Game.Step();
        Assert.True(rivalCamera.ActiveSelf);
        // Being active is not enough: the renderer must also have taken this camera as its main
        // one.
        Assert.Same(rivalCamera.Get<Camera>(), world.GetSystem<RenderScene>().MainCamera);
        Assert.Same(AIgamePlay.Instance!.Object, rivalCamera.Get<FollowCamera>()!.Target);

        run.Game.Click("HUD/Play panel/Rival view");
        // No step comes between the click and these checks, so switching back has to take effect
        // within the click.
        Assert.False(rivalCamera.ActiveSelf);
        Assert.Equal("Main camera", world.GetSystem<RenderScene>().MainCamera!.Object.Name);
    }

    [Fact]
    public void The_link_opens_the_publishers_other_games()
    {
        var run = new RaceRun(level: 0, autopilot: false);
        run.Settle();

        run.Game.Click("HUD/Play panel/More games");

        var opener = Assert.IsType<RecordingAddressOpener>(run.Game.World.App.Opener);
        // Comparing the full list also proves that the address was opened only once.
        Assert.Equal([new Uri(RacingScene.MoreGamesAddress)], opener.Opened);
    }

    [Fact]
    public void Next_after_level_8_stores_level_9_and_reloads_the_race_with_its_countdown_and_opponent_speed()
    {
        // The autopilot is left at its default here, because Play has to win the race.
        var run = new RaceRun(level: 8);
        Assert.Equal(AutoplayOutcome.Won, run.Play());
        run.Game.StepSeconds(1);

        run.Game.Click("HUD/Level complete panel/Next");
        run.Game.Step();

        var world = run.Game.World;
        Assert.Equal(SceneNames.Racing, world.Scenes.ActiveName);
        Assert.Equal(9, world.Store.ReadInt("Level"));
        Assert.Equal(RaceLevels.RaceModeLevelsTime[9], gamePlay.time);
        // The opponent's speed is read from the live driver, which shows that the reloaded scene
        // was built for level 9 and not only that the number was stored.
        Assert.Equal(RaceLevels.EnemyCarSpeed[9], AIgamePlay.Instance!.Get<AiDriver>()!.MaxSpeed);
        Assert.Equal(1f, world.Time.Scale);
        Assert.False(LevelSelection.IsNextMode);
        // Winning level 8 must not unlock the mode; the flag becomes 1 only in the test for the
        // last level.
        Assert.Equal(0, world.Store.ReadInt("RaceMode"));
    }

    [Fact]
    public void Next_after_the_last_level_unlocks_the_race_mode_and_returns_to_the_mode_choice()
    {
        var run = new RaceRun(level: 9);
        Assert.Equal(AutoplayOutcome.Won, run.Play());
        run.Game.StepSeconds(1);

        run.Game.Click("HUD/Level complete panel/Next");

        var world = run.Game.World;
        // Unlike the Home button's test, this one takes no step after the click, so the menu must
        // already be the active scene.
        Assert.Equal(SceneNames.MainMenuIndex, world.Scenes.ActiveBuildIndex);
        // There is no level 10 to go on to, so the stored level stays at 9.
        Assert.Equal(9, world.Store.ReadInt("Level"));
        Assert.Equal(1, world.Store.ReadInt("RaceMode"));
        // The return flag has been read by the level selection, which opened on its mode panel.
        Assert.False(LevelSelection.IsNextMode);
        var selection = LevelSelection.Instance!;
        Assert.True(selection.modePanel!.ActiveSelf);
        Assert.False(selection.MainPanel!.ActiveSelf);
    }

    [Fact]
    public void Retry_on_the_fail_panel_runs_the_same_race_again()
    {
        // Nobody drives and the countdown is short, so the race is lost without any play.
        var run = new RaceRun(level: 5, countdown: 4, autopilot: false);
        // The pattern also fails while there is no instance yet, so the wait needs no null check.
        Assert.True(run.Game.StepUntil(() => gamePlay.Instance is { levelFailedPanel.ActiveSelf: true }, 10));
        run.Game.StepSeconds(1);
        var before = AIgamePlay.Instance;

        run.Game.Click("HUD/Level failed panel/Retry");
        run.Game.Step();

        Assert.Equal(SceneNames.Racing, run.Game.World.Scenes.ActiveName);
        Assert.NotSame(before, AIgamePlay.Instance);
        Assert.Equal(5, run.Game.World.Store.ReadInt("Level"));
        // This flag is static and outlives the scene, so a win left over from an earlier race
        // would show up here.
        Assert.False(AIgamePlay.iswin);
    }

    /// <summary>
    /// Opens the pause panel for tests that click its buttons. The scale is asserted so that a
    /// pause that failed is reported here, not as a puzzling failure later in the test.
    /// </summary>
    private static void Pause(RaceRun run)
    {
        run.Game.Click("HUD/Play panel/Pause button");
        run.Game.StepSeconds(1);
        Assert.Equal(PauseScale, run.Game.World.Time.Scale);
    }

    /// <summary>
    /// A widget without a Text component throws here, so a wrong path cannot pass as an empty
    /// label.
    /// </summary>
    private static string Label(RaceRun run, string path) => run.Game.Widget(path).Get<Platform.UI.Text>()!.Value;
}
