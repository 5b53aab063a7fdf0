/*
 * Plays the city taxi scene to its outcome with the autopilot, once for each numbered job and once
 * as a free ride. Load prepares a fresh world for both, and the tests then step it within a limit
 * of simulated seconds and check the outcome and what was stored.
 */
using Fareway.Mission;
using Fareway.Scenes;

namespace Fareway.Tests.Scenes;

/// <summary>Whole taxi jobs and a city route in the "CityTaxi" scene, played by the autopilot through the car's controls and the pointer.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TaxiMissionRunTests
{
    /// <summary>
    /// Jobs count from 1 while the countdown table counts from 0, so job 1 is checked against entry
    /// 0.
    /// </summary>
    public static TheoryData<int> Jobs() => [.. Enumerable.Range(1, 15)];

    [Theory]
    [MemberData(nameof(Jobs))]
    public void Every_job_is_won_within_its_countdown(int level)
    {
        var game = Load(mode: 1, level);

        Assert.True(game.StepUntil(() => game.World.GetSystem<AutoplayState>().Outcome is not null, 400));

        Assert.Equal(AutoplayOutcome.Won, game.World.GetSystem<AutoplayState>().Outcome);
        var taxi = game.World.FindWithTag("Player")!.Get<PlayerController>()!;
        Assert.InRange(taxi.TimeLeftSeconds, 1, PlayerController.LevelCountdowns[level - 1] - 1);
        Assert.Equal(level, game.World.Store.ReadInt("cityLevelPassed"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_free_ride_route_is_served_to_its_last_fare()
    {
        var game = Load(mode: 0, level: 0);

        Assert.True(game.StepUntil(() => game.World.GetSystem<AutoplayState>().Outcome is not null, 600));

        Assert.Equal(AutoplayOutcome.Won, game.World.GetSystem<AutoplayState>().Outcome);
        // The 500 is not stored by Load; six fares come on top, so a missed or repeated payment
        // breaks the equality.
        Assert.Equal(500 + 6 * Fareway.Scenes.Taxi.TaxiSceneBuilder.RouteFare, game.World.Store.ReadInt("TotalCoins"));
        Assert.Empty(game.Errors);
    }

    private static GameWorld Load(int mode, int level)
    {
        var game = new GameWorld();
        var world = game.World;
        world.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        GameScenes.Register(world);
        // Mode, level and autopilot are set before LoadNow, so they are in place while the scene
        // is built.
        world.Store.WriteInt("Mode", mode);
        world.Store.WriteInt("Level", level);
        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.CityTaxi)!);
        return game;
    }
}
