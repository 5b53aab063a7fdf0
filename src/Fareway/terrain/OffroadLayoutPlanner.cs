using System.Numerics;
using Fareway.City;

namespace Fareway.Terrain;

/// <summary>
/// Places the taxi game on the dirt roads: stops (pick-ups, drops, fares' places) on road nodes at the
/// villages' edges and half-way along the longer roads, the fifteen jobs growing from a short hop to a
/// cross-country ride as the levels go on (each one short enough for its countdown), start marks a little
/// way up the road from each pick-up and facing it, free-ride starts at the villages, the water boxes and
/// the mini-map's rectangle. Every choice is taken in a fixed order from the map alone.
/// </summary>
public sealed class OffroadLayoutPlanner
{
    /// <summary>Each level's countdown, seconds, "Level" 1..15 at index "Level" - 1.</summary>
    public static IReadOnlyList<int> Countdowns => Mission.PlayerController.LevelCountdowns;

    /// <summary>Metres of road a job may ask for each second of its countdown, with time to spare for boarding and a slow driver.</summary>
    public float MetresPerSecond = 4.5f;

    /// <summary>Metres from the start mark to the pick-up, for the first and the last level.</summary>
    public Vector2 Approach = new(70f, 200f);

    /// <summary>Metres of the ride from pick-up to drop, for the first and the last level.</summary>
    public Vector2 Ride = new(130f, 520f);

    /// <summary>Where a fare waits: this far to the side of the road's centre, metres.</summary>
    public float KerbOffset = 4.2f;

    /// <summary>How far above the road's surface a pick-up or drop pose stands, metres.</summary>
    public const float ZoneLift = 0.12f;

    public TaxiMapLayout Plan(DirtRoadMap map)
    {
        var graph = map.Graph;
        var stops = Stops(map);
        if (stops.Count < 4)
        {
            throw new InvalidOperationException($"the roads have room for {stops.Count} stops; a taxi map needs at least 4");
        }

        var distances = stops.Select(s => Distances(map, s.Node)).ToList();
        var jobs = new List<TaxiJobPlan>();
        var usedPicks = new HashSet<int>();
        var usedRides = new HashSet<(int, int)>();
        for (var level = 1; level <= TaxiMapLayout.JobCount; level++)
        {
            var t = (level - 1) / (float)(TaxiMapLayout.JobCount - 1);
            var budget = Countdowns[level - 1] * MetresPerSecond;
            var ride = MathF.Min(Ride.X + (Ride.Y - Ride.X) * t, budget * 0.7f);
            var approach = MathF.Min(Approach.X + (Approach.Y - Approach.X) * t, budget - ride);
            if (level == 10)
            {
                // The long countdown gets the long ride.
                ride = budget * 0.7f;
            }

            // Rides nearest the wanted length first; the first with a start that meets its pick-up head on is taken.
            // The taxi stops facing the way the ride leaves, and reaches the drop facing the way it came: no job
            // asks for a turn in the road, which a narrow track has no room for.
            MapPose? start = null;
            var pick = -1;
            var drop = -1;
            var leaving = Vector3.Zero;
            var arriving = Vector3.Zero;
            foreach (var (p, d) in Rides(stops, distances, ride, usedPicks, usedRides))
            {
                var way = map.Graph.FindPath(stops[p].Node, stops[d].Node)!;
                leaving = Direction(map, way[0], way[1]);
                arriving = Direction(map, way[^2], way[^1]);
                start = ChooseStart(map, distances[p], approach, stops[p].Node, leaving);
                if (start is not null)
                {
                    (pick, drop) = (p, d);
                    break;
                }
            }

            if (start is null)
            {
                throw new InvalidOperationException($"no ride for level {level} can be met head on");
            }

            usedPicks.Add(pick);
            usedRides.Add((pick, drop));
            var pickPose = stops[pick].Pose with { Heading = leaving };
            var dropPose = stops[drop].Pose with { Heading = arriving };
            jobs.Add(new TaxiJobPlan(start.Value, pickPose, stops[pick].FareStand, dropPose));
        }

        var starting = new List<MapPose>();
        for (var v = 0; v < map.Villages.Count; v++)
        {
            if (stops.FirstOrDefault(s => s.Village == v) is { } stop)
            {
                starting.Add(stop.Pose);
            }
        }

        var fares = new List<RouteFarePlan>();
        for (var k = 0; k < 6; k++)
        {
            var from = stops[(k * 5) % stops.Count];
            var to = stops[(k * 5 + stops.Count / 2) % stops.Count];
            fares.Add(new RouteFarePlan(k >= 3, k % 3 + 1, from.Pose, from.FareStand, to.Pose, to.FareStand));
        }

        var (min, max) = Bounds(map);
        return new TaxiMapLayout
        {
            StartingPoints = starting,
            Jobs = jobs,
            RouteFares = fares,
            Water = new WaterAreaPlanner().Plan(map.Ground, map.Roads),
            Roads = graph,
            MapMin = min,
            MapMax = max,
        };
    }

