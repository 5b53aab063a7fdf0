using System.Numerics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// The roads of a town for route planning: nodes (junctions and bends) joined by directed lanes.
/// <see cref="Route(Vector3, Vector3)"/> gives the shortest drive (A*, straight-line estimate) from a
/// position to a target as a list of points an <see cref="AiDriver"/> can follow.
/// </summary>
public sealed class RoadGraph
{
    private readonly List<Vector3> nodes = [];
    private readonly List<List<(int To, float Cost)>> lanes = [];

    public int NodeCount => nodes.Count;

    public Vector3 this[int node] => nodes[node];

    public int AddNode(Vector3 position)
    {
        nodes.Add(position);
        lanes.Add([]);
        return nodes.Count - 1;
    }

    /// <summary>A one-way lane from <paramref name="from"/> to <paramref name="to"/>, costing its length unless given.</summary>
    public void AddLane(int from, int to, float? cost = null)
    {
        if ((uint)from >= (uint)nodes.Count || (uint)to >= (uint)nodes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(from), "Both ends must be nodes of the graph.");
        }

        lanes[from].Add((to, cost ?? Vector3.Distance(nodes[from], nodes[to])));
    }

    /// <summary>A two-way road: a lane each way.</summary>
    public void AddRoad(int a, int b)
    {
        AddLane(a, b);
        AddLane(b, a);
    }

    public IReadOnlyList<(int To, float Cost)> LanesFrom(int node) => lanes[node];

    /// <summary>The node nearest to <paramref name="position"/>, or -1 for an empty graph.</summary>
    public int NearestNode(Vector3 position)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < nodes.Count; i++)
        {
            var d = Vector3.DistanceSquared(nodes[i], position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The cheapest chain of nodes from <paramref name="start"/> to <paramref name="goal"/>, both included; null when none leads there.</summary>
    public List<int>? FindPath(int start, int goal)
    {
        if ((uint)start >= (uint)nodes.Count || (uint)goal >= (uint)nodes.Count)
        {
            return null;
        }

        var cost = new float[nodes.Count];
        var from = new int[nodes.Count];
        var closed = new bool[nodes.Count];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(from, -1);
        cost[start] = 0;
        var open = new PriorityQueue<int, (float, int)>();
        var order = 0;
        open.Enqueue(start, (Vector3.Distance(nodes[start], nodes[goal]), order++));
        while (open.TryDequeue(out var node, out _))
        {
            if (closed[node])
            {
                continue;
            }

            if (node == goal)
            {
                var path = new List<int>();
                for (var n = goal; n != -1; n = from[n])
                {
                    path.Add(n);
                }

                path.Reverse();
                return path;
            }

            closed[node] = true;
            foreach (var (to, laneCost) in lanes[node])
            {
                var next = cost[node] + laneCost;
                if (!closed[to] && next < cost[to])
                {
                    cost[to] = next;
                    from[to] = node;
                    open.Enqueue(to, (next + Vector3.Distance(nodes[to], nodes[goal]), order++));
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Points to drive from <paramref name="position"/> to <paramref name="target"/>: the nodes of the shortest
    /// path between the nodes nearest to each, then the target itself. Empty when no road leads there.
    /// </summary>
    public List<Vector3> Route(Vector3 position, Vector3 target)
    {
        var route = new List<Vector3>();
        var path = FindPath(NearestNode(position), NearestNode(target));
        if (path is null)
        {
            return route;
        }

        foreach (var node in path)
        {
            route.Add(nodes[node]);
        }

        if (Vector3.Distance(route[^1], target) > 0.5f)
        {
            route.Add(target);
        }

        return route;
    }
}
