using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.City;

/// <summary>
/// Plans drives through the district on its road graph the way a taxi driver would: always onward from
/// the intersection ahead, never turning back on the street it came along, ending on the target street
/// in its direction of travel.
/// </summary>
public static class CityRoutes
{
    /// <summary>
    /// The left-lane points from the car's street (heading <paramref name="from"/>.From to .To) to the
    /// spot <paramref name="target"/> and on to the end of its street; empty when no route exists.
    /// </summary>
    public static List<Vector3> Plan(CityPlan plan, RoadGraph roads, StreetSpot from, StreetSpot target)
    {
        var nodes = NodePath(plan, roads, from.From, from.To, target.From, target.To);
        if (nodes is null)
        {
            return [];
        }

        var points = LaneRoute.Points(nodes);
        // Drive through the target spot and a little past it, so its trigger is crossed whatever the car's length.
        var last = points.Count > 0 ? points[^1] : target.Lane;
        points.RemoveAt(points.Count - 1);
        points.Add(target.Lane);
        points.Add(last);
        return points;
    }

    /// <summary>Intersections from <paramref name="behind"/> via <paramref name="ahead"/> to <paramref name="goalTo"/>, entering it from <paramref name="goalFrom"/>, with no U-turns.</summary>
    public static List<(int X, int Z)>? NodePath(CityPlan plan, RoadGraph roads, (int X, int Z) behind, (int X, int Z) ahead, (int X, int Z) goalFrom, (int X, int Z) goalTo)
    {
        var start = (Node: Id(plan, ahead), Prev: Id(plan, behind));
        var goal = (Node: Id(plan, goalTo), Prev: Id(plan, goalFrom));
        var distance = new Dictionary<(int Node, int Prev), float> { [start] = 0 };
        var came = new Dictionary<(int Node, int Prev), (int Node, int Prev)>();
        var queue = new PriorityQueue<(int Node, int Prev), float>();
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out var state, out var cost))
        {
            if (state == goal)
            {
                var path = new List<(int X, int Z)>();
                for (var s = state; ; s = came[s])
                {
                    path.Add(At(plan, s.Node));
                    if (s == start)
                    {
                        break;
                    }
                }

                path.Add(At(plan, start.Prev));
                path.Reverse();
                return path;
            }

            if (cost > distance[state])
            {
                continue;
            }

            var lanes = roads.LanesFrom(state.Node);
            for (var lane = 0; lane < lanes.Count; lane++)
            {
                var (next, laneCost) = lanes[lane];
                if (next == state.Prev)
                {
                    continue;
                }

                var nextState = (next, state.Node);
                var nextCost = cost + laneCost;
                if (!distance.TryGetValue(nextState, out var known) || nextCost < known)
                {
                    distance[nextState] = nextCost;
                    came[nextState] = state;
                    queue.Enqueue(nextState, nextCost);
                }
            }
        }

        return null;
    }

    /// <summary>Length of a route's points, from the car's position.</summary>
    public static float Length(Vector3 start, IReadOnlyList<Vector3> points)
    {
        var total = 0f;
        var previous = start;
        foreach (var p in points)
        {
            total += Vector3.Distance(previous, p);
            previous = p;
        }

        return total;
    }

    private static int Id(CityPlan plan, (int X, int Z) node) => plan.NodeId(node.X, node.Z);

    private static (int X, int Z) At(CityPlan plan, int id) => plan.NodeAt(id);
}
