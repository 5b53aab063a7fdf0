using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.City;

/// <summary>One way along one street, from intersection <see cref="From"/> to <see cref="To"/>.</summary>
public readonly record struct DirectedStreet((int X, int Z) From, (int X, int Z) To)
{
    public DirectedStreet Reversed => new(To, From);
}

/// <summary>A traffic loop round one block: its waypoints in driving order and the lanes it drives.</summary>
public sealed record CarLoop(int Index, (int X, int Z) Block, IReadOnlyList<Vector3> Points, IReadOnlyList<DirectedStreet> Lanes);

/// <summary>A walkers' loop on the pavements, and the streets it crosses on their zebra crossings.</summary>
public sealed record WalkLoop(int Index, IReadOnlyList<Vector3> Points, IReadOnlyList<DirectedStreet> Crosses);

/// <summary>
/// The routes of a district's street life, made from its plan. Cars keep left round each block, with the
/// block on the driver's left, so every turn is a left turn into the lane at the corner: no two loops share
/// a lane or cross each other's path at a junction, and traffic meets only at its own corner's kerb side.
/// Walkers go round a block on its pavement, or round two neighbouring blocks, crossing the street
/// between them on the zebra crossings at both ends. Loops that would drive through road works, or that
/// share a lane or a crossing with a fare's route, are left out or stood down by the scene.
/// </summary>
public static class StreetLoops
{
    /// <summary>How far from the kerb edge walkers keep: clear of the trees and lamps at the kerb, and of the lots.</summary>
    public const float WalkLine = 2.3f;

    /// <summary>Every block's traffic loop except those through a lane in <paramref name="closed"/>.</summary>
    public static List<CarLoop> CarLoops(CityPlan plan, IReadOnlyCollection<DirectedStreet> closed)
    {
        var loops = new List<CarLoop>();
        foreach (var block in plan.Blocks)
        {
            (int X, int Z)[] corners = [(block.X, block.Z), (block.X, block.Z + 1), (block.X + 1, block.Z + 1), (block.X + 1, block.Z)];
            var lanes = new List<DirectedStreet>();
            for (var i = 0; i < 4; i++)
            {
                lanes.Add(new DirectedStreet(corners[i], corners[(i + 1) % 4]));
            }

            // Round a block of water only bridges and quays are streets: no loop where one of its sides is missing.
            if (lanes.Exists(closed.Contains) || lanes.Exists(l => !plan.HasStreet(l.From, l.To)))
            {
                continue;
            }

            var points = new List<Vector3>();
            for (var i = 0; i < 4; i++)
            {
                var before = CityPlan.Node(corners[(i + 3) % 4].X, corners[(i + 3) % 4].Z);
                var at = CityPlan.Node(corners[i].X, corners[i].Z);
                var after = CityPlan.Node(corners[(i + 1) % 4].X, corners[(i + 1) % 4].Z);
                var inDirection = Vector3.Normalize(at - before);
                var outDirection = Vector3.Normalize(after - at);
                points.Add(at - inDirection * LaneRoute.CornerInset + CityPlan.LeftOf(inDirection) * CityPlan.LaneOffset);
                points.Add(at + outDirection * LaneRoute.CornerInset + CityPlan.LeftOf(outDirection) * CityPlan.LaneOffset);
            }

            loops.Add(new CarLoop(loops.Count, (block.X, block.Z), points, lanes));
        }

        return loops;
    }

    /// <summary>A ring round every block, and a two-block loop across the street on every third block that has a neighbour east of it.</summary>
    public static List<WalkLoop> WalkLoops(CityPlan plan)
    {
        var loops = new List<WalkLoop>();
        foreach (var block in plan.Blocks)
        {
            if (block.Kind != BlockKind.Water)
            {
                loops.Add(new WalkLoop(loops.Count, Ring(block.Min, block.Max, clockwise: (block.X + block.Z) % 2 == 0), []));
            }
        }

        foreach (var block in plan.Blocks)
        {
            if (block.X + 1 >= plan.BlocksX || (block.X + 2 * block.Z) % 3 != 0)
            {
                continue;
            }

            var east = plan.Blocks.First(b => b.X == block.X + 1 && b.Z == block.Z);
            if (block.Kind == BlockKind.Water || east.Kind == BlockKind.Water)
            {
                continue;
            }

            var street = new DirectedStreet((block.X + 1, block.Z), (block.X + 1, block.Z + 1));
            loops.Add(new WalkLoop(loops.Count, Ring(block.Min, east.Max, clockwise: block.Z % 2 == 1), [street]));
        }

        return loops;
    }

