using Fareway.Mission;
using Fareway.Scenes;

namespace Fareway.Tests.Race;

/// <summary>One level of the real race scene with the autopilot on: one world, stepped until the mission ends.</summary>
internal sealed class RaceRun
{
    /// <summary>Simulated seconds a run may take before the test gives up (the longest countdown is well under this).</summary>
    public const double RunLimit = 200;

    public RaceRun(int level, bool slow = false, int playerCar = 0, int? countdown = null, bool autopilot = true)
    {
        Game = new GameWorld();
        var world = Game.World;
        GameScenes.Register(world);
        world.Store.WriteInt("Level", level);
        world.Store.WriteString("ModeSelected", "Race");
        world.Store.WriteInt("RaceLevelPassed", level);
        world.Store.WriteInt("PlayerCar", playerCar);
        var autoplay = world.GetSystem<AutoplayState>();
        autoplay.Enabled = autopilot;
        autoplay.Slow = slow;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.Racing)!);
        if (countdown is { } seconds)
        {
            Hud.raceModeLevelsTime = [.. Enumerable.Repeat(seconds, RaceLevels.Plans.Length)];
        }
    }

    public GameWorld Game { get; }

    public global::Fareway.Hud.playUI Hud => Game.World.FindComponent<global::Fareway.Hud.playUI>()!;

    /// <summary>Seconds the play panel, the driving controls and the brief take to come in.</summary>
    public void Settle() => Game.StepSeconds(3);

    public AutoplayOutcome? Play()
    {
        var state = Game.World.GetSystem<AutoplayState>();
        Game.StepUntil(() => state.Outcome is not null, RunLimit);
        return state.Outcome;
    }
}
