using System.Numerics;
using Fareway.Terrain;

namespace Fareway.Scenes.Offroad;

/// <summary>Where a house of a village stands: the middle of its footprint and the radius its corners reach.</summary>
public readonly record struct HouseFootprint(Vector2 At, float Reach);

/// <summary>A walkers' path in a village (index into the map's villages), its points on the ground in walking order, closing back on the first.</summary>
public sealed record VillageWalkLoop(int Village, IReadOnlyList<Vector3> Points);

/// <summary>
/// Lays out the paths villagers walk: round each square, between the roads that meet there, and along the
/// verges of the roads leading out past the houses. No path comes onto a road (so the taxi, which keeps to
/// the roads, never meets a walker on its way), near a place where a fare waits, a taxi stops or a taxi
/// starts, into a house or down to the water. A path that cannot close round the square walks its arc
/// out and back. Made from the map alone, so the same map always has the same paths.
/// </summary>
public static class VillageWalkLoops
{
    /// <summary>
    /// Radii of the paths round a square, metres: one past the flat where cars turn and short of the houses,
    /// one among the houses (cut where a house stands on it).
    /// </summary>
    public static readonly float[] SquareRadii = [12f, 21f];

    /// <summary>Metres beyond a road's flat top a walker keeps from its centre line.</summary>
    public const float RoadMargin = 2.2f;

    /// <summary>Metres a walker keeps from a pick-up, a drop, a fare's place or a start mark: a zone's half-length and a few metres.</summary>
    public const float StopClearance = 9.5f;

    /// <summary>Metres a walker keeps from a house's corners.</summary>
    public const float HouseMargin = 1.2f;

    /// <summary>Metres of height above the water the paths keep.</summary>
    public const float AboveWater = 0.8f;

    /// <summary>Metres between a path's points.</summary>
    public const float Spacing = 3f;

    /// <summary>How far along a road from the square a verge path starts and ends, metres.</summary>
    public static readonly Vector2 VergeReach = new(16f, 46f);

    /// <summary>Metres between the way out and the way back of a there-and-back path.</summary>
    public const float PassingGap = 1.4f;

    /// <summary>The fewest points a path has; a shorter stretch of clear ground gets none.</summary>
    public const int MinPoints = 4;

    public static List<VillageWalkLoop> Plan(DirtRoadMap map, IReadOnlyList<HouseFootprint> houses, IReadOnlyList<Vector3> stops)
    {
        var clear = new Clearance(map, houses, stops);
        var loops = new List<VillageWalkLoop>();
        for (var v = 0; v < map.Villages.Count; v++)
        {
            foreach (var radius in SquareRadii)
            {
                SquarePaths(map, clear, v, radius, loops);
            }

            for (var r = 0; r < map.Roads.Count; r++)
            {
                var road = map.Roads[r];
                if (road.From == v)
                {
                    VergePaths(map, clear, v, road.Line, loops);
                }

                if (road.To == v)
                {
                    VergePaths(map, clear, v, [.. road.Line.Reverse()], loops);
                }
            }
        }

        return loops;
    }

    /// <summary>The ring round a square, cut into the arcs between the roads (and anything else in the way).</summary>
    private static void SquarePaths(DirtRoadMap map, Clearance clear, int v, float radius, List<VillageWalkLoop> loops)
    {
        var centre = map.Villages[v].Centre;
        var count = (int)MathF.Round(MathF.Tau * radius / Spacing);
        var ring = new Vector3[count];
        var good = new bool[count];
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * i / count;
            ring[i] = map.Ground.OnGround(centre.X + MathF.Cos(angle) * radius, centre.Z + MathF.Sin(angle) * radius);
            good[i] = clear.Allows(ring[i]);
        }

        // A point joins the run after it only when the ground between them is clear too.
        var linked = new bool[count];
        for (var i = 0; i < count; i++)
        {
            linked[i] = good[i] && good[(i + 1) % count] && clear.AllowsBetween(ring[i], ring[(i + 1) % count]);
        }

        if (linked.All(l => l))
        {
            loops.Add(new VillageWalkLoop(v, ring));
            return;
        }