    /// <summary>The lanes a fare's drive uses: from the start to the pick-up and on to the drop, as the autopilot plans it.</summary>
    public static HashSet<DirectedStreet> FareLanes(CityPlan plan, RoadGraph roads, PickLevelPlan level)
    {
        var lanes = new HashSet<DirectedStreet> { new(level.Start.From, level.Start.To), new(level.Pick.From, level.Pick.To), new(level.Drop.From, level.Drop.To) };
        foreach (var (from, to) in new[] { (level.Start, level.Pick), (level.Pick, level.Drop) })
        {
            var nodes = CityRoutes.NodePath(plan, roads, from.From, from.To, to.From, to.To);
            for (var i = 1; nodes is not null && i < nodes.Count; i++)
            {
                lanes.Add(new DirectedStreet(nodes[i - 1], nodes[i]));
            }
        }

        return lanes;
    }

    /// <summary>
    /// The lanes both taxis of a race level drive: the player's fare as a pick-and-drop level, and the
    /// opponent's from the street it turns into at its first crossing to its pick-up and on to its drop.
    /// </summary>
    public static HashSet<DirectedStreet> RaceLanes(CityPlan plan, RoadGraph roads, RaceLevelPlan level)
    {
        var lanes = FareLanes(plan, roads, level.Player);
        var turn = level.OpponentFirstTurn;
        if (plan.IsNode(turn.X, turn.Z))
        {
            var opponent = new PickLevelPlan(new StreetSpot(level.Player.Start.To, turn, 0), level.OpponentPick, level.OpponentDrop);
            lanes.UnionWith(FareLanes(plan, roads, opponent));
        }

        return lanes;
    }

    /// <summary>True when the loop drives a lane of <paramref name="lanes"/>.</summary>
    public static bool Meets(CarLoop loop, IReadOnlySet<DirectedStreet> lanes) => loop.Lanes.Any(lanes.Contains);

    /// <summary>True when the loop crosses a street that <paramref name="lanes"/> drive either way.</summary>
    public static bool Meets(WalkLoop loop, IReadOnlySet<DirectedStreet> lanes) => loop.Crosses.Any(s => lanes.Contains(s) || lanes.Contains(s.Reversed));

    /// <summary>
    /// A point <paramref name="fraction"/> of the way round a closed loop, and the index of the waypoint
    /// after it (the one a mover placed there heads for).
    /// </summary>
    public static (Vector3 Position, int Next) PointAround(IReadOnlyList<Vector3> points, float fraction)
    {
        var total = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            total += Vector3.Distance(points[i], points[(i + 1) % points.Count]);
        }

        var left = (fraction - MathF.Floor(fraction)) * total;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var length = Vector3.Distance(a, b);
            if (left <= length)
            {
                return (Vector3.Lerp(a, b, length > 0 ? left / length : 0), (i + 1) % points.Count);
            }

            left -= length;
        }

        return (points[0], 1 % points.Count);
    }

    private static List<Vector3> Ring(Vector3 min, Vector3 max, bool clockwise)
    {
        var y = CityPlan.PavementHeight;
        var a = new Vector3(min.X + WalkLine, y, min.Z + WalkLine);
        var b = new Vector3(max.X - WalkLine, y, min.Z + WalkLine);
        var c = new Vector3(max.X - WalkLine, y, max.Z - WalkLine);
        var d = new Vector3(min.X + WalkLine, y, max.Z - WalkLine);
        return clockwise ? [a, d, c, b] : [a, b, c, d];
    }
}
