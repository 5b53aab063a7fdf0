/*
 * Checks the way from launch arguments to a running scene: parsing set arguments, storing the
 * level under the keys a scene reads, refusing values the scene lacks, and saving on exit. Most
 * tests fill a LaunchSettings and call GameLaunch.CreateWorld, which returns the world and gives
 * out the first scene without loading it, so tests that need the scene's objects call LoadNow
 * themselves. Settings that act during play, such as the autopilot, take effect when a GameSession
 * is made from the same world and settings.
 */
using Fareway.Launch;
using Fareway.Platform.Storage;
using Fareway.Scenes;

namespace Fareway.Tests.Launch;

// The launch resets the game's statics and opens the scenes that set them.
[Collection(GameStaticsCollection.Name)]
public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets an empty
    /// folder of its own and no saved values leak from one to the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fareway-launch-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("Level=3", StoredType.Int, "3")]
    [InlineData("SVolume=0.5", StoredType.Float, "0.5")]
    [InlineData("ModeSelected=Pick", StoredType.String, "Pick")]
    [InlineData("Name=", StoredType.String, "")]
    [InlineData("Code:string=007", StoredType.String, "007")]
    [InlineData("Volume:float=1", StoredType.Float, "1")]
    [InlineData("Big=99999999999", StoredType.String, "99999999999")]
    [InlineData("Url=a=b", StoredType.String, "a=b")]
    public void Set_arguments_take_the_type_their_value_shows(string text, StoredType type, string display)
    {
        // The type comes from the value unless the key names one. "007" with ":string" keeps its
        // zeros, 99999999999 is above the int limit of 2147483647 and stays text, and only the
        // first "=" splits, so "Url=a=b" gives "a=b".
        var parsed = SavedValueArgument.Parse(text);
        Assert.Equal(type, parsed.Value.Type);
        Assert.Equal(display, parsed.Value.Display);
    }

    /// <summary>
    /// The three cases are an empty key, a missing "=", and a value that does not fit the type its
    /// key names.
    /// </summary>
    [Theory]
    [InlineData("=3")]
    [InlineData("Level")]
    [InlineData("Level:int=three")]
    public void Bad_set_arguments_are_refused(string text) => Assert.Throws<FormatException>(() => SavedValueArgument.Parse(text));

    [Fact]
    public void A_set_value_the_store_cannot_keep_is_refused_without_echoing_it()
    {
        // One character over the limit is refused. The message must name the key but stay short,
        // which it could not do if it repeated the value.
        var ex = Assert.Throws<FormatException>(() => SavedValueArgument.Parse("Big=" + new string('a', StoreFile.MaxStringLength + 1)));
        Assert.True(ex.Message.Length < 120, ex.Message);
        Assert.Contains("Big", ex.Message);

        // The limit itself is allowed: a string of exactly that length is kept whole.
        Assert.Equal(StoreFile.MaxStringLength, SavedValueArgument.Parse("Big=" + new string('a', StoreFile.MaxStringLength)).Value.String!.Length);
    }

    /// <summary>
    /// The keys differ by scene: parking uses a lower-case "level" and stores no mode, while the
    /// city taxi stores Mode as a number where the others store ModeSelected as text.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.GamePlay, "Level (int) = 4|ModeSelected (string) = Pick")]
    [InlineData(SceneNames.Racing, "Level (int) = 4|ModeSelected (string) = Race")]
    [InlineData(SceneNames.Parking, "level (int) = 4")]
    [InlineData(SceneNames.CityTaxi, "Level (int) = 4|Mode (int) = 1")]
    public void Level_argument_stores_what_the_menus_would(string scene, string expected)
    {
        var store = new KeyValueStore();
        Assert.True(LevelArgument.Apply(store, scene, 4));
        Assert.Equal(expected.Split('|'), SavedStoreListing.Lines(store.Entries));
    }

    [Fact]
    public void A_launch_stores_its_keys_opens_its_scene_and_saves_on_exit()
    {
        var settings = new LaunchSettings
        {
            DataFolder = folder,
            Scene = "4",
            Level = 2,
            Sets = [SavedValueArgument.Parse("TotalCoins=700")],
        };
        var world = GameLaunch.CreateWorld(settings, out var first);
        Assert.Equal(SceneNames.GamePlay, first.Name);
        world.Scenes.LoadNow(first);
        var session = new GameSession(world, settings);
        Assert.False(session.ShouldStop(0));
        // Shutting down writes the store. The values are then read back from the file through a
        // new store, so what is checked is what reached the disk.
        world.Shutdown();

        var saved = KeyValueStore.Open(Path.Combine(folder, DataFolder.StoreFileName), new Platform.Logging.Log());
        Assert.Equal(700, saved.ReadInt("TotalCoins"));
        Assert.Equal(2, saved.ReadInt("Level"));
        Assert.Equal("Pick", saved.ReadString("ModeSelected"));
        Assert.True(File.Exists(Path.Combine(folder, DataFolder.LogFileName)));
    }

    [Fact]
    public void A_launched_world_only_records_the_links_its_hud_opens()
    {
        var world = GameLaunch.CreateWorld(new LaunchSettings { DataFolder = folder, Scene = SceneNames.GamePlay, Headless = true }, out var first);
        world.Scenes.LoadNow(first);

        world.FindComponent<global::Fareway.Hud.playUICityTAxi>()!.OpenURL("https://example.org/more");

        // The opener keeps the address in a list instead of starting a browser, so the test can
        // call OpenURL without leaving the process.
        var opener = Assert.IsType<Platform.Services.RecordingAddressOpener>(world.App.Opener);
        Assert.Equal([new Uri("https://example.org/more")], opener.Opened);
    }

    [Fact]
    public void Every_scene_of_the_build_is_registered_at_its_index()
    {
        var world = new Platform.Core.World();
        GameScenes.Register(world);
        // A scene's position in this list is its build index, which numeric scene arguments and
        // index checks depend on. Inserting or moving a name shifts those after it.
        Assert.Equal(
            ["Consent", "MainMenu", "CityTaxi", "OffroadTaxi", "GamePlay", "gameplayRacing", "parking", "LoadingScene"],
            world.Scenes.BuildList.Select(s => s.Name));
        // Lookup ignores capitals. The sandbox can be found by name but stands outside the build
        // list, hence -1.
        Assert.Equal(1, world.Scenes.Lookup("mainmenu")!.BuildIndex);
        Assert.Equal(-1, world.Scenes.Lookup(SceneNames.Sandbox)!.BuildIndex);
    }

    /// <summary>
    /// The message depends on where the bad value came from: a level argument is quoted as typed, a
    /// stored value is named by its key with the option that changes it. With level 3 and
    /// PlayerCar=3 the level is fine, so the car is what gets reported.
    /// </summary>
    [Theory]
    [InlineData(12, null, "--level 12: GamePlay has levels 0 to 9.")]
    [InlineData(-1, null, "--level -1: GamePlay has levels 0 to 9.")]
    [InlineData(null, "Level=10", "the saved \"Level\" is 10, but GamePlay has levels 0 to 9; choose one with --level N.")]
    [InlineData(3, "PlayerCar=3", "the saved \"PlayerCar\" is 3, but GamePlay has cars 0 to 2; choose one with --set PlayerCar=N.")]
    [InlineData(null, "PlayerCar=-1", "the saved \"PlayerCar\" is -1, but GamePlay has cars 0 to 2; choose one with --set PlayerCar=N.")]
    public void A_level_or_car_the_scene_does_not_have_is_a_one_line_launch_error(int? level, string? set, string message)
    {
        var settings = new LaunchSettings
        {
            DataFolder = folder,
            Scene = SceneNames.GamePlay,
            Level = level,
            Sets = set is null ? [] : [SavedValueArgument.Parse(set)],
        };

        var ex = Assert.Throws<LaunchException>(() => GameLaunch.CreateWorld(settings, out _));
        Assert.Equal(message, ex.Message);
        // The check has to come before anything is saved. Otherwise the bad value would stay in
        // the store and the next launch would be refused too.
        Assert.False(File.Exists(Path.Combine(folder, DataFolder.StoreFileName)), "a refused launch saved its keys");
    }

    /// <summary>
    /// The yard reads the lower-case "level", so that is the key the saved-value message names.
    /// </summary>
    [Theory]
    [InlineData(10, null, "--level 10: parking has levels 0 to 9.")]
    [InlineData(null, "level=-2", "the saved \"level\" is -2, but parking has levels 0 to 9; choose one with --level N.")]
    public void A_parking_level_the_yard_does_not_have_is_a_one_line_launch_error(int? level, string? set, string message)
    {
        var settings = new LaunchSettings { DataFolder = folder, Scene = SceneNames.Parking, Level = level, Sets = set is null ? [] : [SavedValueArgument.Parse(set)] };

        var ex = Assert.Throws<LaunchException>(() => GameLaunch.CreateWorld(settings, out _));
        Assert.Equal(message, ex.Message);
    }

    /// <summary>
    /// The first two cases are the ends of the allowed ranges. The other two carry a stray Level=40
    /// that must not matter: the sandbox has no level limit, and parking looks at "level", which
    /// the argument sets to 9.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.GamePlay, 9, "PlayerCar=2")]
    [InlineData(SceneNames.GamePlay, 0, "PlayerCar=0")]
    [InlineData(SceneNames.Sandbox, null, "Level=40")]
    [InlineData(SceneNames.Parking, 9, "Level=40")]
    public void Levels_and_cars_the_scene_has_launch(string scene, int? level, string set)
    {
        var settings = new LaunchSettings { DataFolder = folder, Scene = scene, Level = level, Sets = [SavedValueArgument.Parse(set)] };
        GameLaunch.CreateWorld(settings, out var first);
        Assert.Equal(scene, first.Name);
    }

    [Fact]
    public void Every_level_and_car_the_check_allows_is_one_the_scene_builds()
    {
        // SceneLevels holds the counts used by the launch check. Comparing them with the lists the
        // loaded scene really built makes this test fail if a level or car is added in only one
        // place.
        var (levels, cars) = SceneLevels.For(SceneNames.GamePlay)!.Value;
        var world = GameLaunch.CreateWorld(new LaunchSettings { DataFolder = folder, Scene = SceneNames.GamePlay }, out var first);
        world.Scenes.LoadNow(first);
        var hud = world.FindComponent<global::Fareway.Hud.playUICityTAxi>()!;
        Assert.Equal(levels, hud.levels.Count);
        Assert.Equal(cars, hud.Jeep.Count);
    }

    [Theory]
    [InlineData(10, null, "--level 10: gameplayRacing has levels 0 to 9.")]
    [InlineData(null, "Level=11", "the saved \"Level\" is 11, but gameplayRacing has levels 0 to 9; choose one with --level N.")]
    [InlineData(0, "PlayerCar=3", "the saved \"PlayerCar\" is 3, but gameplayRacing has cars 0 to 2; choose one with --set PlayerCar=N.")]
    public void The_race_scene_refuses_a_level_or_car_it_does_not_have(int? level, string? set, string message)
    {
        var settings = new LaunchSettings
        {
            DataFolder = folder,
            Scene = SceneNames.Racing,
            Level = level,
            Sets = set is null ? [] : [SavedValueArgument.Parse(set)],
        };

        var ex = Assert.Throws<LaunchException>(() => GameLaunch.CreateWorld(settings, out _));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Every_race_level_and_car_the_check_allows_is_one_the_race_scene_builds()
    {
        var (levels, cars) = SceneLevels.For(SceneNames.Racing)!.Value;
        var world = GameLaunch.CreateWorld(new LaunchSettings { DataFolder = folder, Scene = SceneNames.Racing, Level = 9 }, out var first);
        world.Scenes.LoadNow(first);
        var hud = world.FindComponent<global::Fareway.Hud.playUI>()!;
        Assert.Equal(levels, hud.levels.Count);
        // The race HUD keeps a time and an enemy speed per level, and a rival for each player car,
        // so these lists must grow together with the levels and cars.
        Assert.Equal(levels, hud.raceModeLevelsTime.Count);
        Assert.Equal(levels, hud.enemyCarSpeed.Count);
        Assert.Equal(cars, hud.Jeep.Count);
        Assert.Equal(cars, hud.AIJeep.Count);
        // Giving a level also stores the mode that belongs to the scene, without the menus being
        // opened.
        Assert.Equal("Race", world.Store.ReadString("ModeSelected"));
    }

    /// <summary>
    /// Asking for the slow autopilot is enough to turn the autopilot on, so the second row is
    /// enabled although Autoplay itself is false.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, true)]
    public void The_slow_autopilot_is_the_autopilot_driving_slowly(bool autoplay, bool slow, bool enabled, bool drivesSlowly)
    {
        var settings = new LaunchSettings { DataFolder = folder, Scene = SceneNames.Racing, Autoplay = autoplay, AutoplaySlow = slow };
        var world = GameLaunch.CreateWorld(settings, out _);
        // The session object is not needed afterwards. Making it is what passes the autopilot
        // settings to the world's AutoplayState.
        _ = new GameSession(world, settings);

        var state = world.GetSystem<global::Fareway.Mission.AutoplayState>();
        Assert.Equal(enabled, state.Enabled);
        Assert.Equal(drivesSlowly, state.Slow);
    }

    [Fact]
    public void An_unknown_scene_is_a_clear_launch_error()
    {
        var ex = Assert.Throws<LaunchException>(() => GameLaunch.CreateWorld(new LaunchSettings { DataFolder = folder, Scene = "Moon" }, out _));
        // The name is quoted back as typed, so a misspelling can be seen in the error.
        Assert.Contains("'Moon'", ex.Message);
    }
}
