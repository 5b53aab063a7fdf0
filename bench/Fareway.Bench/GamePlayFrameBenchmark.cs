using Fareway.Mission;
using Fareway.Launch;
using Fareway.Platform.Core;
using Fareway.Scenes;

namespace Fareway.Bench;

/// <summary>
/// The pick-and-drop scene without a window: the world's whole frame (behaviours, physics, animation,
/// HUD logic) while the autopilot drives level 3, measured from the moment the taxi sets off.
/// </summary>
public static class GamePlayFrameBenchmark
{
    public static void Run()
    {
        GameStatics.Reset();
        var world = new World();
        GameScenes.Register(world);
        world.Store.WriteInt("Level", 3);
        world.Store.WriteString("ModeSelected", "Pick");
        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        var stats = FrameStats.Measure(() => world.Tick(1f / 60f), frames: 1_200, warmup: 60);
        Console.WriteLine(stats.Line("frame-gameplay"));
    }
}
