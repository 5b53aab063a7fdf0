using System.Numerics;
using Fareway.City;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// Plans drives on a taxi map's road graph (nodes on the road's centre line, one-way lanes between them):
/// onward from the lane the car is on, never turning back on a road except at its dead end, keeping to
/// the left-hand lane, and ending on the target's lane in the target's direction of travel.
/// </summary>
public static class TaxiRoutePlanner
{
    /// <summary>How far before and after a bend's node the turn begins and ends, at most.</summary>
    public const float CornerInset = 5.5f;

    /// <summary>
    /// Points from <paramref name="from"/> to <paramref name="to"/> and <paramref name="beyond"/> metres on
    /// along the target's heading; empty when no road leads there.
    /// </summary>
    public static List<Vector3> Plan(RoadGraph roads, MapPose from, MapPose to, float laneOffset, float beyond)
    {
        var points = new List<Vector3>();
        var (a, b) = LaneAt(roads, from);
        var (c, d) = LaneAt(roads, to);
        if (a < 0 || c < 0)
        {
            return points;
        }

        var goalAlong = Along(roads, c, d, to.Position);
        if (a == c && b == d && goalAlong > Along(roads, a, b, from.Position) + 1f)
        {
            points.Add(to.Position + to.Heading * beyond);
            return points;
        }

        var nodes = NodePath(roads, a, b, c, d);
        if (nodes is null)
        {
            return points;
        }

        var lane = LanePoints(roads, nodes, laneOffset);
        var fromAlong = Along(roads, a, b, from.Position);
        var start = 0;
        // Drop points on the car's own lane that it has already passed.
        while (start < lane.Count && OnLane(roads, a, b, lane[start].Point) && Along(roads, a, b, lane[start].Point) < fromAlong + 2f)
        {
            start++;
        }

        for (var i = start; i < lane.Count; i++)
        {
            var (point, leg) = lane[i];
            // On the target's lane, nothing past the target: the drive ends there.
            if (leg == nodes.Count - 1 && Along(roads, c, d, point) > goalAlong - 2f)
            {
                continue;
            }

            points.Add(point);
        }

        points.Add(to.Position + to.Heading * beyond);
        return points;
    }

    /// <summary>The lane (node pair, in the direction of travel) a pose lies on, or (-1, -1) for a graph without lanes.</summary>
    public static (int From, int To) LaneAt(RoadGraph roads, MapPose pose)
    {
        var best = (From: -1, To: -1);
        var bestScore = float.PositiveInfinity;
        for (var n = 0; n < roads.NodeCount; n++)
        {
            foreach (var (to, _) in roads.LanesFrom(n))
            {
                var p = roads[n];
                var q = roads[to];
                var direction = Flat(q - p);
                if (direction.LengthSquared() < 1e-6f)
                {
                    continue;
                }

                direction = Vector3.Normalize(direction);
                var along = Math.Clamp(Vector3.Dot(Flat(pose.Position - p), direction), 0, Flat(q - p).Length());
                var distance = Flat(pose.Position - (p + direction * along)).Length();
                // A lane running the other way is a poor match, however near.
                var agreement = Vector3.Dot(direction, Flat(pose.Heading));
                var score = distance + (agreement > 0.3f ? 0 : 1000);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = (n, to);
                }
            }
        }

        return best;
    }

    /// <summary>Nodes from lane a→b to lane c→d, both lanes included, turning back only at a dead end.</summary>
    public static List<int>? NodePath(RoadGraph roads, int a, int b, int c, int d)
    {
        var start = (Node: b, Prev: a);
        var goal = (Node: d, Prev: c);
        var distance = new Dictionary<(int Node, int Prev), float>();
        var came = new Dictionary<(int Node, int Prev), (int Node, int Prev)>();
        var queue = new PriorityQueue<(int Node, int Prev), float>();
        // The start itself is left first, so a target behind the car on its own lane is reached round the block.
        Expand(roads, start, 0, distance, came, queue);
        while (queue.TryDequeue(out var state, out var cost))
        {
            if (cost > distance[state])
            {
                continue;
            }

            if (state == goal)
            {
                var path = new List<int>();
                for (var s = state; ; s = came[s])
                {
                    path.Add(s.Node);
                    if (s == start)
                    {
                        break;
                    }
                }

                path.Add(a);
                path.Reverse();
                return path;
            }

            Expand(roads, state, cost, distance, came, queue);
        }

        return null;
    }

    private static void Expand(RoadGraph roads, (int Node, int Prev) state, float cost, Dictionary<(int Node, int Prev), float> distance, Dictionary<(int Node, int Prev), (int Node, int Prev)> came, PriorityQueue<(int Node, int Prev), float> queue)
    {
        var lanes = roads.LanesFrom(state.Node);
        var deadEnd = lanes.Count == 1 && lanes[0].To == state.Prev;
        foreach (var (next, laneCost) in lanes)
        {
            if (next == state.Prev && !deadEnd)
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

    /// <summary>
    /// Left-lane points along a path of nodes: one at a node the road runs straight through, an entry and an
    /// exit at a bend, so the car cuts the corner on its own side. Each point says which leg (ending at node
    /// index i) it belongs to.
    /// </summary>
    public static List<(Vector3 Point, int Leg)> LanePoints(RoadGraph roads, IReadOnlyList<int> nodes, float laneOffset)
    {
        var points = new List<(Vector3, int)>();
        for (var i = 1; i < nodes.Count; i++)
        {
            var from = roads[nodes[i - 1]];
            var at = roads[nodes[i]];
            var inLength = Flat(at - from).Length();
            if (inLength < 1e-3f)
            {
                continue;
            }

            var inDirection = Flat(at - from) / inLength;
            var inLeft = CityPlan.LeftOf(inDirection) * laneOffset;
            var inInset = MathF.Min(CornerInset, inLength * 0.4f);
            if (i == nodes.Count - 1)
            {
                points.Add((at - inDirection * inInset + inLeft, i));
                break;
            }

            var next = roads[nodes[i + 1]];
            var outLength = Flat(next - at).Length();
            var outDirection = outLength < 1e-3f ? inDirection : Flat(next - at) / outLength;
            if (Vector3.Dot(inDirection, outDirection) > 0.97f)
            {
                points.Add((at + inLeft, i));
            }
            else
            {
                var outLeft = CityPlan.LeftOf(outDirection) * laneOffset;
                var outInset = MathF.Min(CornerInset, outLength * 0.4f);
                if (Vector3.Dot(inDirection, outDirection) < -0.9f)
                {
                    // Turning back at a dead end: round the end of the road, across to the other lane.
                    points.Add((at - inDirection * inInset + inLeft, i));
                    points.Add((at + inDirection * 2f, i));
                    points.Add((at + outDirection * outInset + outLeft, i + 1));
                }
                else
                {
                    points.Add((at - inDirection * inInset + inLeft, i));
                    points.Add((at + outDirection * outInset + outLeft, i + 1));
                }
            }
        }

        return points;
    }

    private static float Along(RoadGraph roads, int a, int b, Vector3 point)
    {
        var direction = Flat(roads[b] - roads[a]);
        return direction.LengthSquared() < 1e-6f ? 0 : Vector3.Dot(Flat(point - roads[a]), Vector3.Normalize(direction));
    }

    private static bool OnLane(RoadGraph roads, int a, int b, Vector3 point)
    {
        var along = Along(roads, a, b, point);
        return along >= -1f && along <= Flat(roads[b] - roads[a]).Length() + 1f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
