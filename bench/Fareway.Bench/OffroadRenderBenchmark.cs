using Fareway.Launch;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Scenes;
using Fareway.Scenes;
using Fareway.Terrain;

namespace Fareway.Bench;

/// <summary>
/// The off-road taxi scene in the real window at the game's map size while the autopilot drives level 10,
/// the longest ride, over the hills: the whole frame (input, the world, the terrain and its trees and
/// grass, the villages, drawing, the swap), measured once the map is in and the taxi is on its way. Needs
/// a display (run under xvfb-run).
/// </summary>
public static class OffroadRenderBenchmark
{
    public const int Level = 10;

    public static void Run()
    {
        const string name = "render-offroad";
        if (RenderBenchmarks.SharedWindow(out var why) is not { } window)
        {
            Console.WriteLine($"bench {name} skipped: {why}");
            return;
        }

        GameStatics.Reset();
        var world = new World();
        window.Attach(world);
        GameScenes.Register(world);
        world.Store.WriteInt("Level", Level);
        world.Store.WriteInt("Mode", 1);
        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.OffroadTaxi)!);
        void Frame()
        {
            window.PollInput(world.Input);
            world.Tick(1f / 60f);
        }

        // The map is made on worker threads behind the loading bar; frames are drawn meanwhile, as in the game.
        var loader = world.FindComponent<OffroadMapLoader>()!;
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (!loader.IsReady && DateTime.UtcNow < deadline)
        {
            Frame();
        }

        if (!loader.IsReady)
        {
            Console.WriteLine($"bench {name} skipped: the map was not ready within two minutes");
            return;
        }

        // Past the job offer and the first stretch of road, so the frames measured are of driving.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var stats = FrameStats.Measure(Frame, RenderBenchmarks.Frames, RenderBenchmarks.Warmup);
        var fps = 1000.0 / Math.Max(stats.Median, 1e-6);
        var load = string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        Console.WriteLine(stats.Line(name, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"fps={fps:F0} draw_calls={window.DrawCalls} triangles={window.Triangles} load={load}")));
    }
}
