/*
 * Exercises the HUD button handlers by calling them directly on the reduced scene that HudScene
 * builds, without pointer or layout. Each test makes its own GameWorld, writes any saved values it
 * needs, then calls HudScene.Load, which also runs the first frame in which the HUD sets the level
 * up. It then calls handlers and reads the results from the time scale, the AudioSystem, the
 * store, the active scene or the logs. Scene changes show only after a further step, so effects
 * asserted before that step come from the handler itself. Countdown and mode choice are read from
 * statics, which is why the class belongs to the shared collection.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Services;
using Fareway.Platform.Vehicles;

namespace Fareway.Tests.Hud;

/// <summary>The level HUDs: setting the level up, and the pause, resume, restart, home, next, steering and camera buttons.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelHudTests
{
    /// <summary>
    /// The saved values must be in the store before the load, because the first frame reads them.
    /// The time scale starts at a thousandth, as a pause would leave it, so that the value of 1
    /// found afterwards has to come from the start step.
    /// </summary>
    [Fact]
    public void The_start_step_puts_the_saved_car_on_the_level_s_mark_and_sets_its_countdown()
    {
        var game = new GameWorld();
        var world = game.World;
        world.Store.WriteInt("Level", 3);
        world.Store.WriteInt("PlayerCar", 1);
        world.Store.WriteString("ModeSelected", "Pick");
        world.Time.Scale = 0.001f;

        var scene = HudScene.Load(game).Current;

        Assert.Equal(1f, world.Time.Scale);
        Assert.False(scene.Cars[0].ActiveSelf);
        Assert.True(scene.Cars[1].ActiveSelf);
        Assert.Same(scene.Cars[1], scene.Camera.Target);
        var start = scene.Levels[3].FindChild("position")!.Transform;
        Assert.Equal(start.Position, scene.Cars[1].Transform.Position);
        Assert.Equal(start.Rotation, scene.Cars[1].Transform.Rotation);
        // Collects the indices of the active level roots. All ten are built inactive, so the
        // result must be exactly one entry, the saved level 3.
        Assert.Equal([3], scene.Levels.Select((l, i) => (l, i)).Where(x => x.l.ActiveSelf).Select(x => x.i));
        // The countdown is entry 3 of the scene's PickModeLevelsTime, 60 + 10 * 3 = 90.
        Assert.Equal(90, gamePlay.time);
        // Compares the whole list in order, so an extra, missing or reordered event fails. Each
        // event is flattened to service, name and key=value pairs; the second one carries no data,
        // which leaves the space after its name.
        Assert.Equal(
            ["engine level_start level=3Pick", "events LevelStarted3Pick ", "progression progression status=start progression01=Pick score=3"],
            world.GetSystem<Analytics>().Recent.Select(e => $"{e.Service} {e.Name} {string.Join(' ', e.Data.Select(d => $"{d.Key}={d.Value}"))}"));
    }

    [Fact]
    public void Pause_slows_time_and_silences_the_game_and_resume_undoes_both()
    {
        var game = new GameWorld();
        var world = game.World;
        var scene = HudScene.Load(game).Current;
        var listener = world.GetSystem<AudioSystem>();

        scene.Hud.onPauseClick();
        Assert.True(scene.PausePanel.ActiveSelf);
        Assert.Equal(0.001f, world.Time.Scale);
        Assert.Equal(0, listener.Volume);

        game.StepSeconds(1);
        scene.Hud.onResumeClick();
        Assert.False(scene.PausePanel.ActiveSelf);
        Assert.Equal(1f, world.Time.Scale);
        Assert.Equal(1, listener.Volume);
    }

    /// <summary>
    /// Keeps the first scene in a variable because the reload replaces level.Current. Speed and
    /// volume are checked before the step, so the handler has to restore them and not the rebuilt
    /// scene's start.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_active_scene_at_full_speed_and_volume()
    {
        var game = new GameWorld();
        var world = game.World;
        var level = HudScene.Load(game);
        var before = level.Current;
        before.Hud.onPauseClick();

        before.Hud.onRestartClick();
        Assert.Equal(1f, world.Time.Scale);
        Assert.Equal(1, world.GetSystem<AudioSystem>().Volume);
        game.Step();

        Assert.Equal(2, level.Builds);
        Assert.NotSame(before, level.Current);
        Assert.Equal(HudScene.LevelIndex, world.Scenes.ActiveBuildIndex);
        Assert.False(level.Current.PausePanel.ActiveSelf);
    }

    /// <summary>
    /// Brackets the delay: after 0.9 s the level is still active, and after 0.9 + 0.15 = 1.05 s the
    /// menu is.
    /// </summary>
    [Fact]
    public void Home_restores_volume_and_time_at_once_and_opens_the_menu_a_second_later()
    {
        var game = new GameWorld();
        var world = game.World;
        var scene = HudScene.Load(game).Current;
        scene.Hud.onPauseClick();

        scene.Hud.onHomeClick();
        Assert.Equal(1f, world.Time.Scale);
        Assert.Equal(1, world.GetSystem<AudioSystem>().Volume);

        game.StepSeconds(0.9);
        Assert.Equal(HudScene.LevelIndex, world.Scenes.ActiveBuildIndex);
        game.StepSeconds(0.15);
        Assert.Equal(HudScene.MenuIndex, world.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// Levels count from 0 to 9. From 0 and 8 the saved number goes up by one and the level scene
    /// reloads; from 9 it stays 9, the menu opens and IsNextMode is set.
    /// </summary>
    [Theory]
    [InlineData(0, 1, HudScene.LevelIndex, false)]
    [InlineData(8, 9, HudScene.LevelIndex, false)]
    [InlineData(9, 9, HudScene.MenuIndex, true)]
    public void Next_goes_on_to_the_next_level_or_back_to_the_mode_choice_after_the_last(int level, int expectedLevel, int expectedScene, bool opensModes)
    {
        var game = new GameWorld();
        var world = game.World;
        world.Store.WriteInt("Level", level);
        var loaded = HudScene.Load(game);

        loaded.Current.Hud.onNextLevel();
        game.Step();

        Assert.Equal(expectedLevel, world.Store.ReadInt("Level"));
        Assert.Equal(expectedScene, world.Scenes.ActiveBuildIndex);
        Assert.Equal(opensModes, LevelSelection.IsNextMode);
        Assert.False(world.Store.Contains("RaceMode"));
        if (expectedScene == HudScene.LevelIndex)
        {
            // One step is enough for the rebuild; this one gives the new HUD a frame to set its
            // countdown, for example 60 + 10 * 1 = 70 for level 1.
            game.Step();
            Assert.Equal(2, loaded.Builds);
            Assert.Equal(60 + 10 * expectedLevel, gamePlay.time);
        }
    }

    /// <summary>
    /// Each row holds the HUD, the wheel and tilt flags before the press, the same flags after it,
    /// and the expected number of tilt log lines. Buttons means both flags off. With both on, a
    /// state outside the cycle, a press changes nothing and logs nothing.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, int> SteeringCycle()
    {
        var data = new TheoryData<string, bool, bool, bool, bool, int>();
        foreach (var hud in new[] { "level", "small" })
        {
            data.Add(hud, false, false, true, false, 0);
            data.Add(hud, true, false, false, true, 1);
            data.Add(hud, false, true, false, false, 0);
            data.Add(hud, true, true, true, true, 0);
        }

        return data;
    }

    /// <summary>
    /// Sets the two flags directly, so each state is tested without reaching it by presses. The key
    /// count is taken just before the press to show that changing the steering adds nothing to the
    /// store.
    /// </summary>
    [Theory]
    [MemberData(nameof(SteeringCycle))]
    public void The_steering_button_cycles_buttons_wheel_and_tilt(string hud, bool wheel, bool tilt, bool wheelAfter, bool tiltAfter, int tiltLogs)
    {
        var game = new GameWorld();
        var world = game.World;
        var scene = HudScene.Load(game).Current;
        var settings = world.GetSystem<VehicleSettings>();
        settings.SteerWithWheel = wheel;
        settings.SteerWithTilt = tilt;
        var keys = world.Store.Count;

        Press(scene, hud);

        Assert.Equal((wheelAfter, tiltAfter), (settings.SteerWithWheel, settings.SteerWithTilt));
        Assert.Equal(tiltLogs, game.Logged("TIltOn"));
        Assert.Equal(keys, world.Store.Count);
    }

    /// <summary>
    /// Records the style before the first press and after each one, four entries in all. Tilt is
    /// entered once on the way round, hence the single log line.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("small")]
    public void Three_steering_presses_from_buttons_come_back_to_buttons(string hud)
    {
        var game = new GameWorld();
        var world = game.World;
        var scene = HudScene.Load(game).Current;
        var settings = world.GetSystem<VehicleSettings>();
        var styles = new List<SteeringStyle> { settings.Style };

        for (var i = 0; i < 3; i++)
        {
            Press(scene, hud);
            styles.Add(settings.Style);
        }

        Assert.Equal([SteeringStyle.Buttons, SteeringStyle.Wheel, SteeringStyle.Tilt, SteeringStyle.Buttons], styles);
        Assert.Equal(1, game.Logged("TIltOn"));
    }

    /// <summary>
    /// The first press must leave the camera on even when it was already on, so the handler cannot
    /// simply invert the object's current state.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_button_switches_the_camera_on_first_and_off_second(bool activeInTheScene)
    {
        var game = new GameWorld();
        var scene = HudScene.Load(game).Current;
        scene.CameraObject.SetActive(activeInTheScene);

        scene.SmallHud.OnCamButton();
        Assert.True(scene.CameraObject.ActiveSelf);
        scene.SmallHud.OnCamButton();
        Assert.False(scene.CameraObject.ActiveSelf);
    }

    /// <summary>
    /// This HUD silences the game through the listener's Paused flag, where the level HUD sets
    /// Volume to 0. The flag is set before loading to show that opening the level clears a pause
    /// left over from earlier.
    /// </summary>
    [Fact]
    public void The_small_hud_pauses_by_pausing_the_listener()
    {
        var game = new GameWorld();
        var world = game.World;
        var listener = world.GetSystem<AudioSystem>();
        listener.Paused = true;
        var scene = HudScene.Load(game).Current;
        Assert.False(listener.Paused);

        scene.SmallHud.OnPauseButton();
        Assert.True(listener.Paused);
        Assert.Equal(0.001f, world.Time.Scale);
        Assert.True(scene.SmallPausePanel.ActiveSelf);

        scene.SmallHud.OnResumeButton();
        Assert.False(listener.Paused);
        Assert.Equal(1f, world.Time.Scale);
        Assert.False(scene.SmallPausePanel.ActiveSelf);
    }

    /// <summary>
    /// The small HUD leaves with time still slowed to 0.001, while the canvas HUD is back at 1 by
    /// the time the next scene loads. All six buttons change scene within one step, without the
    /// level HUD's one-second wait for home.
    /// </summary>
    [Theory]
    [InlineData("small", "retry", "GamePlay", 0.001f)]
    [InlineData("small", "home", "MainMenu", 0.001f)]
    [InlineData("small", "next", "MainMenu", 0.001f)]
    [InlineData("canvas", "restart", "GamePlay", 1f)]
    [InlineData("canvas", "menu", "LoadingScene", 1f)]
    [InlineData("canvas", "next", "MainMenu", 1f)]
    public void The_paused_small_huds_leave_for_their_scenes(string hud, string button, string expectedScene, float expectedScale)
    {
        var game = new GameWorld();
        var world = game.World;
        var scene = HudScene.Load(game).Current;
        Action press = (hud, button) switch
        {
            ("small", "retry") => scene.SmallHud.OnRetryButton,
            ("small", "home") => scene.SmallHud.OnHomeButton,
            ("small", "next") => scene.SmallHud.OnClickNext,
            ("canvas", "restart") => scene.CanvasHud.Restart,
            ("canvas", "menu") => scene.CanvasHud.Main_Menu,
            _ => scene.CanvasHud.Next,
        };
        if (hud == "small")
        {
            scene.SmallHud.OnPauseButton();
        }
        else
        {
            scene.CanvasHud.Pause();
            Assert.True(scene.CanvasPausePanel.ActiveSelf);
            Assert.Equal(0.001f, world.Time.Scale);
        }

        // The scale is captured at the moment of loading, because a reloaded level sets it back to
        // 1 in its first frame and would hide the difference. Subscribing after the first load
        // keeps that one out, and the value stays null if no scene loads, which fails the
        // assertion.
        float? scaleAtLoad = null;
        world.Scenes.Loaded += _ => scaleAtLoad = world.Time.Scale;
        press();
        game.Step();

        Assert.Equal(expectedScene, world.Scenes.ActiveName);
        Assert.Equal(expectedScale, scaleAtLoad);
    }

    /// <summary>
    /// Pause has to come first: the scene starts at full speed with the panel hidden, so Resume
    /// would otherwise have nothing to undo.
    /// </summary>
    [Fact]
    public void The_canvas_hud_resumes_at_full_speed()
    {
        var game = new GameWorld();
        var world = game.World;
        var scene = HudScene.Load(game).Current;
        scene.CanvasHud.Pause();

        scene.CanvasHud.Resume();

        Assert.Equal(1f, world.Time.Scale);
        Assert.False(scene.CanvasPausePanel.ActiveSelf);
    }

    /// <summary>
    /// Sends the same press to either HUD, so the steering tests can demand identical behaviour
    /// from both; any name other than "level" goes to the small one.
    /// </summary>
    private static void Press(HudScene scene, string hud)
    {
        if (hud == "level")
        {
            scene.Hud.ChangeControls();
        }
        else
        {
            scene.SmallHud.ChangeControls();
        }
    }
}
