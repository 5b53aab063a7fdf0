using System.Diagnostics;
using System.Globalization;
using Fareway.Launch;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Scenes;

namespace Fareway.Bench;

/// <summary>
/// The pick-and-drop district loaded level after level in one headless world, each played for a second,
/// as a long session of retries and next levels would: after every hundred levels one line with the live
/// heap (after a full collection), the process's resident memory, the static batches and the live objects.
/// Figures that climb from line to line are a leak.
/// </summary>
public static class SoakLevelsBenchmark
{
    public const int Levels = 1_000;
    public const int Every = 100;
    private const int FramesPerLevel = 60;

    public static void Run()
    {
        GameStatics.Reset();
        var world = new World();
        GameScenes.Register(world);
        world.Store.WriteString("ModeSelected", "Pick");
        var gamePlay = world.Scenes.Lookup(SceneNames.GamePlay)!;
        var loads = new double[Every];
        for (var level = 1; level <= Levels; level++)
        {
            world.Store.WriteInt("Level", (level - 1) % GamePlayLevels.Plans.Length);
            var start = Stopwatch.GetTimestamp();
            world.Scenes.LoadNow(gamePlay);
            loads[(level - 1) % Every] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            for (var frame = 0; frame < FramesPerLevel; frame++)
            {
                world.Tick(1f / 60f);
            }

            if (level % Every == 0)
            {
                Array.Sort(loads);
                var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                var resident = Environment.WorkingSet / 1048576.0;
                var batches = world.GetSystem<RenderScene>().StaticBatches.Count;
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"bench soak-levels levels={level} load_median_ms={loads[Every / 2]:F1} heap_mib={heap:F1} rss_mib={resident:F1} static_batches={batches} objects={world.Objects.Count}"));
            }
        }
    }
}