    /// <summary>A stop on a road: its graph node, the pose a taxi takes there, where its fare waits, and the village it belongs to (-1 out in the country).</summary>
    private sealed record Stop(int Node, MapPose Pose, Vector3 FareStand, int Village);

    private List<Stop> Stops(DirtRoadMap map)
    {
        var stops = new List<Stop>();
        var taken = new HashSet<int>();
        foreach (var road in map.Roads)
        {
            var nodes = road.Nodes;
            if (nodes.Count < 7)
            {
                continue;
            }

            // Just outside each village, and half-way along a road long enough to have a farm on it.
            var picks = new List<(int Index, int Village)> { (Flattest(map, nodes, 2, 5), road.From), (Flattest(map, nodes, nodes.Count - 6, nodes.Count - 3), road.To) };
            if (nodes.Count >= 15)
            {
                picks.Add((Flattest(map, nodes, nodes.Count / 2 - 2, nodes.Count / 2 + 2), -1));
            }

            foreach (var (index, village) in picks)
            {
                var node = nodes[index];
                if (!taken.Add(node))
                {
                    continue;
                }

                var position = map.Graph[node];
                var heading = Vector3.Normalize(RoadLine.Flat3(map.Graph[nodes[index + 1]] - map.Graph[nodes[index - 1]]));
                // The fare waits at the road's edge, on whichever side the ground is dry and flattest.
                var left = new Vector3(-heading.Z, 0, heading.X);
                var stand = Vector3.Zero;
                var flattest = float.PositiveInfinity;
                foreach (var side in new[] { 1f, -1f })
                {
                    foreach (var offset in new[] { KerbOffset, KerbOffset - 0.6f, KerbOffset + 0.8f })
                    {
                        var spot = map.Ground.OnGround(position.X + left.X * side * offset, position.Z + left.Z * side * offset);
                        var slope = map.Ground.SlopeAt(spot.X, spot.Z);
                        if (spot.Y > map.Ground.WaterLevel + 1f && slope < flattest)
                        {
                            stand = spot;
                            flattest = slope;
                        }
                    }
                }

                // A zone is drawn flat at its pose: a little above the road, it shows over the packed earth.
                stops.Add(new Stop(node, new MapPose(position + new Vector3(0, ZoneLift, 0), heading), stand, village));
            }
        }

        return stops;
    }

    /// <summary>The node between <paramref name="from"/> and <paramref name="to"/> (indices along the road) where the road is most nearly level, so a zone lies flat on it.</summary>
    private static int Flattest(DirtRoadMap map, IReadOnlyList<int> nodes, int from, int to)
    {
        var best = from;
        var bestGrade = float.PositiveInfinity;
        for (var i = Math.Max(1, from); i <= Math.Min(nodes.Count - 2, to); i++)
        {
            var step = map.Graph[nodes[i + 1]] - map.Graph[nodes[i - 1]];
            var grade = MathF.Abs(step.Y) / RoadLine.Flat(step).Length();
            if (grade < bestGrade)
            {
                best = i;
                bestGrade = grade;
            }
        }

        return best;
    }

