/*
 * Plays a real level with simulated keys and gamepad input, checking which button has the focus
 * and what pressing it does. The Tap helpers feed one press and step the game, and FocusedName
 * reads the result from the UI system. A test opens a panel, steps about a second where it has to
 * slide in, walks the focus, then checks the scene, time scale and saved values. Where a level
 * should load again, the mission held from before is compared with gamePlay.Instance, since a
 * reload puts a new object there.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Input;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Hud;

/// <summary>The level's pause, complete and fail panels used with the keyboard and the gamepad alone.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PanelKeyboardTests
{
    /// <summary>
    /// Pausing slows time to a thousandth instead of stopping it, so a check for zero would fail.
    /// </summary>
    private const float PauseScale = 0.001f;

    private static void Tap(GamePlayLevel level, Key key)
    {
        level.World.Input.Tap(key);
        level.Game.Step();
    }

    private static void Tap(GamePlayLevel level, GamepadButton button)
    {
        // The button is held for one frame and released for another, so that a second tap of the
        // same button counts as a new press.
        level.World.Input.SetHeld(button, true);
        level.Game.Step();
        level.World.Input.SetHeld(button, false);
        level.Game.Step();
    }

    private static string? FocusedName(GamePlayLevel level) => level.World.GetSystem<UiSystem>().Focused?.Object.Name;

    [Fact]
    public void On_the_pause_panel_down_arrows_walk_the_buttons_in_order_and_enter_restarts_the_level()
    {
        var level = new GamePlayLevel(level: 3);
        Tap(level, Key.Escape);
        level.Game.StepSeconds(1);
        Assert.Equal(PauseScale, level.World.Time.Scale);

        // The first Down only brings the focus in, on Resume. The presses after it move the focus.
        Tap(level, Key.Down);
        Assert.Equal("Resume", FocusedName(level));
        Assert.True(level.World.GetSystem<FocusNavigator>().FrameShown);
        Tap(level, Key.Down);
        Assert.Equal("Restart", FocusedName(level));
        Tap(level, Key.Down);
        Assert.Equal("Controls", FocusedName(level));
        Tap(level, Key.Up);
        Assert.Equal("Restart", FocusedName(level));

        var before = level.Mission;
        Tap(level, Key.Enter);
        // Tap has already stepped the frame that reads Enter. This further frame gives the
        // requested scene load time to happen.
        level.Game.Step();
        Assert.Equal(SceneNames.GamePlay, level.World.Scenes.ActiveName);
        Assert.NotSame(before, gamePlay.Instance);
        Assert.Equal(1f, level.World.Time.Scale);
        Assert.Equal(3, level.World.Store.ReadInt("Level"));
    }

    [Fact]
    public void The_pad_pauses_with_start_and_b_resumes_and_esc_resumes_once_not_twice()
    {
        var level = new GamePlayLevel();
        Tap(level, GamepadButton.Start);
        level.Game.StepSeconds(1);
        Assert.True(level.Panel("Pause panel").ActiveSelf);
        Tap(level, GamepadButton.East);
        Assert.False(level.Panel("Pause panel").ActiveSelf);
        Assert.Equal(1f, level.World.Time.Scale);

        Tap(level, Key.Escape);
        level.Game.StepSeconds(1);
        Tap(level, Key.Escape);
        // Two frames are run so that an Esc press handled twice, closing the panel and opening it
        // again, would be caught.
        level.Game.Step(2);
        Assert.False(level.Panel("Pause panel").ActiveSelf);
        Assert.Equal(1f, level.World.Time.Scale);
    }

    [Fact]
    public void On_the_complete_panel_the_pad_reaches_next_first_and_a_loads_the_next_level()
    {
        var level = new GamePlayLevel(level: 0, autopilot: true);
        level.Win();
        // The level is won with the autopilot on. It is turned off here so that the pad alone
        // chooses the button.
        level.World.GetSystem<Fareway.Mission.AutoplayState>().Enabled = false;
        var before = level.Mission;

        Tap(level, GamepadButton.DPadDown);
        Assert.Equal("Next", FocusedName(level));
        Tap(level, GamepadButton.DPadLeft);
        Assert.Equal("Home", FocusedName(level));
        // Pushing the stick to 0.9 for one frame acts like a press to the right, from Home back to
        // Next. It is centred again before the next input.
        level.World.Input.SetAxis(GamepadAxis.LeftX, 0.9f);
        level.Game.Step();
        level.World.Input.SetAxis(GamepadAxis.LeftX, 0);
        level.Game.Step();
        Assert.Equal("Next", FocusedName(level));

        Tap(level, GamepadButton.South);
        level.Game.Step();
        Assert.NotSame(before, gamePlay.Instance);
        // Next moves the saved level from 0 to 1, and the next-mode flag must be down again once
        // the new level is running.
        Assert.Equal(1, level.World.Store.ReadInt("Level"));
        Assert.False(LevelSelection.IsNextMode);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    public void On_the_fail_panel_enter_retries_and_left_then_enter_goes_home(bool home, int levelIndex)
    {
        // The short countdown makes the level fail by running out of time, with no driving needed.
        var level = new GamePlayLevel(level: levelIndex, countdown: 3);
        level.WaitForFailPanel();
        var before = level.Mission;
        Tap(level, Key.Right);
        Assert.Equal("Retry", FocusedName(level));
        if (home)
        {
            Tap(level, Key.Left);
            Assert.Equal("Home", FocusedName(level));
            Tap(level, Key.Enter);
            // Going home takes longer than a retry, which needs just one extra frame, so more than
            // a second is stepped before the scene is checked.
            level.Game.StepSeconds(1.1);
            Assert.Equal(SceneNames.MainMenu, level.World.Scenes.ActiveName);
        }
        else
        {
            Tap(level, Key.Enter);
            level.Game.Step();
            Assert.NotSame(before, gamePlay.Instance);
            Assert.Equal(SceneNames.GamePlay, level.World.Scenes.ActiveName);
        }

        // Neither choice may change the saved level.
        Assert.Equal(levelIndex, level.World.Store.ReadInt("Level"));
    }

    [Fact]
    public void While_driving_the_arrows_steer_and_no_focus_appears()
    {
        var level = new GamePlayLevel();
        // With no panel open, Down must not bring up a focus and Enter must not press the HUD's
        // pause button.
        Tap(level, Key.Down);
        Tap(level, Key.Enter);
        Assert.Null(FocusedName(level));
        Assert.False(level.Panel("Pause panel").ActiveSelf);
    }

    [Theory]
    [InlineData("Wheel", SteeringStyle.Wheel)]
    [InlineData("Buttons", SteeringStyle.Buttons)]
    [InlineData("Tilt", SteeringStyle.Tilt)]
    public void The_levels_own_steering_choice_sets_the_style_resumes_with_sound_and_stores_nothing(string choice, SteeringStyle style)
    {
        // The level starts in a style other than the one to be chosen, so the check cannot pass
        // without a change: Buttons starts from Tilt, the other two from Buttons.
        var level = new GamePlayLevel(style: choice == "Buttons" ? SteeringStyle.Tilt : SteeringStyle.Buttons);
        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        level.Game.Click("HUD/Pause panel/Choose steering");
        level.Game.Click("HUD/Pause panel/Steering choices/" + choice);
        Assert.Equal(style, level.World.GetSystem<VehicleSettings>().Style);
        Assert.False(level.Panel("Pause panel").ActiveSelf);
        Assert.Equal(1f, level.World.Time.Scale);
        Assert.Equal(1f, level.World.GetSystem<Platform.Audio.AudioSystem>().Volume);
        // The choice changes the running level's settings only. A "Control" entry in the store
        // would mean it had been saved as well.
        Assert.False(level.World.Store.Contains("Control"));

        // Pausing a second time must show the plain pause buttons, not the choices left open from
        // before.
        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        Assert.False(level.Panel("Pause panel/Steering choices").ActiveSelf);
    }

    [Fact]
    public void B_on_the_steering_choices_goes_back_to_the_pause_buttons()
    {
        var level = new GamePlayLevel();
        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        level.Game.Click("HUD/Pause panel/Choose steering");
        level.Game.Step();
        // B closes one layer at a time: here the choices go and the pause panel stays, whereas on
        // the bare pause panel it resumes the game.
        Tap(level, GamepadButton.East);
        Assert.False(level.Panel("Pause panel/Steering choices").ActiveSelf);
        Assert.True(level.Panel("Pause panel").ActiveSelf);
        Tap(level, Key.Down);
        Assert.Equal("Resume", FocusedName(level));
    }
}
