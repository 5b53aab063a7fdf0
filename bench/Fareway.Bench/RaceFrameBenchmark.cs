using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Scenes;

namespace Fareway.Bench;

/// <summary>
/// The race scene without a window: the world's whole frame (behaviours, physics, animation, HUD logic)
/// on level 9 while both taxis drive their fares to their drops, the autopilot at the player's wheel and
/// the AI driver at the opponent's. Timing starts a second after the opponent's fare is seated, when both
/// are on their way, and ends before the first of them arrives.
/// </summary>
public static class RaceFrameBenchmark
{
    public const int Level = 9;

    private const float Frame = 1f / 60f;

    public static void Run()
    {
        GameStatics.Reset();
        var world = new World();
        GameScenes.Register(world);
        world.Store.WriteInt("Level", Level);
        world.Store.WriteString("ModeSelected", "Race");
        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.Racing)!);
        var objects = world.Objects.Count;
        for (var frame = 0; frame < 60 * 60 && AIgamePlay.Instance is not { isSit: true, stopTime: false }; frame++)
        {
            world.Tick(Frame);
        }

        var stats = FrameStats.Measure(() => world.Tick(Frame), frames: 900, warmup: 60);
        if (gamePlay.Instance is not { HasFare: true, Delivered: false } || AIgamePlay.Instance is not { isSit: true, isDrop: false })
        {
            Console.Error.WriteLine("frame-racing: a taxi was not on its way to its drop for the whole measurement");
        }

        Console.WriteLine(stats.Line("frame-racing", $"objects={objects}"));
    }
}
