using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.Terrain;

/// <summary>
/// Lays the dirt roads of a generated map. It places the villages, levels their squares, joins them with
/// the shortest tree of roads plus a few more for loops, routes each road over the ground along gentle
/// slopes (<see cref="SlopeRouter"/>), rounds off its corners, eases its climb, presses it into the ground,
/// and makes the road graph. All of it runs on one thread in a fixed order, so a map gives the same roads
/// whatever made the map or how many threads did.
/// </summary>
public sealed class DirtRoadBuilder
{
    /// <summary>Half the flat top of a road, metres.</summary>
    public float HalfWidth = 3.2f;

    /// <summary>The verge over which a road eases back into the ground, metres.</summary>
    public float Verge = 5f;

    /// <summary>Metres between road-graph nodes along a road.</summary>
    public float NodeSpacing = 9f;

    /// <summary>Roads beyond the tree that joins every village, for loops (the shortest first).</summary>
    public int ExtraRoads = 3;

    /// <summary>Longest straight distance between two villages an extra road is laid for, metres.</summary>
    public float ExtraReach = 260f;

    public VillagePlanner Villages = new();

    /// <summary>Share of the work done, 0..1, for a loading bar (written by the building thread).</summary>
    public float Progress => Volatile.Read(ref progress);

    private float progress;

    /// <summary>
    /// Builds the roads on <paramref name="ground"/>, whose heights it carves. <paramref name="aborted"/>
    /// is asked between roads; when it says so the build stops and returns null.
    /// </summary>
    public DirtRoadMap? Build(GroundGrid ground, Func<bool>? aborted = null)
    {
        aborted ??= static () => false;
        Volatile.Write(ref progress, 0f);
        var villages = Villages.Plan(ground);
        if (villages.Count < 2)
        {
            throw new InvalidOperationException($"the map has room for {villages.Count} village(s); roads need at least two");
        }

        // Squares first, so the roads are routed over the levelled ground and meet each square at its height.
        var squares = new GroundCarver(ground);
        foreach (var village in villages)
        {
            squares.Disc(village.Centre, village.Radius * 0.55f, village.Radius * 0.8f);
        }

        squares.Apply();
        villages = villages.Select(v => v with { Centre = ground.OnGround(v.Centre.X, v.Centre.Z) }).ToList();

        var router = new SlopeRouter(ground) { DryMargin = 1.5f };
        var pairs = Links(villages);
        var lines = new List<(int From, int To, List<Vector3> Line)>();
        for (var k = 0; k < pairs.Count; k++)
        {
            if (aborted())
            {
                return null;
            }

            var (a, b) = pairs[k];
            var path = router.Route(villages[a].Centre, villages[b].Centre);
            Volatile.Write(ref progress, 0.9f * (k + 1) / pairs.Count);
            if (path is null)
            {
                continue;
            }

            path[0] = villages[a].Centre;
            path[^1] = villages[b].Centre;
            var line = Surface(ground, RoadLine.Resample(RoadLine.Smooth(path, 2, 4), 2f), villages[a].Centre.Y, villages[b].Centre.Y);
            router.MarkShared(line);
            lines.Add((a, b, line));
        }

        var carver = new GroundCarver(ground);
        foreach (var village in villages)
        {
            carver.Disc(village.Centre, 7f, 6f);
        }

        foreach (var (_, _, line) in lines)
        {
            carver.Road(line, HalfWidth, Verge);
        }

        carver.Apply();

        var graph = new RoadGraph();
        var villageNodes = villages.Select(v => graph.AddNode(v.Centre)).ToList();
        var roads = new List<DirtRoad>();
        foreach (var (from, to, line) in lines)
        {
            var points = RoadLine.Resample(line, NodeSpacing);
            var nodes = new List<int> { villageNodes[from] };
            for (var i = 1; i < points.Count - 1; i++)
            {
                nodes.Add(graph.AddNode(points[i]));
            }

            nodes.Add(villageNodes[to]);
            for (var i = 1; i < nodes.Count; i++)
            {
                graph.AddRoad(nodes[i - 1], nodes[i]);
            }

            roads.Add(new DirtRoad(from, to, line, nodes));
        }

        JoinRoadsRunningTogether(graph, roads, villageNodes.Count);
        Volatile.Write(ref progress, 1f);
        return new DirtRoadMap { Ground = ground, Villages = villages, Roads = roads, Graph = graph, VillageNodes = villageNodes, HalfWidth = HalfWidth };
    }

