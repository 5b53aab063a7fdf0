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

    private static bool warmedUp;

    public static void Run() => Run("frame-gameplay", GamePlayScene.DistrictBlocks);

    public static void RunLarge() => Run("frame-gameplay-large", LargeDistrictBlocks);

    private static void Run(string name, int blocks)
    {
        // The first run of a process would otherwise time the runtime recompiling the hot code at full
        // quality, and only its slowest frames would show it: whichever variant ran first looked worse.
        if (!warmedUp)
        {
            warmedUp = true;
            var warm = Drive(GamePlayScene.DistrictBlocks);
            for (var i = 0; i < 1_200; i++)
            {
                warm.Tick(1f / 60f);
            }
        }

        var world = Drive(blocks);
        var objects = world.Objects.Count;
        var stats = FrameStats.Measure(() => world.Tick(1f / 60f), frames: 1_200, warmup: 60);
        Console.WriteLine(stats.Line(name, $"objects={objects}"));
    }

    /// <summary>A world at level 3 of the scene on a district of <paramref name="blocks"/> blocks a side, the autopilot about to set off.</summary>
    private static World Drive(int blocks)
    {
        GameStatics.Reset();
        var world = new World();
        var scene = new SceneDefinition(SceneNames.GamePlayIndex, [SceneNames.GamePlay], w => GamePlayScene.Build(w, blocks));
        world.Scenes.Register(scene);
        world.Store.WriteInt("Level", 3);
        world.Store.WriteString("ModeSelected", "Pick");
        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(scene);
        return world;
    }
}
