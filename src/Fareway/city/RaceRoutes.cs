using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.City;

/// <summary>
/// The opponent's two legs of a race level on the road graph: from its start beside the player, turning
/// right at the first crossing, to its pick-up zone, and from there to its drop zone. Each leg ends just
/// past the middle of its zone, so the AI driver, which brakes to a stop at the end of a route, pulls up
/// inside it rather than driving through.
/// </summary>
public static class RaceRoutes
{
    /// <summary>How far past the middle of a zone a leg ends.</summary>
    public const float PastZoneMiddle = 2f;

    public static List<Vector3> ToPick(CityPlan plan, RoadGraph roads, RaceLevelPlan level)
    {
        var start = level.Player.Start;
        var turn = level.OpponentFirstTurn;
        if (!plan.IsNode(turn.X, turn.Z))
        {
            return [];
        }

        var corner = CityPlan.Node(start.To.X, start.To.Z);
        var inDirection = start.Heading;
        var outDirection = Vector3.Normalize(CityPlan.Node(turn.X, turn.Z) - corner);
        var points = new List<Vector3>
        {
            // Straight on along its own line to the crossing, then across into the left-hand lane of the street on the right.
            corner - inDirection * LaneRoute.CornerInset + CityPlan.LeftOf(inDirection) * RaceLevelPlan.OpponentStartOffset,
            corner + outDirection * LaneRoute.CornerInset + CityPlan.LeftOf(outDirection) * CityPlan.LaneOffset,
        };
        var rest = Leg(plan, roads, new StreetSpot(start.To, turn, 0), level.OpponentPick);
        if (rest.Count == 0)
        {
            return [];
        }

        points.AddRange(rest);
        return points;
    }

    public static List<Vector3> ToDrop(CityPlan plan, RoadGraph roads, RaceLevelPlan level) => Leg(plan, roads, level.OpponentPick, level.OpponentDrop);

    /// <summary>A drive from one street to a spot, ending just past the spot instead of running on to the end of its street.</summary>
    private static List<Vector3> Leg(CityPlan plan, RoadGraph roads, StreetSpot from, StreetSpot target)
    {
        var points = CityRoutes.Plan(plan, roads, from, target);
        if (points.Count < 2)
        {
            return [];
        }

        points.RemoveRange(points.Count - 2, 2);
        points.Add(target.Lane + target.Heading * PastZoneMiddle);
        return points;
    }
}
