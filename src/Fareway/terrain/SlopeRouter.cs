using System.Numerics;

namespace Fareway.Terrain;

/// <summary>
/// Finds a drivable way across the ground between two points: an A* search over a lattice of the height map
/// (one node every <see cref="CellSize"/> metres, sixteen directions from each so the way is not held to
/// eight headings) where a step costs its length, more the steeper it climbs or falls and more again
/// across a steep hillside, and water, the map's rim and grades past <see cref="MaxGrade"/> are closed. The
/// result follows the contours where the direct line would climb, as a track laid by hand would.
/// </summary>
public sealed class SlopeRouter
{
    private static readonly (int Dx, int Dz)[] Moves =
    [
        (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1),
        (2, 1), (2, -1), (-2, 1), (-2, -1), (1, 2), (1, -2), (-1, 2), (-1, -2),
    ];

    private readonly GroundGrid ground;
    private readonly int side;
    private readonly float[] height;
    private readonly float[] sideSlope;

    public SlopeRouter(GroundGrid ground, float cellSize = 2f)
    {
        this.ground = ground;
        CellSize = MathF.Max(cellSize, MathF.Max(ground.Spacing.X, ground.Spacing.Y));
        side = (int)(MathF.Min(ground.Size.X, ground.Size.Z) / CellSize) + 1;
        height = new float[side * side];
        sideSlope = new float[side * side];
        for (var j = 0; j < side; j++)
        {
            for (var i = 0; i < side; i++)
            {
                height[j * side + i] = ground.HeightAt(i * CellSize, j * CellSize);
                sideSlope[j * side + i] = ground.SlopeAt(i * CellSize, j * CellSize);
            }
        }
    }

    /// <summary>Metres between lattice nodes.</summary>
    public float CellSize { get; }

    /// <summary>Steepest climb or fall a step may make (rise over run).</summary>
    public float MaxGrade = 0.16f;

    /// <summary>Metres the way keeps above the water.</summary>
    public float DryMargin = 1.5f;

    /// <summary>Metres of the map's rim the way keeps out of.</summary>
    public float RimMargin = 24f;

    /// <summary>How much a grade at the limit multiplies a step's cost, on top of its length.</summary>
    public float GradeWeight = 6f;

    /// <summary>Extra cost factor per degree of hillside steepness above 10°.</summary>
    public float HillsideWeight = 0.08f;

    /// <summary>
    /// Lattice cells marked here cost this share of their usual price, so a new road joins an old one
    /// rather than running beside it.
    /// </summary>
    public float SharedCost = 0.55f;

    private bool[]? shared;

    /// <summary>Marks the cells along a laid road as cheaper for the roads routed after it.</summary>
    public void MarkShared(IReadOnlyList<Vector3> road)
    {
        shared ??= new bool[side * side];
        foreach (var p in road)
        {
            var i = (int)MathF.Round(p.X / CellSize);
            var j = (int)MathF.Round(p.Z / CellSize);
            if (InLattice(i, j))
            {
                shared[j * side + i] = true;
            }
        }
    }

    /// <summary>The way from <paramref name="from"/> to <paramref name="to"/> as lattice points on the ground (ends snapped to the lattice), or null when none is open.</summary>
    public List<Vector3>? Route(Vector3 from, Vector3 to)
    {
        var start = Cell(from);
        var goal = Cell(to);
        var count = side * side;
        var cost = new float[count];
        var came = new int[count];
        var closed = new bool[count];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(came, -1);
        var open = new PriorityQueue<int, (float, int)>();
        var order = 0;
        cost[start] = 0;
        open.Enqueue(start, (Estimate(start, goal), order++));
        while (open.TryDequeue(out var node, out _))
        {
            if (closed[node])
            {
                continue;
            }

            if (node == goal)
            {
                return Trace(came, goal);
            }

            closed[node] = true;
            var ni = node % side;
            var nj = node / side;
            foreach (var (dx, dz) in Moves)
            {
                var i = ni + dx;
                var j = nj + dz;
                if (!InLattice(i, j))
                {
                    continue;
                }

                var next = j * side + i;
                if (closed[next] || !Open(next, next == goal || node == start))
                {
                    continue;
                }

                var step = StepCost(node, next, dx, dz);
                if (float.IsPositiveInfinity(step))
                {
                    continue;
                }

                var total = cost[node] + step;
                if (total < cost[next])
                {
                    cost[next] = total;
                    came[next] = node;
                    open.Enqueue(next, (total + Estimate(next, goal), order++));
                }
            }
        }

        return null;
    }

    private float StepCost(int from, int to, int dx, int dz)
    {
        var run = MathF.Sqrt(dx * dx + dz * dz) * CellSize;
        var grade = MathF.Abs(height[to] - height[from]) / run;
        if (grade > MaxGrade)
        {
            return float.PositiveInfinity;
        }

        // A knight's move also crosses the cell between; its climbs count too, so the way cannot hop a ridge.
        if ((dx & 1) == 0 ^ (dz & 1) == 0)
        {
            var mid = (from % side + dx / 2) + (from / side + dz / 2) * side;
            if (!Open(mid, false))
            {
                return float.PositiveInfinity;
            }
        }

        var ratio = grade / MaxGrade;
        var hillside = MathF.Max(0f, sideSlope[to] - 10f) * HillsideWeight;
        var price = run * (1f + GradeWeight * ratio * ratio + hillside);
        return shared is not null && shared[to] ? price * SharedCost : price;
    }

    /// <summary>Water and the rim are closed; the two ends of a route are always open, so a village by the shore still gets its road.</summary>
    private bool Open(int cell, bool end)
    {
        if (end)
        {
            return true;
        }

        var x = cell % side * CellSize;
        var z = cell / side * CellSize;
        return height[cell] >= ground.WaterLevel + DryMargin && ground.Inside(x, z, RimMargin);
    }

    private float Estimate(int from, int to)
    {
        var dx = from % side - to % side;
        var dz = from / side - to / side;
        return MathF.Sqrt(dx * dx + dz * dz) * CellSize;
    }

    private List<Vector3> Trace(int[] came, int goal)
    {
        var path = new List<Vector3>();
        for (var n = goal; n != -1; n = came[n])
        {
            path.Add(new Vector3(n % side * CellSize, height[n], n / side * CellSize));
        }

        path.Reverse();
        return path;
    }

    private int Cell(Vector3 p)
    {
        var i = Math.Clamp((int)MathF.Round(p.X / CellSize), 0, side - 1);
        var j = Math.Clamp((int)MathF.Round(p.Z / CellSize), 0, side - 1);
        return j * side + i;
    }

    private bool InLattice(int i, int j) => (uint)i < (uint)side && (uint)j < (uint)side;
}
