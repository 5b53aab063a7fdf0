/*
 * Clicks, holds and drags the level HUD's widgets by their paths and checks what follows in the
 * world: time scale, volume, active scene, stored level and the taxi's motion. Each test builds
 * its own GamePlayLevel, and a test that needs a panel first reaches it through play, by Pause,
 * Win or WaitForFailPanel. Tests that change the scene step on before asserting, by a frame for a
 * reload and by over a second for the menu. AssertReloadedAt holds the checks shared by the
 * reloads and needs the mission instance saved before the click.
 */
using System.Numerics;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Hud;

/// <summary>Every button of the level HUD's panels, clicked through the pointer as a player does, with what it must do.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GamePlayHudClickTests
{
    private const float PauseScale = 0.001f;

    [Fact]
    public void The_pause_button_brings_in_the_pause_panel_slows_time_and_silences_the_game()
    {
        var level = new GamePlayLevel();

        level.Game.Click("HUD/Play panel/Pause button");
        // The checks come a second after the click, so they hold whether the pause takes effect at
        // once or within that second.
        level.Game.StepSeconds(1);

        Assert.True(level.Panel("Pause panel").ActiveSelf);
        Assert.Equal(PauseScale, level.World.Time.Scale);
        Assert.Equal(0, level.World.GetSystem<AudioSystem>().Volume);
    }

    [Fact]
    public void Resume_hides_the_pause_panel_and_the_level_runs_on()
    {
        var level = new GamePlayLevel();
        Pause(level);
        // Read while paused, so the later comparison shows that time really flows again and not
        // only that the scale was set back.
        var countdown = gamePlay.time;

        level.Game.Click("HUD/Pause panel/Resume");

        // No steps are added after the click: unlike pausing, resuming has to be complete by the
        // time Click returns.
        Assert.False(level.Panel("Pause panel").ActiveSelf);
        Assert.Equal(1f, level.World.Time.Scale);
        Assert.Equal(1, level.World.GetSystem<AudioSystem>().Volume);
        level.Game.StepSeconds(2.1);
        Assert.True(gamePlay.time < countdown, $"the countdown stood at {gamePlay.time}");
    }

    [Fact]
    public void Restart_on_the_pause_panel_reloads_the_same_level_at_full_speed()
    {
        var level = new GamePlayLevel(level: 3);
        // Restarting keeps the level number, so only a different mission instance can prove that
        // the scene was built anew.
        var before = level.Mission;
        Pause(level);

        level.Game.Click("HUD/Pause panel/Restart");
        level.Game.Step();

        AssertReloadedAt(level, before, 3);
    }

    [Fact]
    public void The_steering_button_on_the_pause_panel_switches_the_style_and_names_it()
    {
        var level = new GamePlayLevel();
        var settings = level.World.GetSystem<VehicleSettings>();
        Pause(level);
        // Pins the starting style, because each click moves on by one: Buttons to Wheel, then
        // Wheel to Tilt.
        Assert.Equal(SteeringStyle.Buttons, settings.Style);

        level.Game.Click("HUD/Pause panel/Controls");
        Assert.Equal(SteeringStyle.Wheel, settings.Style);
        Assert.Equal("STEERING: WHEEL", LabelOf(level, "HUD/Pause panel/Controls"));

        level.Game.Click("HUD/Pause panel/Controls");
        Assert.Equal(SteeringStyle.Tilt, settings.Style);
        Assert.Equal("STEERING: TILT", LabelOf(level, "HUD/Pause panel/Controls"));
        Assert.True(level.Panel("Pause panel").ActiveSelf);
    }

    [Fact]
    public void Home_on_the_pause_panel_opens_the_menu_a_second_later()
    {
        var level = new GamePlayLevel();
        Pause(level);

        level.Game.Click("HUD/Pause panel/Home");
        Assert.Equal(1f, level.World.Time.Scale);
        // The level is still the active scene right after the click, so the change to the menu
        // must fall within the next 1.1 seconds.
        Assert.Equal(SceneNames.GamePlay, level.World.Scenes.ActiveName);
        level.Game.StepSeconds(1.1);

        Assert.Equal(SceneNames.MainMenu, level.World.Scenes.ActiveName);
    }

    [Fact]
    public void Next_on_the_complete_panel_stores_the_next_level_and_loads_it()
    {
        var level = new GamePlayLevel(level: 0, autopilot: true);
        level.Win();
        var before = level.Mission;

        level.Game.Click("HUD/Level complete panel/Next");
        level.Game.Step();

        AssertReloadedAt(level, before, 1);
        Assert.False(LevelSelection.IsNextMode);
    }

    [Fact]
    public void Home_on_the_complete_panel_opens_the_menu_and_keeps_the_level()
    {
        var level = new GamePlayLevel(level: 0, autopilot: true);
        level.Win();

        level.Game.Click("HUD/Level complete panel/Home");
        level.Game.StepSeconds(1.1);

        Assert.Equal(SceneNames.MainMenu, level.World.Scenes.ActiveName);
        // Winning alone does not move the stored level on: it is still 0 here, while clicking Next
        // stores 1.
        Assert.Equal(0, level.World.Store.ReadInt("Level"));
    }

    [Fact]
    public void Retry_on_the_fail_panel_reloads_the_same_level()
    {
        var level = new GamePlayLevel(level: 2, countdown: 3);
        level.WaitForFailPanel();
        var before = level.Mission;

        level.Game.Click("HUD/Level failed panel/Retry");
        level.Game.Step();

        AssertReloadedAt(level, before, 2);
    }

    [Fact]
    public void Home_on_the_fail_panel_opens_the_menu()
    {
        var level = new GamePlayLevel(level: 2, countdown: 3);
        level.WaitForFailPanel();

        level.Game.Click("HUD/Level failed panel/Home");
        level.Game.StepSeconds(1.1);

        Assert.Equal(SceneNames.MainMenu, level.World.Scenes.ActiveName);
        Assert.Equal(2, level.World.Store.ReadInt("Level"));
    }

    [Fact]
    public void Once_the_fare_is_lost_the_pause_button_opens_no_pause_panel_over_the_fail_panel()
    {
        var level = new GamePlayLevel(level: 2, countdown: 3);
        level.WaitForFailPanel();

        level.Game.Click("HUD/Play panel/Pause button");
        // Waits as long as an ordinary pause is given, so a pause panel that opened late would be
        // caught too.
        level.Game.StepSeconds(1);

        Assert.False(level.Panel("Pause panel").ActiveSelf);
        Assert.True(level.Panel("Level failed panel").ActiveSelf);
    }

    [Fact]
    public void Holding_GO_drives_the_taxi_forward_and_holding_BRAKE_backs_it_up()
    {
        var level = new GamePlayLevel();
        var car = level.Car.Get<VehicleController>()!;
        var start = level.Car.Transform.Position;
        var forward = level.Car.Transform.Forward;

        Hold(level, "HUD/driveControls/Accelerator", 1.5);
        // Projecting the displacement on the starting direction gives a signed distance: positive
        // ahead, negative behind, with sideways drift left out.
        var ahead = Vector3.Dot(level.Car.Transform.Position - start, forward);
        Assert.True(ahead > 2, $"GO moved the taxi {ahead:F2} m");

        Hold(level, "HUD/driveControls/Brake", 4);
        var afterBrake = Vector3.Dot(level.Car.Transform.Position - start, forward);
        // Either sign of backing up will do, as the taxi may roll on before it reverses. If GO
        // took it to 5 m and it is now at 6 m, a negative speed still passes.
        Assert.True(car.CurrentSpeed < 0 || afterBrake < ahead, $"BRAKE left the taxi at {afterBrake:F2} m going {car.CurrentSpeed:F1} km/h");
    }

    [Theory]
    [InlineData("Steer left", -1)]
    [InlineData("Steer right", 1)]
    public void Holding_a_steering_button_with_GO_turns_the_taxi_that_way(string button, int side)
    {
        var level = new GamePlayLevel();
        var right = level.Car.Transform.Right;
        var settings = level.World.GetSystem<VehicleSettings>();
        settings.GasButton = false;

        level.Game.PointerDown(level.Game.Widget("HUD/driveControls/" + button));
        // The pointer is busy holding the steering button, so the W key supplies the drive.
        level.World.Input.SetHeld(Fareway.Platform.Input.Key.W, true);
        level.Game.StepSeconds(1.5);
        level.World.Input.SetHeld(Fareway.Platform.Input.Key.W, false);
        level.Game.PointerUp();

        // The new heading's share along the old right is the sine of the turn, positive to the
        // right. Multiplying by side lets one limit serve both ways: -0.2 for a left turn becomes
        // 0.2, and 0.05 is about three degrees.
        var turn = Vector3.Dot(level.Car.Transform.Forward, right);
        Assert.True(turn * side > 0.05f, $"{button} turned the heading by {turn:F3} towards the right");
    }

    [Fact]
    public void Dragging_the_steering_wheel_turns_it_and_steers_and_it_springs_back_when_let_go()
    {
        var level = new GamePlayLevel();
        var settings = level.World.GetSystem<VehicleSettings>();
        Pause(level);
        // One click takes the style from Buttons to Wheel, which the drag below relies on.
        level.Game.Click("HUD/Pause panel/Controls");
        level.Game.Click("HUD/Pause panel/Resume");
        level.Game.Step();

        var wheel = level.Game.Widget("HUD/driveControls/Steering wheel");
        var centre = level.Game.ScreenPointOf(wheel);
        // Screen y grows downwards, so subtracting 60 grips the wheel above its centre. Dragging
        // from there to 60 right of the centre is a quarter turn clockwise.
        var top = centre - new Vector2(0, 60);
        level.World.Input.MousePosition = top;
        level.World.Input.SetHeld(Fareway.Platform.Input.MouseButton.Left, true);
        level.Game.Step();
        level.Game.DragTo(centre + new Vector2(60, 0));

        // The quarter turn has to read about 0.75, and it is checked before the release because
        // letting go starts the spring back.
        Assert.InRange(settings.WheelValue, 0.7f, 0.8f);
        level.Game.PointerUp();
        level.Game.StepSeconds(0.5);
        // Exactly zero: within half a second the wheel must come to rest at its centre, not merely
        // close to it.
        Assert.Equal(0, settings.WheelValue);
    }

    private static void Pause(GamePlayLevel level)
    {
        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        // Asserted here so that a pause that never took hold fails at once, not as a puzzling
        // result in the calling test.
        Assert.Equal(PauseScale, level.World.Time.Scale);
    }

    private static void Hold(GamePlayLevel level, string path, double seconds)
    {
        level.Game.PointerDown(level.Game.Widget(path));
        level.Game.StepSeconds(seconds);
        // Letting go ends the input but not the motion, so the taxi may still be rolling when this
        // returns.
        level.Game.PointerUp();
    }

    /// <summary>A button's label as drawn on the next frame.</summary>
    private static string LabelOf(GamePlayLevel level, string button)
    {
        level.Game.Step();
        return level.Game.Widget(button + "/Label").Get<Fareway.Platform.UI.Text>()!.Value;
    }

    private static void AssertReloadedAt(GamePlayLevel level, gamePlay before, int expectedLevel)
    {
        level.Game.Step();
        Assert.Equal(SceneNames.GamePlay, level.World.Scenes.ActiveName);
        // The static instance must have been replaced. Callers therefore save theirs before
        // clicking, as reading it afterwards could give the new one.
        Assert.NotSame(before, gamePlay.Instance);
        Assert.Equal(expectedLevel, level.World.Store.ReadInt("Level"));
        // Exact equality means the countdown must be full and not yet have ticked, so call this
        // straight after the reload. It also shows that a shortened countdown, such as the 3 in
        // the retry test, does not survive.
        Assert.Equal(GamePlayLevels.PickModeLevelsTime[expectedLevel], gamePlay.time);
        Assert.Equal(1f, level.World.Time.Scale);
        Assert.False(level.Panel("Pause panel").ActiveSelf);
        // The children of Levels are looked up by level number, so their order in the scene has to
        // match the numbering.
        Assert.True(level.World.Find("Levels")!.Transform.GetChild(expectedLevel).Object.ActiveSelf);
    }
}