    private static float[] Distances(DirtRoadMap map, int from)
    {
        var graph = map.Graph;
        var cost = new float[graph.NodeCount];
        Array.Fill(cost, float.PositiveInfinity);
        cost[from] = 0;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(from, 0);
        while (open.TryDequeue(out var node, out var at))
        {
            if (at > cost[node])
            {
                continue;
            }

            foreach (var (to, lane) in graph.LanesFrom(node))
            {
                if (at + lane < cost[to])
                {
                    cost[to] = at + lane;
                    open.Enqueue(to, at + lane);
                }
            }
        }

        return cost;
    }

    /// <summary>Every ride (pick-up stop, drop stop) that can be driven, nearest to <paramref name="ride"/> metres first; an unused pick-up counts 120 m nearer, so the levels tour the map.</summary>
    private static IEnumerable<(int Pick, int Drop)> Rides(List<Stop> stops, List<float[]> distances, float ride, HashSet<int> usedPicks, HashSet<(int, int)> usedRides)
    {
        var rides = new List<(float Miss, int Pick, int Drop)>();
        for (var p = 0; p < stops.Count; p++)
        {
            for (var d = 0; d < stops.Count; d++)
            {
                var length = distances[p][stops[d].Node];
                if (p == d || float.IsPositiveInfinity(length) || length < 60f || usedRides.Contains((p, d)))
                {
                    continue;
                }

                rides.Add((MathF.Abs(length - ride) + (usedPicks.Contains(p) ? 120f : 0f), p, d));
            }
        }

        rides.Sort();
        return rides.Select(r => (r.Pick, r.Drop));
    }

    /// <summary>
    /// A road node about <paramref name="approach"/> metres of road from the pick-up whose way there arrives
    /// heading <paramref name="leaving"/> (so the taxi need not turn round at the zone), facing its first step;
    /// null when none does. Nodes at villages and junctions are passed over.
    /// </summary>
    private static MapPose? ChooseStart(DirtRoadMap map, float[] fromPick, float approach, int pickNode, Vector3 leaving)
    {
        var graph = map.Graph;
        var candidates = new List<(float Miss, int Node)>();
        for (var node = 0; node < graph.NodeCount; node++)
        {
            var length = fromPick[node];
            if (float.IsPositiveInfinity(length) || length < 40f || map.VillageNodes.Contains(node) || graph.LanesFrom(node).Count > 2)
            {
                continue;
            }

            candidates.Add((MathF.Abs(length - approach), node));
        }

        candidates.Sort();
        foreach (var (_, node) in candidates)
        {
            var path = graph.FindPath(node, pickNode)!;
            if (Vector3.Dot(Direction(map, path[^2], path[^1]), leaving) > 0.6f)
            {
                return new MapPose(graph[node], Direction(map, path[0], path[1]));
            }
        }

        return null;
    }

    private static Vector3 Direction(DirtRoadMap map, int from, int to) => Vector3.Normalize(RoadLine.Flat3(map.Graph[to] - map.Graph[from]));

    private static (Vector2 Min, Vector2 Max) Bounds(DirtRoadMap map)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var road in map.Roads)
        {
            foreach (var p in road.Line)
            {
                min = Vector2.Min(min, RoadLine.Flat(p));
                max = Vector2.Max(max, RoadLine.Flat(p));
            }
        }

        var margin = new Vector2(60f);
        var size = new Vector2(map.Ground.Size.X, map.Ground.Size.Z);
        return (Vector2.Max(Vector2.Zero, min - margin), Vector2.Min(size, max + margin));
    }
}