    /// <summary>The village pairs to join: the shortest tree over all of them, then the shortest other pairs within reach.</summary>
    private List<(int A, int B)> Links(IReadOnlyList<VillageSite> villages)
    {
        float Distance(int a, int b) => Vector2.Distance(RoadLine.Flat(villages[a].Centre), RoadLine.Flat(villages[b].Centre));
        var links = new List<(int, int)>();
        var joined = new List<int> { 0 };
        while (joined.Count < villages.Count)
        {
            var best = (A: -1, B: -1, D: float.PositiveInfinity);
            foreach (var a in joined)
            {
                for (var b = 0; b < villages.Count; b++)
                {
                    if (!joined.Contains(b) && Distance(a, b) < best.D)
                    {
                        best = (a, b, Distance(a, b));
                    }
                }
            }

            links.Add((best.A, best.B));
            joined.Add(best.B);
        }

        var extras = new List<(int A, int B, float D)>();
        for (var a = 0; a < villages.Count; a++)
        {
            for (var b = a + 1; b < villages.Count; b++)
            {
                if (!links.Contains((a, b)) && !links.Contains((b, a)) && Distance(a, b) <= ExtraReach)
                {
                    extras.Add((a, b, Distance(a, b)));
                }
            }
        }

        links.AddRange(extras.OrderBy(e => e.D).ThenBy(e => e.A).ThenBy(e => e.B).Take(ExtraRoads).Select(e => (e.A, e.B)));
        return links;
    }

    /// <summary>The line at its surface's height: the ground under it, its rises and dips eased over some twenty metres.</summary>
    private static List<Vector3> Surface(GroundGrid ground, List<Vector3> line, float fromHeight, float toHeight)
    {
        var heights = line.Select(p => ground.HeightAt(p.X, p.Z)).ToArray();
        heights[0] = fromHeight;
        heights[^1] = toHeight;
        for (var pass = 0; pass < 3; pass++)
        {
            var next = (float[])heights.Clone();
            for (var i = 1; i < heights.Length - 1; i++)
            {
                var reach = Math.Min(5, Math.Min(i, heights.Length - 1 - i));
                var sum = 0f;
                for (var k = -reach; k <= reach; k++)
                {
                    sum += heights[i + k];
                }

                next[i] = sum / (2 * reach + 1);
            }

            heights = next;
        }

        return line.Select((p, i) => p with { Y = heights[i] }).ToList();
    }

    /// <summary>Where a road runs along or across another, a short link both ways between their nearest nodes, so a route can change road there.</summary>
    private static void JoinRoadsRunningTogether(RoadGraph graph, List<DirtRoad> roads, int villageNodeCount)
    {
        for (var a = 0; a < roads.Count; a++)
        {
            for (var b = a + 1; b < roads.Count; b++)
            {
                foreach (var na in roads[a].Nodes)
                {
                    if (na < villageNodeCount)
                    {
                        continue;
                    }

                    var best = -1;
                    var bestDistance = 4.5f;
                    foreach (var nb in roads[b].Nodes)
                    {
                        var d = Vector3.Distance(graph[na], graph[nb]);
                        if (nb >= villageNodeCount && d < bestDistance)
                        {
                            best = nb;
                            bestDistance = d;
                        }
                    }

                    if (best >= 0)
                    {
                        graph.AddRoad(na, best);
                    }
                }
            }
        }
    }
}
