using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.City;

/// <summary>
/// Shortest drives over a road graph whose lanes are one way each (a city's lanes, or a track's), from a car
/// on one lane to a spot on another: the car's lane is the one nearest it that runs the way it faces, the
/// target's the one nearest the target (running its way when a heading is given). Plans into a list the
/// caller keeps and without allocating, so it can run while the game plays.
/// </summary>
public sealed class RoadRouter
{
    /// <summary>How much a lane running against the car's heading counts as farther away, in metres.</summary>
    public const float AgainstPenalty = 25f;

    /// <summary>How much farther a lane at right angles to the car counts, in metres (a lane at an angle, in proportion).</summary>
    public const float TurnPenalty = 4f;

    private readonly RoadGraph roads;
    private readonly int[] laneFrom;
    private readonly int[] laneTo;
    private readonly float[] laneCost;
    private readonly int[] firstLane;
    private readonly float[] cost;
    private readonly int[] cameBy;
    private readonly bool[] done;
    private readonly PriorityQueue<int, float> open;

    public RoadRouter(RoadGraph roads)
    {
        this.roads = roads;
        var count = 0;
        for (var n = 0; n < roads.NodeCount; n++)
        {
            count += roads.LanesFrom(n).Count;
        }

        laneFrom = new int[count];
        laneTo = new int[count];
        laneCost = new float[count];
        firstLane = new int[roads.NodeCount + 1];
        var i = 0;
        for (var n = 0; n < roads.NodeCount; n++)
        {
            firstLane[n] = i;
            foreach (var (to, laneCostOf) in roads.LanesFrom(n))
            {
                laneFrom[i] = n;
                laneTo[i] = to;
                laneCost[i] = laneCostOf;
                i++;
            }
        }

        firstLane[roads.NodeCount] = i;
        cost = new float[roads.NodeCount];
        cameBy = new int[roads.NodeCount];
        done = new bool[roads.NodeCount];
        open = new PriorityQueue<int, float>(count + 1);
    }

    public RoadGraph Roads => roads;

    public int LaneCount => laneFrom.Length;

    /// <summary>The lane a car at <paramref name="position"/> facing <paramref name="heading"/> is on, and how far along it (0..1); -1 for a graph without lanes.</summary>
    public (int Lane, float T) Locate(Vector3 position, Vector3? heading)
    {
        var best = -1;
        var bestT = 0f;
        var bestScore = float.PositiveInfinity;
        var flat = heading is { } h ? Flat(h) : Vector3.Zero;
        for (var lane = 0; lane < laneFrom.Length; lane++)
        {
            var a = roads[laneFrom[lane]];
            var b = roads[laneTo[lane]];
            var t = Along(a, b, position);
            var score = FlatDistance(Vector3.Lerp(a, b, t), position);
            if (heading is not null && flat.LengthSquared() > 1e-8f)
            {
                // Of lanes as near, the one running most nearly the car's way: in a junction, straight on rather than a turn.
                var along = Flat(b - a);
                var alignment = along.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(along), Vector3.Normalize(flat)) : 0;
                score += alignment < 0 ? AgainstPenalty : (1 - alignment) * TurnPenalty;
            }

            if (score < bestScore)
            {
                bestScore = score;
                best = lane;
                bestT = t;
            }
        }

        return (best, bestT);
    }

    /// <summary>
    /// Fills <paramref name="points"/> with the drive from the car to the target: the car's own position, the
    /// graph's nodes on the way, and the target's spot on its lane. Returns the drive's length, or -1 (and no
    /// points) when no lane leads there.
    /// </summary>
    public float Plan(Vector3 position, Vector3 heading, Vector3 target, Vector3? targetHeading, List<Vector3> points)
    {
        points.Clear();
        var (startLane, startT) = Locate(position, heading);
        var (goalLane, goalT) = Locate(target, targetHeading);
        if (startLane < 0 || goalLane < 0)
        {
            return -1;
        }

        var goalPoint = Vector3.Lerp(roads[laneFrom[goalLane]], roads[laneTo[goalLane]], goalT);
        points.Add(position);
        if (startLane == goalLane && goalT >= startT)
        {
            points.Add(goalPoint);
            return FlatDistance(position, goalPoint);
        }

        var startNode = laneTo[startLane];
        var goalNode = laneFrom[goalLane];
        if (!Search(startNode, goalNode))
        {
            points.Clear();
            return -1;
        }

        // The nodes from the goal back to the start, written in reverse after the car's position.
        var first = points.Count;
        for (var n = goalNode; ; n = laneFrom[cameBy[n]])
        {
            points.Add(roads[n]);
            if (n == startNode)
            {
                break;
            }
        }

        points.Reverse(first, points.Count - first);
        points.Add(goalPoint);
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            length += FlatDistance(points[i - 1], points[i]);
        }

        return length;
    }

    /// <summary>Dijkstra from <paramref name="start"/>; true when <paramref name="goal"/> was reached (its chain is in cameBy).</summary>
    private bool Search(int start, int goal)
    {
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(done, false);
        open.Clear();
        cost[start] = 0;
        cameBy[start] = -1;
        open.Enqueue(start, 0);
        while (open.TryDequeue(out var node, out var known))
        {
            if (done[node] || known > cost[node])
            {
                continue;
            }

            if (node == goal)
            {
                return true;
            }

            done[node] = true;
            for (var lane = firstLane[node]; lane < firstLane[node + 1]; lane++)
            {
                var to = laneTo[lane];
                var next = known + laneCost[lane];
                if (!done[to] && next < cost[to])
                {
                    cost[to] = next;
                    cameBy[to] = lane;
                    open.Enqueue(to, next);
                }
            }
        }

        return false;
    }

    private static float Along(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = Flat(b - a);
        var lengthSquared = ab.LengthSquared();
        return lengthSquared <= 1e-6f ? 0 : Math.Clamp(Vector3.Dot(Flat(p - a), ab) / lengthSquared, 0, 1);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();
}
