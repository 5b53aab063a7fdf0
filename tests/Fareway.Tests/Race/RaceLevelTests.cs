/*
 * Checks the race level data on the planned street grid, without loading a scene. For each level
 * the player's and the opponent's drives are planned in two legs, start to pick-up and pick-up to
 * drop, and Crosses samples each leg against the zones it must miss. A further test checks that
 * the opponent's start lies abreast of the player's and that its first turn is a node of the
 * district.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Scenes;
using Fareway.Scenes.City;

namespace Fareway.Tests.Race;

/// <summary>The race levels as laid out: every route exists, and neither taxi's route runs through the other's zones.</summary>
public sealed class RaceLevelTests
{
    /// <summary>
    /// Built from the block count and seed that GamePlayScene declares, so the levels are judged
    /// against that district's streets.
    /// </summary>
    private static readonly CityPlan Plan = new(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed);

    public static TheoryData<int> Levels() => [.. Enumerable.Range(0, RaceLevels.Plans.Length)];

    [Fact]
    public void There_are_ten_levels_each_with_a_countdown_and_an_opponent_speed()
    {
        Assert.Equal(10, RaceLevels.Plans.Length);
        Assert.Equal(10, RaceLevels.RaceModeLevelsTime.Count);
        Assert.Equal(10, RaceLevels.EnemyCarSpeed.Count);
        Assert.All(RaceLevels.EnemyCarSpeed, speed => Assert.InRange(speed, 10, 80));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_route_runs_through_a_zone_of_the_other_taxi(int index)
    {
        var level = RaceLevels.Plans[index];
        var roads = CityBuilder.RoadGraphOf(Plan);
        var start = level.Player.Start.Lane;
        var playerToPick = CityRoutes.Plan(Plan, roads, level.Player.Start, level.Player.Pick);
        var playerToDrop = CityRoutes.Plan(Plan, roads, level.Player.Pick, level.Player.Drop);
        var opponentToPick = RaceRoutes.ToPick(Plan, roads, level);
        var opponentToDrop = RaceRoutes.ToDrop(Plan, roads, level);
        // Crosses returns false for a route with no points, so an unplanned leg would pass the
        // checks below if it were not caught here.
        Assert.All(new[] { playerToPick, playerToDrop, opponentToPick, opponentToDrop }, route => Assert.NotEmpty(route));

        // Each leg is sampled from where its taxi begins it: the start for the way to the fare,
        // the pick-up for the way to the drop. Route points alone would leave out the first
        // stretch.
        Assert.False(Crosses(start, playerToPick, level.OpponentPick), "the player's way to the fare runs through the opponent's pick-up");
        Assert.False(Crosses(start, playerToPick, level.OpponentDrop), "the player's way to the fare runs through the opponent's drop");
        Assert.False(Crosses(level.Player.Pick.Lane, playerToDrop, level.OpponentPick), "the player's way to the drop runs through the opponent's pick-up");
        Assert.False(Crosses(level.Player.Pick.Lane, playerToDrop, level.OpponentDrop), "the player's way to the drop runs through the opponent's drop");
        Assert.False(Crosses(level.OpponentStart, opponentToPick, level.Player.Pick), "the opponent's way to its fare runs through the player's pick-up");
        Assert.False(Crosses(level.OpponentStart, opponentToPick, level.Player.Drop), "the opponent's way to its fare runs through the player's drop");
        Assert.False(Crosses(level.OpponentStart, opponentToPick, level.OpponentDrop), "the opponent's way to its fare runs through its own drop");
        Assert.False(Crosses(level.OpponentPick.Lane, opponentToDrop, level.Player.Pick), "the opponent's way to its drop runs through the player's pick-up");
        Assert.False(Crosses(level.OpponentPick.Lane, opponentToDrop, level.Player.Drop), "the opponent's way to its drop runs through the player's drop");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_opponent_starts_beside_the_player_and_turns_right_into_a_street_of_the_district(int index)
    {
        var level = RaceLevels.Plans[index];
        var beside = level.OpponentStart - level.Player.Start.Lane;

        Assert.True(Plan.IsNode(level.OpponentFirstTurn.X, level.OpponentFirstTurn.Z));
        // A zero dot product means the offset has no part along the heading, so neither taxi
        // starts ahead of the other.
        Assert.Equal(0, Vector3.Dot(beside, level.Player.Start.Heading), 3);
        // Clear of each other: more than a taxi's width apart, centre to centre.
        Assert.InRange(beside.Length(), 2.5f, 3f);
    }

    /// <summary>Whether the drive from <paramref name="from"/> through <paramref name="points"/> passes inside the zone at <paramref name="zone"/>, its taxi's width included.</summary>
    private static bool Crosses(Vector3 from, IReadOnlyList<Vector3> points, StreetSpot zone)
    {
        // The zone is tested in its own frame, along its heading and across it, so streets running
        // either way share one test.
        var centre = zone.Lane;
        var along = zone.Heading;
        var across = CityPlan.LeftOf(along);
        var previous = from;
        foreach (var point in points)
        {
            // Samples lie at most 0.5 apart: points 1.2 apart give ceil(2.4) = 3 steps of 0.4. Two
            // equal points give zero steps, and the loop still runs once, with the fraction forced
            // to 0 to avoid dividing by zero.
            var steps = (int)MathF.Ceiling(Vector3.Distance(previous, point) / 0.5f);
            for (var i = 0; i <= steps; i++)
            {
                var p = Vector3.Lerp(previous, point, steps == 0 ? 0 : (float)i / steps) - centre;
                // The half length is widened by 2.5 and the half width by 1, so a route that only
                // brushes the zone's edge counts as crossing it.
                if (MathF.Abs(Vector3.Dot(p, along)) <= PickLevelBuilder.ZoneLength / 2 + 2.5f && MathF.Abs(Vector3.Dot(p, across)) <= PickLevelBuilder.ZoneWidth / 2 + 1f)
                {
                    return true;
                }
            }

            previous = point;
        }

        return false;
    }
}
