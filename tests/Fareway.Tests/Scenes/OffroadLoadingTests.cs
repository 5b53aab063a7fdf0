/*
 * Tests the off-road map loader against a map job that runs on worker threads, so frames stepped
 * by the test and real elapsed time both matter. The first test opens the registered scene through
 * Open and watches the bar until the map is in. The other two wire a small scene by hand around a
 * GatedBuilder, which lets them leave the scene mid-job or make the job fail. The map resolution
 * is static state: the constructor lowers it and Dispose puts it back, so a scene must be loaded
 * between the two.
 */
using System.Numerics;
using Fareway.Platform.UI;
using Fareway.Scenes;
using Fareway.Scenes.Offroad;
using Fareway.Terrain;
using Fareway.Tests.Terrain;

namespace Fareway.Tests.Scenes;

/// <summary>The off-road scene makes its map on worker threads behind a loading bar, and uses only a finished map.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OffroadLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the small resolution is in place before a test
    /// body loads the scene.
    /// </summary>
    public OffroadLoadingTests() => OffroadTaxiScene.Resolution = OffroadFixtures.SmallResolution;

    public void Dispose() => OffroadTaxiScene.Resolution = OffroadTerrain.Resolution;

    private static GameWorld Open()
    {
        var game = new GameWorld();
        game.World.Input.ScreenSize = new Vector2(1280, 720);
        GameScenes.Register(game.World);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.OffroadTaxi)!);
        return game;
    }

    /// <summary>Steps frames, as the game loop does while the workers run, until the condition holds (bounded in real time).</summary>
    internal static bool StepUntil(GameWorld game, Func<bool> condition)
    {
        // The limit is wall-clock time, because the workers advance in real time however many
        // frames are stepped.
        var deadline = DateTime.UtcNow + GatedBuilder.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            game.Step();
            // Gives the workers processor time between frames instead of spinning through
            // simulated ones.
            Thread.Sleep(1);
        }

        return true;
    }

    private static OffroadMapLoader Loader(GameWorld game) => game.World.FindComponent<OffroadMapLoader>()!;

    [Fact]
    public void The_bar_fills_as_the_map_is_made_and_the_loading_screen_goes_once_it_is_in()
    {
        var game = Open();
        var loader = Loader(game);
        var bar = loader.bar!;
        var screen = game.World.Find(OffroadLoadingScreen.CanvasName)!;
        var seen = new List<float>();

        Assert.True(StepUntil(game, () =>
        {
            // The condition doubles as a sampler: it runs before each frame and once more on the
            // check that ends the loop, so the final fill is recorded too.
            seen.Add(bar.FillAmount);
            return loader.IsReady;
        }));

        Assert.False(screen.ActiveSelf);
        // Comparing with a sorted copy shows the bar never went back; repeats are allowed, so 0,
        // 0.2, 0.2, 1 passes while 0.2, 0.1 fails.
        Assert.Equal(seen.OrderBy(f => f), seen);
        Assert.Equal(1f, loader.Progress);
        Assert.NotNull(game.World.Find("Dirt roads"));
        Assert.NotNull(game.World.Find("Villages"));
        Assert.Empty(game.Errors);

        // The carved ground is what the terrain holds: a village square stands where the map says.
        var surface = game.World.FindComponent<Fareway.Platform.Terrain.TerrainSurface>()!;
        var square = loader.Map!.Villages[0].Centre;
        Assert.Equal(square.Y, surface.SampleHeight(square), 2);
    }

    [Fact]
    public async Task Leaving_the_scene_while_the_map_is_made_aborts_the_job_and_writes_nothing_into_the_terrain()
    {
        var game = new GameWorld();
        var gated = MapFixtures.Builder(new GatedBuilder(readsBeforeHold: 500), OffroadFixtures.SmallResolution);
        OffroadMapLoader? loader = null;
        Fareway.Platform.Terrain.TerrainSurface? surface = null;
        game.LoadScene(3, SceneNames.OffroadTaxi, world =>
        {
            var generation = OffroadTerrain.Generator(world, null, OffroadFixtures.SmallResolution);
            generation.terrainbuilder = gated;
            surface = generation.terrain;
            loader = world.Create("Map loader").Add<OffroadMapLoader>();
            loader.generation = generation;
            loader.bar = Ui.FillBar(Ui.Canvas(world, "Bar").Object, "Bar");
            gated.Start();
        });
        Assert.True(gated.WaitUntilHeld());
        game.Step(3);
        // Read while the worker is held, so an equal version after leaving shows that nothing was
        // written in between.
        var version = surface!.Version;

        // The worker is held mid-map; it is let go once it has been told to stop, as a busy thread would be.
        var release = Task.Run(() =>
        {
            // Runs on a second thread because LoadNow occupies the test's own thread, which could
            // not open the gate while that call is in progress.
            while (!gated.AbortSeen)
            {
                Thread.Sleep(1);
            }

            gated.Release();
        });
        game.RegisterEmptyScene(1, "MainMenu");
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup("MainMenu")!);
        // Throws on timeout, so an abort that is never signalled fails the test instead of hanging
        // it.
        await release.WaitAsync(GatedBuilder.Patience);

        Assert.False(gated.IsDone);
        Assert.False(loader!.IsReady);
        Assert.Equal(version, surface.Version);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_map_that_cannot_be_made_is_said_so_and_home_is_offered()
    {
        var game = new GameWorld();
        game.World.Input.ScreenSize = new Vector2(1280, 720);
        var gated = MapFixtures.Builder(new GatedBuilder(readsBeforeHold: 10, failWhenHeld: true), OffroadFixtures.SmallResolution);
        OffroadMapLoader? loader = null;
        game.LoadScene(3, SceneNames.OffroadTaxi, world =>
        {
            var generation = OffroadTerrain.Generator(world, null, OffroadFixtures.SmallResolution);
            generation.terrainbuilder = gated;
            var (screen, bar, stage, home) = OffroadLoadingScreen.Build(world);
            loader = world.Create("Map loader").Add<OffroadMapLoader>();
            loader.generation = generation;
            loader.bar = bar;
            loader.stage = stage;
            loader.loadingScreen = screen;
            loader.homeButton = home;
            gated.Start();
        });
        // Gives the home button a scene to land in at build index 1, without building the real
        // menu.
        game.RegisterEmptyScene(1, "MainMenu");
        gated.Release();

        // While "Home" is not found, the comparison is null == true, which is false, so stepping
        // goes on rather than throwing.
        Assert.True(StepUntil(game, () => game.World.Find("Home")?.ActiveSelf == true));
        Assert.False(loader!.IsReady);
        Assert.Equal("THE MAP COULD NOT BE MADE", loader.stage!.Value);
        Assert.Contains(game.Errors, e => e.StartsWith("Off-road map: the height map could not be made", StringComparison.Ordinal));

        game.Click(OffroadLoadingScreen.CanvasName + "/Home");
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveBuildIndex == 1, 2));
    }
}
