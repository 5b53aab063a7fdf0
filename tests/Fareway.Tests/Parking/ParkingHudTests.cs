/*
 * Loads the parking scene at a chosen level and checks what playUIParking sets up, then clicks the
 * HUD's buttons by their widget paths. The level comes from the store's "level" key, so anything
 * the scene must see at load is written by ParkingLevel's beforeLoad callback, and a later change
 * needs a restart to take hold. ParkingLevel looks up its HUD, car and mission afresh on each use,
 * so after a reload they refer to the new scene, and a test that wants to compare must keep the
 * old object itself. The countdown is the static gamePlay.time, shared through the statics
 * collection.
 */
using System.Numerics;
using Fareway.Hud;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Rendering;
using Fareway.Scenes;
using Fareway.Street;

namespace Fareway.Tests.Parking;

/// <summary>The parking HUD: the level set-up when the scene starts, and its buttons clicked through the pointer.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ParkingHudTests
{
    /// <summary>
    /// Pairs of level index and countdown in seconds.
    /// </summary>
    public static TheoryData<int, int> Countdowns() => new()
    {
        { 0, 90 }, { 1, 90 }, { 2, 95 }, { 3, 80 }, { 4, 140 }, { 5, 120 }, { 6, 120 }, { 7, 90 }, { 8, 90 }, { 9, 80 },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void Each_level_starts_the_car_on_its_mark_with_its_own_countdown(int index, int seconds)
    {
        var level = new ParkingLevel(index);

        // ParkingLevel has already stepped two frames, too few for a second to have been taken
        // off.
        Assert.Equal(seconds, gamePlay.time);
        var mark = level.Hud.levels[index].FindChild("PlayerPos")!.Transform;
        Assert.True(Vector3.Distance(mark.Position, level.Car.Transform.Position) < 0.3f);
        Assert.True(level.Car.ActiveSelf);
        Assert.Equal(level.Car, level.World.FindWithTag("camera")!.Get<Platform.Vehicles.FollowCamera>()!.Target);
        // One level root may be active and it must be the chosen one; two at once would put two
        // bays in the scene.
        for (var i = 0; i < level.Hud.levels.Count; i++)
        {
            Assert.Equal(i == index, level.Hud.levels[i].ActiveSelf);
        }
    }

    [Fact]
    public void The_countdown_runs_on_the_parking_car()
    {
        var level = new ParkingLevel(3);
        level.Game.StepSeconds(2.5);

        // Whole seconds come off: after 2.5 s level 3's 80 stands at 78, which the label shows as
        // one minute and 18.
        Assert.Equal(78, gamePlay.time);
        Assert.Equal("01:18", level.Game.Widget("HUD/Play panel/Time box/timeText").Get<Platform.UI.Text>()!.Value);
    }

    [Fact]
    public void A_saved_level_outside_0_to_9_opens_no_level_and_leaves_the_countdown_alone()
    {
        var level = new ParkingLevel(12, beforeLoad: _ => gamePlay.time = 33);

        Assert.True(level.Car.ActiveSelf);
        // Index 12 matches none of the level roots, so all stay hidden while the car is still
        // switched on.
        Assert.All(level.Hud.levels, root => Assert.False(root.ActiveSelf));
        // Height is left out, since only the place on the ground tells that no start mark moved
        // the car from the origin.
        Assert.Equal(Vector3.Zero, level.Car.Transform.Position with { Y = 0 });
        Assert.False(level.Hud.Get<Weather>()!.Enabled);
        Assert.Empty(level.Game.Errors);
    }

    [Fact]
    public void The_winter_level_puts_on_the_winter_look_once()
    {
        var level = new ParkingLevel(ParkingLevelsIndex.Winter);
        level.Game.Step(2);
        var weather = level.Hud.Get<Weather>()!;

        Assert.True(weather.Enabled);
        Assert.Equal(1, weather.Applied);
        Assert.Same(weather.skyBoxWinter, level.World.GetSystem<RenderSettings>().Sky);
        // The winter look swaps the texture inside the summer materials, so the material named for
        // summer ends up holding the winter one.
        Assert.Same(weather.RoadWinter, weather.RoadSummer!.MainTexture);
        Assert.Same(weather.GroundWinter, weather.groundSummer!.MainTexture);

        // Switching the component off and on must not apply the look a second time.
        weather.Enabled = false;
        level.Game.Step();
        weather.Enabled = true;
        level.Game.Step(2);
        Assert.Equal(1, weather.Applied);
    }

    [Fact]
    public void A_level_played_after_the_winter_one_keeps_the_winter_textures_under_its_own_sky()
    {
        var level = new ParkingLevel(ParkingLevelsIndex.Winter);
        level.Game.Step(2);
        // Kept now, because the restart replaces the HUD and its Weather component.
        var winterRoad = level.Hud.Get<Weather>()!.RoadWinter;

        // The restart reads this key again, so the reload opens level 4 instead of the winter
        // level.
        level.World.Store.WriteInt("level", 4);
        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        level.Game.Click("HUD/Pause panel/Restart");
        level.Game.Step(3);

        var weather = level.Hud.Get<Weather>()!;
        Assert.False(weather.Enabled);
        // The swapped textures outlive the reload, and a disabled Weather does not put the summer
        // ones back. The sky does change, as it is set for each level.
        Assert.Same(winterRoad, weather.RoadSummer!.MainTexture);
        Assert.NotSame(weather.skyBoxWinter, level.World.GetSystem<RenderSettings>().Sky);
    }

    [Fact]
    public void Other_levels_keep_the_summer_look()
    {
        var level = new ParkingLevel(4);
        level.Game.Step(2);
        var weather = level.Hud.Get<Weather>()!;

        Assert.False(weather.Enabled);
        Assert.Equal(0, weather.Applied);
        Assert.NotSame(weather.skyBoxWinter, level.World.GetSystem<RenderSettings>().Sky);
    }

    [Fact]
    public void Pause_hides_the_driving_controls_and_resume_brings_them_back()
    {
        var level = new ParkingLevel();
        level.Game.StepSeconds(1);

        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        Assert.True(level.Panel("Pause panel").ActiveSelf);
        Assert.False(level.Hud.Object.FindChild("Controller Buttons")!.ActiveSelf);
        // Pausing slows time to a thousandth instead of stopping it, so code that looks for a
        // scale of exactly 0 would miss a pause.
        Assert.Equal(0.001f, level.World.Time.Scale);
        Assert.Equal(0, level.World.GetSystem<AudioSystem>().Volume);

        level.Game.Click("HUD/Pause panel/Resume");
        Assert.False(level.Panel("Pause panel").ActiveSelf);
        Assert.True(level.Hud.Object.FindChild("Controller Buttons")!.ActiveSelf);
        Assert.Equal(1f, level.World.Time.Scale);
        Assert.Equal(1, level.World.GetSystem<AudioSystem>().Volume);
    }

    [Fact]
    public void With_the_sound_setting_off_resume_leaves_the_level_silent()
    {
        // A stored 1 means that sound is off. It has to be there before the scene loads, as the
        // level is expected to be silent from its start.
        var level = new ParkingLevel(beforeLoad: world => SavedKeys.Sound.Write(world.Store, 1));
        level.Game.StepSeconds(1);
        Assert.Equal(0, level.World.GetSystem<AudioSystem>().Volume);

        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        level.Game.Click("HUD/Pause panel/Resume");

        Assert.Equal(1f, level.World.Time.Scale);
        // Resume must go by the setting; simply restoring the volume to 1 would pass the plain
        // pause test and fail here.
        Assert.Equal(0, level.World.GetSystem<AudioSystem>().Volume);
    }

    [Fact]
    public void Restart_reloads_the_parking_scene_at_full_speed()
    {
        var level = new ParkingLevel(2);
        var before = level.Hud;
        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);

        level.Game.Click("HUD/Pause panel/Restart");
        level.Game.Step();

        Assert.Equal(SceneNames.Parking, level.World.Scenes.ActiveName);
        // The scene name is the same before and after, so a different HUD object is what proves
        // the reload.
        Assert.NotSame(before, level.Hud);
        Assert.Equal(1f, level.World.Time.Scale);
        // Level 2's full countdown is back.
        Assert.Equal(95, gamePlay.time);
    }

    [Fact]
    public void Home_shows_the_loading_panel_for_4_seconds_then_opens_the_menu()
    {
        var level = new ParkingLevel();
        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);

        level.Game.Click("HUD/Pause panel/Home");
        Assert.True(level.Panel("Loading panel").ActiveSelf);
        Assert.Equal(1f, level.World.Time.Scale);
        // Looks at 3.8 and 4.2 seconds, on either side of the 4-second wait.
        level.Game.StepSeconds(3.8);
        Assert.Equal(SceneNames.Parking, level.World.Scenes.ActiveName);
        level.Game.StepSeconds(0.4);
        Assert.Equal(SceneNames.MainMenuIndex, level.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Next_on_the_complete_panel_goes_to_the_menu_s_parking_levels_without_changing_the_level()
    {
        var level = new ParkingLevel(4);
        level.Hold(level.Bay.Transform.Position, 0);
        // The win is earned by standing in the bay, which brings up the complete panel whose
        // button is pressed next.
        Assert.True(level.Game.StepUntil(() => level.Mission.IsWon, 10));
        level.Game.StepSeconds(1.5);

        level.Game.Click("HUD/Level complete panel/Next");
        level.Game.Step(2);

        Assert.Equal(SceneNames.MainMenuIndex, level.World.Scenes.ActiveBuildIndex);
        Assert.Equal(1f, level.World.Time.Scale);
        // Winning and pressing Next must not move the chosen level on; the player picks the next
        // one in the menu, whose parking panel is already open.
        Assert.Equal(4, level.World.Store.ReadInt("level"));
        Assert.True(level.World.FindComponent<MainMenu>()!.levelparkingPanel!.ActiveSelf);
    }

    [Fact]
    public void Retry_on_the_fail_panel_reloads_the_level()
    {
        var level = new ParkingLevel();
        // The panel is shown directly, without a crash, since only its button is under test.
        level.Mission.levelFailedPanel!.SetActive(true);
        level.Game.StepSeconds(1.5);
        var before = level.Hud;

        level.Game.Click("HUD/Level failed panel/Retry");
        level.Game.Step();

        Assert.NotSame(before, level.Hud);
    }
}

/// <summary>The parking levels' numbers the tests name.</summary>
internal static class ParkingLevelsIndex
{
    /// <summary>
    /// Taken from the scene's own constant, so the tests follow if the winter level moves.
    /// </summary>
    public const int Winter = global::Fareway.Scenes.Parking.ParkingLevels.Winter;
}
