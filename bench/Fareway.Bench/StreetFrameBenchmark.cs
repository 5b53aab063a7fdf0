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
/// The pick-and-drop district crowded far beyond its own street life: 200 traffic cars and 300 walkers
/// on the district's loops, the autopilot driving level 3 through them. The world's whole frame is timed.
/// </summary>
public static class StreetFrameBenchmark
{
    public const int Cars = 200;
    public const int Walkers = 300;

    public static void Run()
    {
        // Warm the runtime up on a first world so the timed one does not measure recompilation.
        var warm = Crowded();
        for (var i = 0; i < 1_200; i++)
        {
            warm.Tick(1f / 60f);
        }

        var world = Crowded();
        var movers = world.FindComponents<Street.trafficNew>().Count(m => m.Object.ActiveInHierarchy);
        var stats = FrameStats.Measure(() => world.Tick(1f / 60f), frames: 1_200, warmup: 120);
        Console.WriteLine(stats.Line("frame-street", $"movers={movers}"));

        // The same crowd in the district alone, without the mission and its HUD, shows what the street life costs
        // by itself, timed after a minute: by then every car has sounded its horn once and keeps that voice.
        var alone = StreetAlone();
        var aloneStats = FrameStats.Measure(() => alone.Tick(1f / 60f), frames: 1_200, warmup: 3_600);
        Console.WriteLine(aloneStats.Line("frame-street-alone", $"movers={Cars + Walkers}"));
    }

    /// <summary>The district and the crowd, nothing else.</summary>
    public static World StreetAlone()
    {
        GameStatics.Reset();
        var world = new World();
        var scene = new SceneDefinition(SceneNames.GamePlayIndex, [SceneNames.GamePlay], w =>
        {
            var palette = new Palette();
            var city = CityBuilder.Build(w, new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed), palette);
            StreetLifeBuilder.Build(w, city, Cars, Walkers, levels: (IReadOnlyList<PickLevelPlan>?)null, GamePlayHazards.ClosedLanes);
        });
        world.Scenes.Register(scene);
        world.Scenes.LoadNow(scene);
        return world;
    }

    /// <summary>Level 3 of the scene with the crowd in place of the district's own street life.</summary>
    public static World Crowded()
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