        // Runs start just after a broken link and go on while linked.
        var first = Array.IndexOf(linked, false) + 1;
        var run = new List<Vector3>();
        for (var k = 0; k < count; k++)
        {
            var i = (first + k) % count;
            if (good[i])
            {
                run.Add(ring[i]);
            }

            if (!linked[i])
            {
                AddOutAndBack(map, clear, v, run, loops);
                run = [];
            }
        }
    }

    /// <summary>The verges either side of a road as it leaves a village (<paramref name="line"/> starts at the square).</summary>
    private static void VergePaths(DirtRoadMap map, Clearance clear, int v, IReadOnlyList<Vector3> line, List<VillageWalkLoop> loops)
    {
        var offset = map.HalfWidth + RoadMargin + 0.8f;
        foreach (var side in new[] { 1f, -1f })
        {
            var run = new List<Vector3>();
            var travelled = 0f;
            var nextAt = VergeReach.X;
            for (var i = 1; i < line.Count && travelled <= VergeReach.Y; i++)
            {
                travelled += Vector2.Distance(RoadLine.Flat(line[i - 1]), RoadLine.Flat(line[i]));
                if (travelled < nextAt)
                {
                    continue;
                }

                nextAt += Spacing;
                var heading = RoadLine.HeadingAt(line, i);
                var across = new Vector3(heading.Z, 0, -heading.X) * side;
                var at = map.Ground.OnGround(line[i].X + across.X * offset, line[i].Z + across.Z * offset);
                if (!clear.Allows(at) || (run.Count > 0 && !clear.AllowsBetween(run[^1], at)))
                {
                    break;
                }

                run.Add(at);
            }

            AddOutAndBack(map, clear, v, run, loops);
        }
    }

    /// <summary>
    /// Walks a stretch there and back: its points, then the ones between its ends in reverse, a stride to the
    /// side where the ground there is clear too, so walkers going opposite ways pass beside each other rather
    /// than stopping face to face.
    /// </summary>
    private static void AddOutAndBack(DirtRoadMap map, Clearance clear, int v, List<Vector3> run, List<VillageWalkLoop> loops)
    {
        if (run.Count < MinPoints)
        {
            return;
        }

        var points = new List<Vector3>(run);
        for (var i = run.Count - 2; i > 0; i--)
        {
            var along = RoadLine.Flat(run[i + 1] - run[i - 1]);
            var side = along.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(new Vector2(along.Y, -along.X)) * PassingGap;
            var beside = map.Ground.OnGround(run[i].X + side.X, run[i].Z + side.Y);
            points.Add(clear.Allows(beside) && clear.AllowsBetween(points[^1], beside) ? beside : run[i]);
        }

        loops.Add(new VillageWalkLoop(v, points));
    }

    /// <summary>Whether a walker may stand at a point: off the roads, away from the stops, out of the houses, above the water.</summary>
    private sealed class Clearance(DirtRoadMap map, IReadOnlyList<HouseFootprint> houses, IReadOnlyList<Vector3> stops)
    {
        private readonly float roadReach = map.HalfWidth + RoadMargin;

        public bool Allows(Vector3 at)
        {
            var ground = map.Ground;
            if (!ground.Inside(at.X, at.Z, 4f) || ground.HeightAt(at.X, at.Z) < ground.WaterLevel + AboveWater)
            {
                return false;
            }

            var flat = RoadLine.Flat(at);
            foreach (var house in houses)
            {
                if (Vector2.Distance(house.At, flat) < house.Reach + HouseMargin)
                {
                    return false;
                }
            }

            foreach (var stop in stops)
            {
                if (Vector2.Distance(RoadLine.Flat(stop), flat) < StopClearance)
                {
                    return false;
                }
            }

            foreach (var road in map.Roads)
            {
                for (var i = 1; i < road.Line.Count; i++)
                {
                    if (DistanceToSegment(flat, RoadLine.Flat(road.Line[i - 1]), RoadLine.Flat(road.Line[i])) < roadReach)
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        /// <summary>The ground between two allowed points, a metre at a time.</summary>
        public bool AllowsBetween(Vector3 a, Vector3 b)
        {
            var steps = (int)MathF.Ceiling(Vector3.Distance(a, b));
            for (var s = 1; s < steps; s++)
            {
                if (!Allows(Vector3.Lerp(a, b, s / (float)steps)))
                {
                    return false;
                }
            }

            return true;
        }

        private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
