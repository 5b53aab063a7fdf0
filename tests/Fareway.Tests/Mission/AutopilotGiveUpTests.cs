/*
 * Writes one selection the level cannot start with, loads the gameplay scene with the autopilot
 * switched on, and steps the world until an outcome appears. The store and the enabled flag must
 * both be set before the load, because the scene starts from them.
 */
using Fareway.Mission;
using Fareway.Scenes;

namespace Fareway.Tests.Mission;

/// <summary>The autopilot on a level that cannot start: it reports a lost run at once instead of waiting out its time limit.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AutopilotGiveUpTests
{
    [Theory]
    [InlineData("Level", 12)]
    [InlineData("Level", -1)]
    [InlineData("PlayerCar", 7)]
    [InlineData("PlayerCar", -2)]
    public void A_level_that_cannot_start_is_lost_within_seconds_with_a_few_lines_of_log(string key, int value)
    {
        var game = new GameWorld();
        var world = game.World;
        GameScenes.Register(world);
        world.Store.WriteString("ModeSelected", "Pick");
        world.Store.WriteInt(key, value);
        var state = world.GetSystem<AutoplayState>();
        state.Enabled = true;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);

        Assert.True(game.StepUntil(() => state.Outcome is not null, 60), "the autopilot is still waiting");

        Assert.Equal(AutoplayOutcome.Lost, state.Outcome);
        // The 60 seconds above only stop a hung test; this bound is the real limit, with 0.1 s of
        // slack for frames.
        Assert.True(game.Host.Elapsed <= Autopilot.StartGraceSeconds + 0.1, $"gave up only after {game.Host.Elapsed:F1} s");
        Assert.Single(game.Errors, e => e.StartsWith("autopilot: giving up", StringComparison.Ordinal));

        // Another minute of stepping would expose a message logged every frame.
        game.StepSeconds(60);
        Assert.InRange(game.Errors.Count(), 1, 8);
    }
}
