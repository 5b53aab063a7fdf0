using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.City;

/// <summary>
/// The streets of a plan as a graph of lanes a car can follow point by point: every street has one lane
/// each way on its left-hand side, from where it leaves one intersection to where it meets the next, and
/// every intersection joins each lane coming in to each lane going out but the one back (a U-turn is
/// only taken at a dead end). A drive along the graph's nodes keeps left and cuts each corner on its own
/// side, as <see cref="LaneRoute"/> does for the district's autopilot.
/// </summary>
public static class CityLanes
{
    public static RoadGraph Graph(CityPlan plan)
    {
        var graph = new RoadGraph();
        var starts = new Dictionary<DirectedStreet, int>();
        var ends = new Dictionary<DirectedStreet, int>();
        foreach (var street in Streets(plan))
        {
            var from = CityPlan.Node(street.From.X, street.From.Z);
            var to = CityPlan.Node(street.To.X, street.To.Z);
            var direction = Vector3.Normalize(to - from);
            var left = CityPlan.LeftOf(direction) * CityPlan.LaneOffset;
            var start = graph.AddNode(from + direction * LaneRoute.CornerInset + left);
            var end = graph.AddNode(to - direction * LaneRoute.CornerInset + left);
            graph.AddLane(start, end);
            starts.Add(street, start);
            ends.Add(street, end);
        }

        foreach (var (incoming, end) in ends)
        {
            var turned = false;
            foreach (var next in Neighbours(plan, incoming.To))
            {
                if (next != incoming.From)
                {
                    graph.AddLane(end, starts[new DirectedStreet(incoming.To, next)]);
                    turned = true;
                }
            }

            if (!turned)
            {
                graph.AddLane(end, starts[incoming.Reversed]);
            }
        }

        return graph;
    }

    /// <summary>Every street of the plan, once each way.</summary>
    public static IEnumerable<DirectedStreet> Streets(CityPlan plan)
    {
        for (var x = 0; x < plan.NodesX; x++)
        {
            for (var z = 0; z < plan.NodesZ; z++)
            {
                foreach (var next in Neighbours(plan, (x, z)))
                {
                    yield return new DirectedStreet((x, z), next);
                }
            }
        }
    }

    /// <summary>The intersections a street leads to from <paramref name="node"/>.</summary>
    public static IEnumerable<(int X, int Z)> Neighbours(CityPlan plan, (int X, int Z) node)
    {
        foreach (var (dx, dz) in Steps)
        {
            var next = (node.X + dx, node.Z + dz);
            if (plan.HasStreet(node, next))
            {
                yield return next;
            }
        }
    }

    private static readonly (int, int)[] Steps = [(1, 0), (0, 1), (-1, 0), (0, -1)];
}
