using Fareway.City;
using Fareway.Launch;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Scenes;
using Fareway.Scenes;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;

namespace Fareway.Bench;

/// <summary>
/// The taxi city crowded far beyond its own street life: 200 traffic cars and 300 walkers on the city's
/// loops, the autopilot driving job 9 through them. The world's whole frame is timed. The same crowd in the
/// pick-and-drop district (level 3) follows, for the figures measured there before the taxi city existed.
/// </summary>
public static class StreetFrameBenchmark
{
    public const int Cars = 200;
    public const int Walkers = 300;

    /// <summary>The job the autopilot drives: the longest countdown, across the river.</summary>
    public const int TaxiJob = 9;

    public static void Run()
    {
        Measure("frame-street", Crowded);
        Measure("frame-street-district", CrowdedDistrict);

        // The same crowd in the city alone, without the mission and its HUD, shows what the street life costs
        // by itself, timed after a minute: by then every car has sounded its horn once and keeps that voice.
        var alone = StreetAlone();
        var aloneStats = FrameStats.Measure(() => alone.Tick(1f / 60f), frames: 1_200, warmup: 3_600);
        Console.WriteLine(aloneStats.Line("frame-street-alone", $"movers={Cars + Walkers}"));
    }

    private static void Measure(string name, Func<World> crowded)
    {
        // Warm the runtime up on a first world so the timed one does not measure recompilation.
        var warm = crowded();
        for (var i = 0; i < 1_200; i++)
        {
            warm.Tick(1f / 60f);
        }

        var world = crowded();
        var movers = world.FindComponents<Street.trafficNew>().Count(m => m.Object.ActiveInHierarchy);
        var stats = FrameStats.Measure(() => world.Tick(1f / 60f), frames: 1_200, warmup: 120);
        Console.WriteLine(stats.Line(name, $"movers={movers} outcome={world.GetSystem<AutoplayState>().Outcome?.ToString() ?? "driving"}"));
    }

    /// <summary>The taxi city and the crowd, nothing else.</summary>
    public static World StreetAlone()
    {
        GameStatics.Reset();
        var world = new World();
        var scene = new SceneDefinition(SceneNames.CityTaxiIndex, [SceneNames.CityTaxi], w =>
        {
            var map = CityTaxiMap.Build(w);
            TaxiCityStreetLife.Build(w, map, Cars, Walkers, TaxiCityStreetLife.Bystanders);
        });
        world.Scenes.Register(scene);
        world.Scenes.LoadNow(scene);
        return world;
    }

    /// <summary>Job 9 of the taxi city with the crowd in place of the city's own street life, the autopilot driving.</summary>
    public static World Crowded()
    {
        GameStatics.Reset();
        var world = new World();
        world.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        var scene = CrowdedCityScene();
        world.Scenes.Register(scene);
        OnTaxiJob(world);
        world.Scenes.LoadNow(scene);
        return world;
    }

    /// <summary>What the menu stores for job <see cref="TaxiJob"/>, with the autopilot on.</summary>
    public static void OnTaxiJob(World world)
    {
        world.Store.WriteInt("Mode", 1);
        world.Store.WriteInt("Level", TaxiJob);
        world.Store.WriteString("ModeSelected", "Taxi");
        world.GetSystem<AutoplayState>().Enabled = true;
    }

    /// <summary>The taxi city scene with the crowd.</summary>
    public static SceneDefinition CrowdedCityScene() => new(SceneNames.CityTaxiIndex, [SceneNames.CityTaxi], w => CityTaxiScene.Build(w, (Cars, Walkers)));

    /// <summary>Level 3 of the pick-and-drop scene with the crowd in place of the district's own street life.</summary>
    public static World CrowdedDistrict()
    {
        GameStatics.Reset();
        var world = new World();
        var scene = new SceneDefinition(SceneNames.GamePlayIndex, [SceneNames.GamePlay], w => GamePlayScene.Build(w, GamePlayScene.DistrictBlocks, (Cars, Walkers)));
        world.Scenes.Register(scene);
        world.Store.WriteInt("Level", 3);
        world.Store.WriteString("ModeSelected", "Pick");
        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(scene);
        return world;
    }
}
