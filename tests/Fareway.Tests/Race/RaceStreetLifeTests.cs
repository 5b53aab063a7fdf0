/*
 * Loads race levels without the autopilot, plans the same district again to find the lanes both
 * taxis use, and measures how far each vehicle is from the nearest of them after one frame.
 * Walkers only have to be present; their distance is not measured.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Scenes;
using Fareway.Scenes.City;
using Fareway.Street;

namespace Fareway.Tests.Race;

/// <summary>The race district has the city's traffic and walkers, with none of them on either taxi's drive.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RaceStreetLifeTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void Traffic_drives_the_race_district_off_both_taxis_routes(int level)
    {
        var run = new RaceRun(level, autopilot: false);
        var game = run.Game;
        game.Step();
        var city = new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed);
        var lanes = StreetLoops.RaceLanes(city, CityBuilder.RoadGraphOf(city), RaceLevels.Plans[level]);

        var movers = game.World.FindComponents<trafficNew>();
        // With no vehicles the loop below would pass without checking anything.
        Assert.Contains(movers, m => m.IsVehicle);
        Assert.Contains(movers, m => m.IsWalker);
        foreach (var car in movers.Where(m => m.IsVehicle))
        {
            var nearest = lanes.Min(l => DistanceToLane(car.Transform.Position, l));
            Assert.True(nearest > 1.5f, $"{car.Object.Name} drives a lane of a taxi's route");
        }

        Assert.Empty(game.Errors);
    }

    private static float DistanceToLane(Vector3 p, DirectedStreet lane)
    {
        var from = CityPlan.LanePoint(lane.From, lane.To, 0);
        var to = CityPlan.LanePoint(lane.From, lane.To, 1);
        var along = to - from;
        // The nearest point is kept within the middle 70% of the lane, so cars crossing at its
        // ends are not counted as on it. On a lane of 100, a car at 95 is measured to 85 and reads
        // at least 10.
        var t = Math.Clamp(Vector3.Dot(p - from, along) / along.LengthSquared(), 0.15f, 0.85f);
        return Vector3.Distance(p with { Y = 0 }, from + along * t);
    }
}
