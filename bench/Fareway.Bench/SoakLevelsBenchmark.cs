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

    public static void Run() => Soak("soak-levels", new World(), Levels, FramesPerLevel, null);

    /// <summary>The same in the window, fewer frames a level; the GPU copies it holds are counted too.</summary>
    public static void RunInWindow()
    {
        if (RenderBenchmarks.SharedWindow(out var problem) is not { } window)
        {
            Console.WriteLine($"bench soak-levels-window skipped: {problem}");
            return;
        }

        var world = new World();
        window.Attach(world);
        Soak("soak-levels-window", world, 300, 20, () =>
        {
            var (meshes, textures) = window.GpuHeld;
            return string.Create(CultureInfo.InvariantCulture, $" gpu_meshes={meshes} gpu_textures={textures}");
        });
    }

    private static void Soak(string name, World world, int levels, int framesPerLevel, Func<string>? more)
    {
        GameStatics.Reset();
        GameScenes.Register(world);
        world.Store.WriteString("ModeSelected", "Pick");
        var gamePlay = world.Scenes.Lookup(SceneNames.GamePlay)!;
        var loads = new double[Every];
        for (var level = 1; level <= levels; level++)
        {
            world.Store.WriteInt("Level", (level - 1) % GamePlayLevels.Plans.Length);
            var start = Stopwatch.GetTimestamp();
            world.Scenes.LoadNow(gamePlay);
            loads[(level - 1) % Every] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            for (var frame = 0; frame < framesPerLevel; frame++)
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
                    $"bench {name} levels={level} load_median_ms={loads[Every / 2]:F1} heap_mib={heap:F1} rss_mib={resident:F1} static_batches={batches} objects={world.Objects.Count}{more?.Invoke()}"));
            }
        }
    }
}
