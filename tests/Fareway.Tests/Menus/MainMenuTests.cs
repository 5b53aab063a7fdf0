/*
 * Walks the menu scene through its buttons and the back key and checks which panels show, which
 * flags and keys change, and what the quit dialog and store buttons do. OpenMenu starts the scene
 * and waits for the main panel, Visit follows a list of clicks, and the Panels table feeds both to
 * the tests that cover each panel. LevelGridTests uses the same helpers and path constants.
 * Returns from a level are imitated by raising a static flag and reloading the menu scene, so
 * these tests share one collection and must not run side by side.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Input;
using Fareway.Platform.Services;
using Fareway.Scenes;

namespace Fareway.Tests.Menus;

/// <summary>The menu scene's panels, reached by clicking through the pointer as a player does.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MainMenuTests
{
    internal const string Main = "Menu UI/Main panel";
    internal const string Mode = "Menu UI/Mode panel";
    internal const string Level = "Menu UI/Level panel";
    internal const string Quit = "Menu UI/Quit panel";

    /// <summary>Each panel of the menu, and the clicks from the main panel that lead to it.</summary>
    public static TheoryData<string, string[]> Panels() => new()
    {
        { Main, [] },
        { Mode, [Main + "/Play"] },
        { Level, [Main + "/Play", Mode + "/Pick"] },
        { "Menu UI/Garage panel", [Main + "/Garage"] },
        { "Menu UI/Settings panel", [Main + "/Settings"] },
        { "Menu UI/Career panel", [Main + "/Career"] },
        { "Menu UI/Taxi panel", [Main + "/Career", "Menu UI/Career panel/Taxi"] },
        { "Menu UI/Parking panel", [Main + "/Career", "Menu UI/Career panel/Parking"] },
        { "Menu UI/Racing panel", [Main + "/Career", "Menu UI/Career panel/Racing"] },
    };

    /// <summary>
    /// The callback seeds the store for the scene's start; a key written after this returns is seen
    /// only when something reads it again. Waiting for Play means the main panel can be clicked on
    /// return.
    /// </summary>
    internal static GameWorld OpenMenu(Action<Platform.Storage.KeyValueStore>? keys = null)
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu, keys);
        game.WaitFor(Main + "/Play");
        return game;
    }

    /// <summary>
    /// Clicks in the order given, each path becoming reachable through the one before it; an empty
    /// list stays on the main panel.
    /// </summary>
    internal static void Visit(GameWorld game, string[] clicks)
    {
        foreach (var path in clicks)
        {
            game.ClickWhenShown(path);
        }
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_panel_is_reached_by_its_buttons_and_leaves_the_main_panel_behind(string panel, string[] clicks)
    {
        var game = OpenMenu();
        Visit(game, clicks);
        game.WaitFor(panel);
        Assert.Empty(game.Errors);
        // The main panel cannot leave itself behind, and the three career mode panels are left out
        // of this check too. For the rest it slides away first, so its absence is tested only
        // after OutWait.
        if (panel is not Main and not "Menu UI/Parking panel" and not "Menu UI/Taxi panel" and not "Menu UI/Racing panel")
        {
            game.StepSeconds(PanelSlide.OutWait);
            Assert.False(game.Shown(Main));
        }
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_back_key_asks_whether_to_quit_on_every_panel_and_no_leaves_the_panel_as_it_was(string panel, string[] clicks)
    {
        var game = OpenMenu();
        Visit(game, clicks);
        game.WaitFor(panel);

        // The first round answers No and must restore the panel with no quit requested; the second
        // tap shows that the dialog can be opened again after a No and that Yes still quits.
        game.World.Input.Tap(Key.Back);
        game.Step();
        game.ClickWhenShown(Quit + "/Dialog/No");
        Assert.False(game.Shown(Quit));
        Assert.True(game.Shown(panel));
        Assert.False(game.World.App.QuitRequested);

        game.World.Input.Tap(Key.Back);
        game.Step();
        game.ClickWhenShown(Quit + "/Dialog/Yes");
        Assert.True(game.World.App.QuitRequested);
    }

    [Fact]
    public void Quit_on_the_main_panel_asks_first_and_yes_closes_the_game()
    {
        var game = OpenMenu();
        Assert.False(game.Shown(Quit));
        game.ClickWhenShown(Main + "/Quit");
        Assert.True(game.Shown(Quit));
        // Opening the dialog must not request the quit by itself; only Yes does.
        Assert.False(game.World.App.QuitRequested);
        game.ClickWhenShown(Quit + "/Dialog/Yes");
        Assert.True(game.World.App.QuitRequested);
    }

    [Fact]
    public void The_quit_dialog_covers_the_panel_beneath_so_only_its_buttons_answer()
    {
        var game = OpenMenu();
        game.ClickWhenShown(Main + "/Quit");
        game.WaitFor(Quit + "/Dialog/No");
        // The exception is the proof: no point on the screen can reach Play while the dialog lies
        // over it.
        Assert.Throws<InvalidOperationException>(() => game.ScreenPointOf(game.Widget(Main + "/Play")));
    }

    [Theory]
    [InlineData("More", "https://play.google.com/store/search?q=pub:+Quoriant&c=apps")]
    [InlineData("Rate", "https://play.google.com/store/apps/details?id=com.quoriant.fareway")]
    public void More_and_rate_open_the_store_through_the_app_services(string button, string address)
    {
        var game = OpenMenu();
        game.ClickWhenShown(Main + "/" + button);
        // The world's opener records addresses, so the test can compare the whole list: a second
        // opening or a different address would fail it.
        var opener = Assert.IsType<RecordingAddressOpener>(game.World.App.Opener);
        Assert.Equal([new Uri(address)], opener.Opened);
        Assert.Contains(game.LogSink.Messages, m => m.StartsWith("Opened https://play.google.com/store/", StringComparison.Ordinal));
    }

    [Fact]
    public void Back_buttons_lead_home_again()
    {
        var game = OpenMenu();
        game.ClickWhenShown(Main + "/Play");
        game.ClickWhenShown(Mode + "/Pick");
        game.ClickWhenShown(Level + "/Back");
        game.ClickWhenShown(Mode + "/Back");
        // The main panel has to be back before the next branch is clicked, so each round trip ends
        // with this wait.
        game.WaitFor(Main + "/Play");
        game.ClickWhenShown(Main + "/Garage");
        game.ClickWhenShown("Menu UI/Garage panel/Back");
        game.WaitFor(Main + "/Play");
        game.ClickWhenShown(Main + "/Career");
        game.ClickWhenShown("Menu UI/Career panel/Parking");
        game.ClickWhenShown("Menu UI/Parking panel/Back");
        // No wait stands between the click and this check: Back must hide the parking panel at
        // once and uncover the career panel, whose own Back is clicked next.
        Assert.False(game.Shown("Menu UI/Parking panel"));
        game.ClickWhenShown("Menu UI/Career panel/Back");
        game.WaitFor(Main + "/Play");
        Assert.False(game.Shown("Menu UI/Career panel"));
    }

    [Fact]
    public void A_return_with_IsNextLevel_opens_the_level_panel_refreshed_and_clears_the_flag()
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu, store => SavedKeys.ModeSelected.Write(store, Modes.Pick));
        game.World.Scenes.Load(SceneNames.MainMenu);
        // Raised after Load is called but before the Step, which is still in time: the reloaded
        // menu reads the flag no earlier than that Step.
        LevelSelection.IsNextLevel = true;
        game.Step();
        game.WaitFor(Level + "/Levels/Level 1");
        Assert.False(game.Shown(Main));
        Assert.False(LevelSelection.IsNextLevel);

        // A second reload without raising the flag must land on the main panel, which shows that
        // the flag works for one return only.
        game.World.Scenes.Load(SceneNames.MainMenu);
        game.Step();
        game.WaitFor(Main + "/Play");
        Assert.False(game.Shown(Level));
    }

    [Fact]
    public void A_return_with_IsNextMode_opens_the_mode_panel_once()
    {
        var game = OpenMenu();
        // Works like IsNextLevel but leads to the mode panel; the second reload below again checks
        // that it is spent after one use.
        LevelSelection.IsNextMode = true;
        game.World.Scenes.Load(SceneNames.MainMenu);
        game.Step();
        game.WaitFor(Mode + "/Pick");
        Assert.False(game.Shown(Main));
        Assert.False(LevelSelection.IsNextMode);

        game.World.Scenes.Load(SceneNames.MainMenu);
        game.Step();
        game.WaitFor(Main + "/Play");
        Assert.False(game.Shown(Mode));
    }

    [Theory]
    [InlineData("taxi", "Menu UI/Taxi panel")]
    [InlineData("parking", "Menu UI/Parking panel")]
    [InlineData("racing", "Menu UI/Racing panel")]
    public void A_return_flag_of_the_career_menu_opens_that_mode_over_the_main_panel_and_is_cleared(string flag, string panel)
    {
        var game = OpenMenu();
        // Exactly one of the three static flags is raised per row, so the panel that opens can
        // only come from that flag.
        switch (flag)
        {
            case "taxi":
                MainMenu.isNextTaxi = true;
                break;
            case "parking":
                MainMenu.isNextParking = true;
                break;
            default:
                MainMenu.isNextRacing = true;
                break;
        }

        game.World.Scenes.Load(SceneNames.MainMenu);
        game.Step();
        game.WaitFor(panel + "/Back");
        // Unlike a return to the level or mode panel, the main panel stays on beneath the career
        // mode panel.
        Assert.True(game.Shown(Main));
        // One flag left standing would reopen its panel on the next visit to the menu, so all
        // three must be down.
        Assert.False(MainMenu.isNextTaxi || MainMenu.isNextParking || MainMenu.isNextRacing);

        game.World.Scenes.Load(SceneNames.MainMenu);
        game.Step();
        // Gives a panel that should stay closed a full second to appear before its absence is
        // checked.
        game.StepSeconds(1);
        Assert.False(game.Shown(panel));
    }

    [Fact]
    public void The_race_mode_is_unlocked_from_the_first_visit_and_locked_when_the_saved_switch_is_0()
    {
        var game = OpenMenu();
        // Nothing was seeded, yet the switch reads 1 once the menu has opened, and the race button
        // shows no lock.
        Assert.Equal(1, SavedKeys.RaceMode.Read(game.World.Store));
        game.ClickWhenShown(Main + "/Play");
        game.WaitFor(Mode + "/Race");
        Assert.False(game.Shown(Mode + "/Race/Race lock"));

        SavedKeys.RaceMode.Write(game.World.Store, 0);
        // The lock is refreshed by calling the check directly, since the key was changed while the
        // menu was already running.
        game.Press(() => LevelSelection.Instance!.CheckIfModeIsLocked());
        Assert.True(game.Shown(Mode + "/Race/Race lock"));
        // A click on the locked mode must store no mode and leave the mode panel in place; two
        // seconds leave time for a slide that should not happen.
        game.Click(Mode + "/Race");
        game.StepSeconds(2);
        Assert.Equal("", SavedKeys.ModeSelected.Read(game.World.Store));
        Assert.True(game.Shown(Mode + "/Race"));
    }

    [Fact]
    public void The_menu_shows_the_coin_balance_and_starts_unpaused()
    {
        // Seeded before the scene starts; 1234 must appear as plain digits with no separator.
        var game = MenuGame.StartAt(SceneNames.MainMenu, store => SavedKeys.TotalCoins.Write(store, 1234));
        game.Step();
        Assert.Equal("1234", game.Widget("Menu UI/Top bar/Coins/Amount").Get<Platform.UI.Text>()!.Value);
        Assert.Equal(1f, game.World.Time.Scale);
    }

    [Fact]
    public void The_mode_back_hides_the_mode_panels_and_keeps_the_mode()
    {
        var game = OpenMenu();
        game.ClickWhenShown(Main + "/Career");
        game.ClickWhenShown("Menu UI/Career panel/Parking");
        game.ClickWhenShown("Menu UI/Parking panel/Back");
        // The mode flags are static and outlive the panel: closing Parking with Back leaves
        // parkingMode set and the other two clear.
        Assert.True(ModeSelection.parkingMode);
        Assert.False(ModeSelection.taxiMode || ModeSelection.RacingMode);
    }

    [Fact]
    public void A_button_grows_under_the_pointer_sinks_while_pressed_and_settles_when_left()
    {
        var game = OpenMenu();
        var play = game.Widget(Main + "/Play");
        var layout = play.Get<Platform.UI.RectLayout>()!;
        game.World.Input.MousePosition = game.ScreenPointOf(play);
        // Half a second is enough for the scale to settle, so it is compared exactly with the
        // target and not with a range.
        game.StepSeconds(0.5);
        Assert.Equal(HoverLift.HoveredScale, layout.Scale.X);
        Assert.Equal(Platform.UI.SelectableState.Hovered, play.Get<Platform.UI.Button>()!.State);

        game.World.Input.SetHeld(MouseButton.Left, true);
        game.StepSeconds(0.5);
        Assert.Equal(HoverLift.PressedScale, layout.Scale.X);

        game.World.Input.SetHeld(MouseButton.Left, false);
        // Releasing the button over Play would only return it to the hovered scale. Moving the
        // pointer off it in the same frame is what brings the scale back to 1.
        game.World.Input.MousePosition = new System.Numerics.Vector2(1270, 710);
        game.StepSeconds(0.5);
        Assert.Equal(1f, layout.Scale.X);
    }

    [Theory]
    [InlineData("Taxi")]
    [InlineData("Parking")]
    [InlineData("Racing")]
    public void Each_career_mode_panel_goes_back_to_the_career_panel(string mode)
    {
        var game = OpenMenu();
        game.ClickWhenShown(Main + "/Career");
        game.ClickWhenShown("Menu UI/Career panel/" + mode);
        game.ClickWhenShown($"Menu UI/{mode} panel/Back");
        Assert.False(game.Shown($"Menu UI/{mode} panel"));
        // Opening the same panel a second time shows that Back returned to a career panel whose
        // buttons still work.
        game.ClickWhenShown("Menu UI/Career panel/" + mode);
        Assert.True(game.Shown($"Menu UI/{mode} panel"));
    }

    [Fact]
    public void Settings_opens_from_the_main_panel_and_its_back_button_brings_the_main_panel_in_again()
    {
        var game = OpenMenu();
        game.ClickWhenShown(Main + "/Settings");
        game.WaitFor("Menu UI/Settings panel/Back");
        // The main panel stays active while it slides out, so the test waits OutWait before
        // expecting it to be gone.
        game.StepSeconds(PanelSlide.OutWait);
        Assert.False(game.Shown(Main));

        game.ClickWhenShown("Menu UI/Settings panel/Back");
        Assert.False(game.Shown("Menu UI/Settings panel"));
        game.WaitFor(Main + "/Play");
        Assert.Empty(game.Errors);
    }
}
