/*
 * Drives the level cards of both menus as a player would: each test seeds saved keys, opens the
 * menu scene, clicks through to a grid, then reads card state, stored keys or the active scene.
 * OpenPickGrid and Cards serve the tests of which cards open, while ChooseAndLoad serves those
 * that pick a level and wait for its scene. OpenMenu, Visit and the panel paths come in through
 * the static using of MainMenuTests. Keys that the first menu must see have to be written in the
 * callback handed to OpenMenu. LevelSelection.IsNextLevel is static state, so the class shares a
 * collection with the other tests that touch it and does not run beside them.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Storage;
using Fareway.Platform.UI;
using Fareway.Scenes;
using static Fareway.Tests.Menus.MainMenuTests;

namespace Fareway.Tests.Menus;

/// <summary>The level grids of both menus: which cards open from the saved progress, what a chosen level stores, and the wait before its scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelGridTests
{
    private const string Career = "Menu UI/Career panel";

    /// <summary>
    /// Takes the grid's direct children in order, so index i stands for the card "Level i+1";
    /// OfType drops the nulls of children that carry no Button. Inactive cards are not filtered out
    /// here, so callers check that themselves.
    /// </summary>
    private static List<Button> Cards(GameWorld game, string grid) =>
        [.. game.Widget(grid).Transform.Children.Select(c => c.Object.Get<Button>()).OfType<Button>()];

    /// <summary>
    /// Leaves the menu on the level panel for the given mode button. The wait for Level 1 keeps
    /// callers from reading cards before the grid is up.
    /// </summary>
    private static GameWorld OpenPickGrid(string mode, Action<KeyValueStore>? keys = null)
    {
        var game = OpenMenu(keys);
        game.ClickWhenShown(Main + "/Play");
        game.ClickWhenShown(Mode + "/" + mode);
        game.WaitFor(Level + "/Levels/Level 1");
        return game;
    }

    /// <summary>The stored progress (null: never stored) and how many of the ten cards open.</summary>
    public static TheoryData<int?, int> Progress() => new()
    {
        { null, 1 }, { 0, 1 }, { 1, 2 }, { 5, 6 }, { 8, 9 }, { 9, 10 }, { 10, 10 }, { 11, 0 }, { -1, 0 },
    };

    /// <summary>
    /// A progress of n opens n + 1 cards up to the ten there are: 5 opens 6, 9 opens 10 and 10
    /// stays at 10. Values outside 0 to 10 open none, and a key that was never stored acts like 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress))]
    public void Pick_cards_open_from_the_pick_progress(int? passed, int open)
    {
        var game = OpenPickGrid("Pick", store =>
        {
            // Null must leave the key unwritten, so that the missing key is tested apart from a
            // stored 0.
            if (passed is { } n)
            {
                SavedKeys.PickLevelPassed.Write(store, n);
            }
        });
        var cards = Cards(game, Level + "/Levels");
        Assert.Equal(10, cards.Count);
        Assert.All(cards, c => Assert.True(c.Object.ActiveInHierarchy));
        // Compares position by position, so the open cards must be the first ones and not merely
        // the right number.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < open), cards.Select(c => c.Interactable));
        // The locks and ticks are read one frame later than the Interactable flags they have to
        // agree with.
        game.Step();
        Assert.Equal(cards.Select(c => !c.Interactable), cards.Select(c => c.Object.FindChild("Lock")!.ActiveSelf));
        // Ticks mark passed levels, one fewer than the open cards until the last level is passed:
        // progress 5 gives 5 ticks and 6 open cards, so card 6 is open without a tick. For 11, -1
        // or a missing key no tick is expected.
        var ticks = passed is { } p && p is >= 0 and <= 10 ? p : 0;
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < ticks && i < open), cards.Select(c => c.Object.FindChild("Tick")!.ActiveSelf));
    }

    [Fact]
    public void Race_cards_follow_the_race_progress_not_the_pick_progress()
    {
        var game = OpenPickGrid("Pick", store =>
        {
            // The two counters differ so that a grid reading the wrong one is caught: 6 opens
            // seven pick cards, 2 opens three race cards.
            SavedKeys.PickLevelPassed.Write(store, 6);
            SavedKeys.RaceLevelPassed.Write(store, 2);
        });
        Assert.Equal(7, Cards(game, Level + "/Levels").Count(c => c.Interactable));
        Assert.Equal("PICK & DROP", game.Widget(Level + "/Title band/Title").Get<Text>()!.Value);

        // Both modes show their cards under the same path, so going back and choosing Race must
        // refresh the grid already filled for Pick.
        game.ClickWhenShown(Level + "/Back");
        game.ClickWhenShown(Mode + "/Race");
        game.WaitFor(Level + "/Levels/Level 1");
        Assert.Equal(3, Cards(game, Level + "/Levels").Count(c => c.Interactable));
        Assert.Equal("RACE", game.Widget(Level + "/Title band/Title").Get<Text>()!.Value);
    }

    [Fact]
    public void With_no_mode_chosen_the_level_panel_has_no_cards_and_free_ride_stays_on_the_loading_panel()
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu);
        // The flag is raised before the menu reloads, which brings up the level panel without a
        // mode ever being clicked.
        LevelSelection.IsNextLevel = true;
        game.World.Scenes.Load(SceneNames.MainMenu);
        game.Step();
        game.WaitFor(Level + "/Free ride");
        Assert.All(Cards(game, Level + "/Levels"), c => Assert.False(c.Object.ActiveSelf));

        game.ClickWhenShown(Level + "/Free ride");
        Assert.Equal(0, SavedKeys.Mode.Read(game.World.Store));
        Assert.Equal(0, SavedKeys.Level.Read(game.World.Store));
        // Ten seconds is well past the 4 second wait of a level with a mode, so a scene that was
        // going to load would have done so.
        game.StepSeconds(10);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene());
        Assert.True(game.Shown("Menu UI/Loading panel"));
    }

    /// <summary>Clicks through to a card, then checks the keys, the loading panel, and the scene load after exactly <paramref name="wait"/> seconds.</summary>
    private static void ChooseAndLoad(GameWorld game, string[] clicks, string card, float wait, string scene, params (string Key, object Value)[] stored)
    {
        // The keys are read straight after the card click, while the menu is still active, so they
        // must be stored at the click and not at the scene change.
        Visit(game, clicks);
        game.ClickWhenShown(card);
        foreach (var (key, value) in stored)
        {
            // The expected value's type picks the reader. The default of -99 keeps a missing key
            // from passing as an expected 0.
            object actual = value is string ? game.World.Store.ReadString(key) : game.World.Store.ReadInt(key, -99);
            Assert.True(Equals(value, actual), $"\"{key}\" is {actual}, expected {value}");
        }

        Assert.True(game.Shown("Menu UI/Loading panel"));
        // The wait is bracketed: two frames before its end the menu must still be active, and once
        // those two frames have run the target scene must be. The margin absorbs frame rounding.
        game.StepSeconds(wait - 2 * GameWorld.FrameDelta);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene());
        game.StepSeconds(2 * GameWorld.FrameDelta);
        Assert.Equal(scene, game.ActiveScene());
    }

    [Theory]
    [InlineData("Pick", 1, SceneNames.GamePlay)]
    [InlineData("Pick", 4, SceneNames.GamePlay)]
    [InlineData("Race", 1, SceneNames.Racing)]
    public void A_pick_or_race_level_stores_its_index_and_mode_and_loads_after_4_seconds(string mode, int card, string scene)
    {
        // Progress 9 opens all ten cards in either grid, so each card in the rows can be clicked.
        var game = OpenMenu(store =>
        {
            SavedKeys.PickLevelPassed.Write(store, 9);
            SavedKeys.RaceLevelPassed.Write(store, 9);
        });
        // The stored index counts from zero: card 4 stores Level 3.
        ChooseAndLoad(game, [Main + "/Play", Mode + "/" + mode], $"{Level}/Levels/Level {card}", LevelSelection.FirstLoadingWait + LevelSelection.SecondLoadingWait, scene,
            ("Level", card - 1), ("ModeSelected", mode));
    }

    [Fact]
    public void Free_ride_stores_mode_0_and_level_0_and_loads_the_chosen_mode()
    {
        // Starting from level 7 shows that the 0 found afterwards was written by the free ride
        // button.
        var game = OpenMenu(store => SavedKeys.Level.Write(store, 7));
        ChooseAndLoad(game, [Main + "/Play", Mode + "/Pick"], Level + "/Free ride", 4, SceneNames.GamePlay, ("Mode", 0), ("Level", 0), ("ModeSelected", "Pick"));
    }

    [Theory]
    [InlineData("Taxi", "City levels", 3, SceneNames.CityTaxi)]
    [InlineData("Taxi", "Off-road levels", 2, SceneNames.OffroadTaxi)]
    public void A_taxi_level_stores_level_and_the_one_based_mission_level_and_loads_its_map(string mode, string grid, int card, string scene)
    {
        // Progress 5 in both counters opens the first six cards of each map, which covers the
        // cards chosen here.
        var game = OpenMenu(store =>
        {
            SavedKeys.CityLevelPassed.Write(store, 5);
            SavedKeys.OffroadLevelPassed.Write(store, 5);
        });
        // "level" and "Level" are two separate keys: card 3 stores 2 in the first, counted from
        // zero, and 3 in the second, counted from one.
        ChooseAndLoad(game, [Main + "/Career", Career + "/" + mode], $"Menu UI/Taxi panel/{grid}/Level {card}", levelSelection.LoadingWait, scene,
            ("level", card - 1), ("Level", card), ("Mode", 1));
    }

    [Fact]
    public void The_city_free_ride_stores_mode_0_and_level_0_and_loads_the_city_with_no_call_panel()
    {
        // Both keys start non-zero, so the zeros expected below must come from the click.
        var game = OpenMenu(store =>
        {
            SavedKeys.Level.Write(store, 7);
            SavedKeys.Mode.Write(store, 1);
        });
        ChooseAndLoad(game, [Main + "/Career", Career + "/Taxi"], "Menu UI/Taxi panel/City free ride", levelSelection.LoadingWait, SceneNames.CityTaxi,
            ("Mode", 0), ("Level", 0));
        // Lets the city run for two seconds before looking, so the missing call panel is not just
        // a matter of the first frame.
        game.StepSeconds(2);
        var taxi = game.World.FindComponent<Fareway.Mission.PlayerController>()!;
        Assert.False(game.Shown("HUD/PassengerCallPanel"));
        Assert.Equal("StartingPoints", taxi.StartingPoint!.Tag);
        Assert.Equal(0, taxi.TimeLeftSeconds);
    }

    [Fact]
    public void A_parking_level_stores_level_and_loads_parking()
    {
        // This counter holds the number of open cards itself, so 4 makes Level 4 the last one that
        // can be clicked.
        var game = OpenMenu(store => SavedKeys.LevelNumParking.Write(store, 4));
        ChooseAndLoad(game, [Main + "/Career", Career + "/Parking"], "Menu UI/Parking panel/Levels/Level 4", levelSelection.LoadingWait, SceneNames.Parking, ("level", 3));
    }

    [Fact]
    public void A_career_racing_level_stores_level_and_the_race_keys_and_loads_the_race()
    {
        // Three passed races open four cards. Here "level" and "Level" both take the zero-based
        // index, unlike a taxi level.
        var game = OpenMenu(store => SavedKeys.RaceLevelPassed.Write(store, 3));
        ChooseAndLoad(game, [Main + "/Career", Career + "/Racing"], "Menu UI/Racing panel/Levels/Level 2", levelSelection.LoadingWait, SceneNames.Racing,
            ("level", 1), ("Level", 1), ("ModeSelected", "Race"));
    }

    /// <summary>Career grids: the key written, its value, the grid, how many of its cards open.</summary>
    public static TheoryData<string, int?, string, string, int> CareerLocks() => new()
    {
        { "levelNumParking", null, "Parking", "Menu UI/Parking panel/Levels", 1 },
        { "levelNumParking", 0, "Parking", "Menu UI/Parking panel/Levels", 0 },
        { "levelNumParking", 3, "Parking", "Menu UI/Parking panel/Levels", 3 },
        { "levelNumParking", 10, "Parking", "Menu UI/Parking panel/Levels", 10 },
        { "levelNumParking", 12, "Parking", "Menu UI/Parking panel/Levels", 10 },
        { "RaceLevelPassed", null, "Racing", "Menu UI/Racing panel/Levels", 1 },
        { "RaceLevelPassed", 4, "Racing", "Menu UI/Racing panel/Levels", 5 },
        { "RaceLevelPassed", 10, "Racing", "Menu UI/Racing panel/Levels", 10 },
        { "levelNumRacing", 6, "Racing", "Menu UI/Racing panel/Levels", 6 },
        { "cityLevelPassed", null, "Taxi", "Menu UI/Taxi panel/City levels", 1 },
        { "cityLevelPassed", 7, "Taxi", "Menu UI/Taxi panel/City levels", 8 },
        { "cityLevelPassed", 15, "Taxi", "Menu UI/Taxi panel/City levels", 15 },
        { "levelNumTaxi", 4, "Taxi", "Menu UI/Taxi panel/City levels", 4 },
        { "offroadLevelPassed", 2, "Taxi", "Menu UI/Taxi panel/Off-road levels", 3 },
        { "cityLevelPassed", 9, "Taxi", "Menu UI/Taxi panel/Off-road levels", 1 },
    };

    /// <summary>
    /// Two kinds of counter open these grids. A levelNum key gives the number of open cards
    /// directly, so 6 opens 6, while a Passed key opens one more than it holds, so 7 opens 8. With
    /// neither stored one card opens, yet a stored levelNumParking of 0 opens none. The last row
    /// writes city progress and expects the off-road grid to ignore it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CareerLocks))]
    public void Career_grids_open_from_their_counters_and_progress(string key, int? value, string mode, string grid, int open)
    {
        var game = OpenMenu(store =>
        {
            if (value is { } v)
            {
                store.WriteInt(key, v);
            }
        });
        Visit(game, [Main + "/Career", Career + "/" + mode]);
        game.WaitFor(grid + "/Level 1");
        var cards = Cards(game, grid);
        // The expected list takes its length from the grid, because the grids differ in size: 15
        // opens fifteen city cards, while 12 opens only ten parking cards.
        Assert.Equal(Enumerable.Range(0, cards.Count).Select(i => i < open), cards.Select(c => c.Interactable));
        Assert.Equal(cards.Select(c => !c.Interactable), cards.Select(c => c.Object.FindChild("Lock")!.ActiveSelf));
    }

    [Fact]
    public void A_locked_card_cannot_be_chosen()
    {
        // With no progress stored only Level 1 is open, which makes Level 2 the first locked card.
        var game = OpenPickGrid("Pick");
        game.Click(Level + "/Levels/Level 2");
        // Five seconds outlasts the 4 second loading wait, so a load started by the click would
        // show.
        game.StepSeconds(5);
        Assert.False(game.Shown("Menu UI/Loading panel"));
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene());
    }

    [Fact]
    public void Coming_back_from_a_passed_level_shows_its_tick_and_the_next_card_open()
    {
        var game = OpenMenu(store => SavedKeys.ModeSelected.Write(store, Modes.Pick));
        // Written to the running game's store after the menu opened, as a level passed during play
        // would be; only the reload below can bring it to the cards. Progress 1 ticks card 1,
        // opens card 2 without a tick and leaves card 3 locked.
        SavedKeys.PickLevelPassed.Write(game.World.Store, 1);
        LevelSelection.IsNextLevel = true;
        game.World.Scenes.Load(SceneNames.MainMenu);
        game.Step();
        game.WaitFor(Level + "/Levels/Level 1");
        game.Step();
        Assert.True(game.Shown(Level + "/Levels/Level 1/Tick"));
        Assert.False(game.Shown(Level + "/Levels/Level 2/Tick"));
        Assert.True(game.Widget(Level + "/Levels/Level 2").Get<Button>()!.Interactable);
        Assert.False(game.Widget(Level + "/Levels/Level 3").Get<Button>()!.Interactable);
    }
}
