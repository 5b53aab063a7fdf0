using Fareway.Mission;
using Fareway.Launch;
using Fareway.Platform.Core;
using Fareway.Platform.Scenes;
using Fareway.Scenes;

namespace Fareway.Bench;

/// <summary>
/// The pick-and-drop scene without a window: the world's whole frame (behaviours, physics, animation,
/// HUD logic) while the autopilot drives level 3, measured from the moment the taxi sets off. The large
/// variant runs the same level in a district of 10x10 blocks, four times the city, to show what of the
/// frame grows with it.
/// </summary>
public static class GamePlayFrameBenchmark
{
    public const int LargeDistrictBlocks = 10;

    public static void Run() => Run("frame-gameplay", GamePlayScene.DistrictBlocks);

    public static void RunLarge() => Run("frame-gameplay-large", LargeDistrictBlocks);

    private static void Run(string name, int blocks)
    {
        GameStatics.Reset();
        var world = new World();
        var scene = new SceneDefinition(SceneNames.GamePlayIndex, [SceneNames.GamePlay], w => GamePlayScene.Build(w, blocks));
        world.Scenes.Register(scene);
        world.Store.WriteInt("Level", 3);
        world.Store.WriteString("ModeSelected", "Pick");
        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(scene);
        var objects = world.Objects.Count;
        var stats = FrameStats.Measure(() => world.Tick(1f / 60f), frames: 1_200, warmup: 60);
        Console.WriteLine(stats.Line(name, $"objects={objects}"));
    }
}
