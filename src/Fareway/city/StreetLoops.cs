using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.City;

/// <summary>One way along one street, from intersection <see cref="From"/> to <see cref="To"/>.</summary>
public readonly record struct DirectedStreet((int X, int Z) From, (int X, int Z) To)
{
    public DirectedStreet Reversed => new(To, From);

    // The generated text would print Reversed, whose text prints Reversed again, without end.
    public override string ToString() => $"{From} -> {To}";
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

    /// <summary>Every block's traffic loop except those through a lane in <paramref name="closed"/>, on a grid with every street.</summary>
    public static List<CarLoop> CarLoops(CityPlan plan, IReadOnlyCollection<DirectedStreet> closed) => CarLoops(plan, null, closed);

    /// <summary>
    /// The traffic loops of a plan on the streets it has (and <paramref name="roads"/> has, when given): one round each block with all four of its streets, and one round each stretch of blocks that
    /// missing streets join into one (water between two bridges, say), for those that need no right turn;
    /// none through a lane in <paramref name="closed"/>. A loop round joined blocks drives straight on past
    /// the streets meeting it and turns left at its corners, like a block's, so no two loops share a lane or
    /// cross each other's path at a junction here either.
    /// </summary>
    public static List<CarLoop> CarLoops(CityPlan plan, RoadGraph? roads, IReadOnlyCollection<DirectedStreet> closed)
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
            if (lanes.Exists(closed.Contains) || lanes.Exists(l => !HasStreet(plan, roads, l)))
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

        foreach (var (lanes, turns) in Faces(plan, roads, singleBlocks: false))
        {
            if (lanes.Exists(closed.Contains))
            {
                continue;
            }

            var points = new List<Vector3>();
            foreach (var i in turns)
            {
                var inDirection = Vector3.Normalize(CityPlan.Node(lanes[i].To.X, lanes[i].To.Z) - CityPlan.Node(lanes[i].From.X, lanes[i].From.Z));
                var next = lanes[(i + 1) % lanes.Count];
                var outDirection = Vector3.Normalize(CityPlan.Node(next.To.X, next.To.Z) - CityPlan.Node(next.From.X, next.From.Z));
                var at = CityPlan.Node(lanes[i].To.X, lanes[i].To.Z);
                points.Add(at - inDirection * LaneRoute.CornerInset + CityPlan.LeftOf(inDirection) * CityPlan.LaneOffset);
                points.Add(at + outDirection * LaneRoute.CornerInset + CityPlan.LeftOf(outDirection) * CityPlan.LaneOffset);
            }

            var first = lanes[0];
            var d = (X: first.To.X - first.From.X, Z: first.To.Z - first.From.Z);
            // The block on the first lane's left.
            var block = (X: Math.Min(first.From.X, first.To.X) - (d.Z < 0 ? 1 : 0), Z: Math.Min(first.From.Z, first.To.Z) - (d.X > 0 ? 1 : 0));
            loops.Add(new CarLoop(loops.Count, block, points, lanes));
        }

        return loops;
    }

    /// <summary>True when the street of <paramref name="lane"/> is one of the plan's and of <paramref name="roads"/> (when given).</summary>
    public static bool HasStreet(CityPlan plan, RoadGraph? roads, DirectedStreet lane)
    {
        var (a, b) = (lane.From, lane.To);
        if (!plan.HasStreet(a, b))
        {
            return false;
        }

        if (roads is null)
        {
            return true;
        }

        var to = plan.NodeId(b.X, b.Z);
        foreach (var (next, _) in roads.LanesFrom(plan.NodeId(a.X, a.Z)))
        {
            if (next == to)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The faces of the street grid (the single blocks among them when <paramref name="singleBlocks"/>), each
    /// as its lanes driven with the face on the left (taking the leftmost street at every intersection) and
    /// the indexes of the lanes after which it turns: only faces that need neither a right turn nor a U-turn,
    /// which leaves out the city's outside.
    /// </summary>
    private static List<(List<DirectedStreet> Lanes, List<int> Turns)> Faces(CityPlan plan, RoadGraph? roads, bool singleBlocks)
    {
        var faces = new List<(List<DirectedStreet>, List<int>)>();
        var seen = new HashSet<DirectedStreet>();
        for (var x = 0; x < plan.NodesX; x++)
        {
            for (var z = 0; z < plan.NodesZ; z++)
            {
                foreach (var (dx, dz) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
                {
                    var start = new DirectedStreet((x, z), (x + dx, z + dz));
                    if (seen.Contains(start) || !HasStreet(plan, roads, start))
                    {
                        continue;
                    }

                    var lanes = new List<DirectedStreet>();
                    var turns = new List<int>();
                    var clean = true;
                    var lane = start;
                    do
                    {
                        seen.Add(lane);
                        lanes.Add(lane);
                        var heading = (X: lane.To.X - lane.From.X, Z: lane.To.Z - lane.From.Z);
                        // Left of a heading (x, z) on the ground is (z, -x); then straight on, right, back.
                        (int X, int Z)[] choices = [(heading.Z, -heading.X), heading, (-heading.Z, heading.X), (-heading.X, -heading.Z)];
                        var taken = -1;
                        for (var c = 0; c < choices.Length && taken < 0; c++)
                        {
                            var next = new DirectedStreet(lane.To, (lane.To.X + choices[c].X, lane.To.Z + choices[c].Z));
                            if (HasStreet(plan, roads, next))
                            {
                                taken = c;
                                lane = next;
                            }
                        }

                        if (taken == 0)
                        {
                            turns.Add(lanes.Count - 1);
                        }
                        else if (taken != 1)
                        {
                            clean = false;
                        }
                    }
                    while (lane != start && lanes.Count < 4 * plan.NodesX * plan.NodesZ);

                    if (clean && lane == start && (singleBlocks || lanes.Count > 4))
                    {
                        faces.Add((lanes, turns));
                    }
                }
            }
        }

        return faces;
    }

    /// <summary>
    /// Walkers' loops round the water, numbered on from <paramref name="firstIndex"/>: round each stretch of
    /// river between two bridges and round each dock, on the quays (<see cref="WalkLine"/> in from the kerb)
    /// and over the bridges' footways (<paramref name="bridgeWalkLine"/> from the bridge's middle), the way
    /// the traffic goes round, so they cross no street.
    /// </summary>
    public static List<WalkLoop> WaterfrontWalkLoops(CityPlan plan, float bridgeWalkLine, int firstIndex)
    {
        var loops = new List<WalkLoop>();
        foreach (var (lanes, _) in Faces(plan, null, singleBlocks: true))
        {
            var first = lanes[0];
            var d0 = (X: first.To.X - first.From.X, Z: first.To.Z - first.From.Z);
            var inside = (X: Math.Min(first.From.X, first.To.X) - (d0.Z < 0 ? 1 : 0), Z: Math.Min(first.From.Z, first.To.Z) - (d0.X > 0 ? 1 : 0));
            if (plan.KindAt(inside.X, inside.Z) != BlockKind.Water)
            {
                continue;
            }

            float Offset(DirectedStreet lane) => plan.IsBridge(lane.From, lane.To) ? bridgeWalkLine : CityPlan.RoadWidth / 2 + WalkLine;
            var points = new List<Vector3>();
            var up = new Vector3(0, CityPlan.PavementHeight, 0);
            for (var i = 0; i < lanes.Count; i++)
            {
                var lane = lanes[i];
                var next = lanes[(i + 1) % lanes.Count];
                var at = CityPlan.Node(lane.To.X, lane.To.Z);
                var direction = Vector3.Normalize(at - CityPlan.Node(lane.From.X, lane.From.Z));
                var left = CityPlan.LeftOf(direction);
                var outDirection = Vector3.Normalize(CityPlan.Node(next.To.X, next.To.Z) - at);
                var (offset, nextOffset) = (Offset(lane), Offset(next));
                if (Vector3.Dot(direction, outDirection) < 0.5f)
                {
                    // A left turn: where the two walk lines meet, inside the corner.
                    points.Add(at + left * offset - direction * nextOffset + up);
                }
                else if (MathF.Abs(offset - nextOffset) > 0.01f)
                {
                    // Straight on from a quay onto a bridge or off it: a short step across at the corner.
                    points.Add(at + left * offset - direction * 1f + up);
                    points.Add(at + left * nextOffset + direction * 1f + up);
                }
            }

            loops.Add(new WalkLoop(firstIndex + loops.Count, points, []));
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

    /// <summary>
    /// The lanes a drive along the points <paramref name="drive"/> uses: every street whose left-hand lane it
    /// runs along the street's way, looked at every metre outside the intersections; and where it turns
    /// right, across the oncoming side, the two lanes whose traffic it cuts across there (the one coming
    /// towards it on the street it leaves, the one coming out of the street it enters): a loop's car turning
    /// left from the one into the other sweeps the corner the drive crosses.
    /// </summary>
    public static HashSet<DirectedStreet> DriveLanes(CityPlan plan, IReadOnlyList<Vector3> drive)
    {
        var lanes = new HashSet<DirectedStreet>();
        var order = new List<DirectedStreet>();
        const float step = 1f, junction = CityPlan.RoadWidth / 2;
        for (var i = 1; i < drive.Count; i++)
        {
            var a = drive[i - 1] with { Y = 0 };
            var b = drive[i] with { Y = 0 };
            var length = Vector3.Distance(a, b);
            if (length < 1e-3f)
            {
                continue;
            }

            var direction = (b - a) / length;
            var alongX = MathF.Abs(direction.X) >= MathF.Abs(direction.Z);
            if (MathF.Abs(alongX ? direction.X : direction.Z) < 0.9f)
            {
                // Across a corner, not along a street.
                continue;
            }

            for (var d = 0f; d <= length; d += step)
            {
                var p = a + direction * d;
                var (along, across) = alongX ? (p.X, p.Z) : (p.Z, p.X);
                var line = (int)MathF.Round(across / CityPlan.Pitch);
                var cell = (int)MathF.Floor(along / CityPlan.Pitch);
                var intoStreet = along - cell * CityPlan.Pitch;
                if (intoStreet < junction || intoStreet > CityPlan.Pitch - junction)
                {
                    continue;
                }

                var forward = alongX ? direction.X > 0 : direction.Z > 0;
                (int X, int Z) low = alongX ? (cell, line) : (line, cell);
                (int X, int Z) high = alongX ? (cell + 1, line) : (line, cell + 1);
                var lane = forward ? new DirectedStreet(low, high) : new DirectedStreet(high, low);
                // On the lane's own side of the centre line, within a lane's width of it.
                var laneAt = LanePoint(lane, 0.5f);
                var offAcross = alongX ? p.Z - laneAt.Z : p.X - laneAt.X;
                if (MathF.Abs(offAcross) < CityPlan.LaneOffset && plan.HasStreet(lane.From, lane.To) && lanes.Add(lane))
                {
                    order.Add(lane);
                }
            }
        }

        for (var i = 1; i < order.Count; i++)
        {
            var (before, after) = (order[i - 1], order[i]);
            if (before.To != after.From)
            {
                continue;
            }

            var heading = (X: before.To.X - before.From.X, Z: before.To.Z - before.From.Z);
            var turn = (X: after.To.X - after.From.X, Z: after.To.Z - after.From.Z);
            // The right of a heading (x, z) on the ground is (-z, x).
            if (turn == (-heading.Z, heading.X))
            {
                lanes.Add(before.Reversed);
                lanes.Add(after.Reversed);
            }
        }

        return lanes;
    }

    private static Vector3 LanePoint(DirectedStreet lane, float t) => CityPlan.LanePoint(lane.From, lane.To, t);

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
