using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Scenes;
using Fareway.Scenes;

namespace Fareway.Bench;

/// <summary>
/// The city taxi scene: the whole taxi city headless while the autopilot takes job 10 (the longest) and
/// drives it, measured from the moment the taxi sets off for the fare; and the same drive drawn in the window.
/// </summary>
public static class CityTaxiBenchmark
{
    public const int Job = 10;

    private static bool warmedUp;

    public static void Run()
    {
        // The process's first frames would time the runtime recompiling the hot code at full quality.
        if (!warmedUp)
        {
            warmedUp = true;
            var warm = Drive();
            for (var i = 0; i < 1_200; i++)
            {
                warm.Tick(1f / 60f);
            }
        }

        var world = Drive();
        var objects = world.Objects.Count;
        var stats = FrameStats.Measure(() => world.Tick(1f / 60f), frames: 1_200, warmup: 120);
        Console.WriteLine(stats.Line("frame-citytaxi", $"objects={objects}"));
    }

    /// <summary>What the scene needs stored before it is built, and the autopilot on: the job taken and driven.</summary>
    public static void Prepare(World world)
    {
        world.Store.WriteInt("Mode", 1);
        world.Store.WriteInt("Level", Job);
        world.GetSystem<AutoplayState>().Enabled = true;
    }

    private static World Drive()
    {
        GameStatics.Reset();
        var world = new World();
        world.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        var scene = new SceneDefinition(SceneNames.CityTaxiIndex, [SceneNames.CityTaxi], CityTaxiScene.Build);
        world.Scenes.Register(scene);
        Prepare(world);
        world.Scenes.LoadNow(scene);
        return world;
    }
}
