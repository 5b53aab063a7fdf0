using System.Numerics;
using Fareway.Platform.Terrain;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fareway.Platform.Physics;

/// <summary>
/// A terrain's ground in the engine's broad phase: one static entry whose box is the whole terrain. Rays are
/// walked cell by cell along their path over the grid and tested against the cell's two triangles (upward
/// faces only: a ray from below passes through), and against the sides of the trees' trunks, which bodies are
/// stopped by too, so a ray sees what a car would hit. Contacts with bodies are made by <see cref="HeightFieldContacts"/>.
/// </summary>
internal sealed class HeightFieldProxy : IDynamicTreeProxy, IRayCastable, IColliderShape
{
    private float[,] heights = new float[2, 2];
    private Vector3 origin;
    private float cellX = 1f;
    private float cellZ = 1f;
    private float heightScale = 1f;
    private int last = 1;

    public HeightFieldProxy(TerrainCollider collider)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    public TerrainCollider Terrain => (TerrainCollider)Collider;

    public int SetIndex { get; set; } = -1;

    public int NodePtr { get; set; }

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>The surface's height and tree versions and origin the proxy was last fitted to.</summary>
    public (int Version, int Trees, Vector3 Origin, TerrainSurface? Surface) FittedTo { get; private set; }

    /// <summary>The trees' trunks, as upright cylinders standing on the ground, sorted by the cell of <see cref="TrunkCell"/> metres they stand in.</summary>
    public Trunk[] Trunks { get; private set; } = [];

    /// <summary>Side of the square cells the trunks are kept by, metres.</summary>
    public const float TrunkCell = 8f;

    private int[] trunkCellStart = [0];
    private int trunkCellsPerSide = 1;

    /// <summary>The widest trunk's radius.</summary>
    public float WidestTrunk { get; private set; }

    /// <summary>First of the contact identifiers this ground hands out (two for each cell).</summary>
    public ulong FirstId { get; set; }

    public int IdCount { get; set; }

    public int Last => last;

    /// <summary>Reads the surface's grid, spacing and place again; returns false when there is no surface.</summary>
    public bool Fit()
    {
        var surface = Terrain.ResolvedSurface;
        if (surface is null)
        {
            return false;
        }

        heights = surface.HeightGrid;
        last = heights.GetLength(0) - 1;
        var scale = surface.HeightmapScale;
        cellX = scale.X;
        cellZ = scale.Z;
        heightScale = scale.Y;
        origin = Terrain.Transform.Position;
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var h in heights)
        {
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }

        FittedTo = (surface.Version, surface.TreeVersion, origin, surface);
        FitTrunks(surface);

        // A little depth under the lowest point, so a body resting on flat ground still overlaps the box; the
        // top reaches over the highest trunk, so a ray or body passing a tree on the highest ground meets it.
        var top = high * heightScale + 0.5f;
        foreach (var trunk in Trunks)
        {
            top = MathF.Max(top, trunk.Centre.Y + trunk.HalfHeight - origin.Y);
        }

        WorldBoundingBox = new JBoundingBox(
            origin + new Vector3(0, low * heightScale - 1f, 0),
            origin + new Vector3(last * cellX, top, last * cellZ));
        return true;
    }

    /// <summary>One tree's trunk: its centre (half way up), radius and half height.</summary>
    public readonly record struct Trunk(Vector3 Centre, float Radius, float HalfHeight);

    private void FitTrunks(TerrainSurface surface)
    {
        var size = surface.Size;
        trunkCellsPerSide = Math.Max(1, (int)MathF.Ceiling(MathF.Max(size.X, size.Z) / TrunkCell));
        var templates = surface.TreeTemplates;
        var trees = surface.TreeInstances;
        var cells = new int[trees.Length];
        var counts = new int[trunkCellsPerSide * trunkCellsPerSide + 1];
        var found = new List<(Trunk Trunk, int Cell)>(trees.Length);
        WidestTrunk = 0;
        foreach (var tree in trees)
        {
            var template = templates[tree.PrototypeIndex];
            var radius = template.TrunkRadius * tree.WidthScale;
            var height = template.TrunkHeight * tree.HeightScale;
            if (template.IsEmpty || !(radius > 0) || !(height > 0))
            {
                continue;
            }

            var u = Math.Clamp(tree.Position.X, 0f, 1f);
            var v = Math.Clamp(tree.Position.Z, 0f, 1f);
            var foot = origin + new Vector3(u * size.X, surface.GetInterpolatedHeight(u, v), v * size.Z);
            var cell = CellOf(foot);
            found.Add((new Trunk(foot + new Vector3(0, height * 0.5f, 0), radius, height * 0.5f), cell));
            counts[cell + 1]++;
            WidestTrunk = MathF.Max(WidestTrunk, radius);
        }

        for (var i = 1; i < counts.Length; i++)
        {
            counts[i] += counts[i - 1];
        }

        trunkCellStart = (int[])counts.Clone();
        var sorted = new Trunk[found.Count];
        foreach (var (trunk, cell) in found)
        {
            sorted[counts[cell]++] = trunk;
        }

        Trunks = sorted;
    }

    private int CellOf(Vector3 world)
    {
        var x = Math.Clamp((int)((world.X - origin.X) / TrunkCell), 0, trunkCellsPerSide - 1);
        var z = Math.Clamp((int)((world.Z - origin.Z) / TrunkCell), 0, trunkCellsPerSide - 1);
        return z * trunkCellsPerSide + x;
    }

    /// <summary>The range of <see cref="Trunks"/> in the trunk cell at (x, z) of the cell grid; empty outside it.</summary>
    public (int Start, int End) TrunksInCell(int x, int z)
    {
        if (x < 0 || z < 0 || x >= trunkCellsPerSide || z >= trunkCellsPerSide)
        {
            return (0, 0);
        }

        var cell = z * trunkCellsPerSide + x;
        return (trunkCellStart[cell], trunkCellStart[cell + 1]);
    }

    /// <summary>The trunk cells a world box covers (x0, z0, x1, z1), the widest trunk's reach added.</summary>
    public (int X0, int Z0, int X1, int Z1) TrunkCellsUnder(Vector3 min, Vector3 max) => (
        (int)MathF.Floor((min.X - WidestTrunk - origin.X) / TrunkCell),
        (int)MathF.Floor((min.Z - WidestTrunk - origin.Z) / TrunkCell),
        (int)MathF.Floor((max.X + WidestTrunk - origin.X) / TrunkCell),
        (int)MathF.Floor((max.Z + WidestTrunk - origin.Z) / TrunkCell));

    /// <summary>The world corner of grid sample (row, column).</summary>
    public Vector3 Corner(int row, int column) =>
        origin + new Vector3(column * cellX, heights[row, column] * heightScale, row * cellZ);

    /// <summary>The grid cells whose ground may lie inside a world box, clamped to the grid; empty when it misses.</summary>
    public bool CellsUnder(Vector3 min, Vector3 max, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Max(0, (int)MathF.Floor((min.X - origin.X) / cellX));
        r0 = Math.Max(0, (int)MathF.Floor((min.Z - origin.Z) / cellZ));
        c1 = Math.Min(last - 1, (int)MathF.Floor((max.X - origin.X) / cellX));
        r1 = Math.Min(last - 1, (int)MathF.Floor((max.Z - origin.Z) / cellZ));
        return c0 <= c1 && r0 <= r1;
    }

    public float HighestCorner(int row, int column) =>
        MathF.Max(MathF.Max(heights[row, column], heights[row, column + 1]), MathF.Max(heights[row + 1, column], heights[row + 1, column + 1])) * heightScale + origin.Y;

    public bool RayCast(in JVector rayOrigin, in JVector rayDirection, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        Vector3 o = rayOrigin;
        Vector3 d = rayDirection;
        if (!Clip(o, d, out var t0, out var t1))
        {
            return false;
        }

        var onGround = GroundHit(o, d, t0, t1, out var groundLambda, out var groundNormal);
        if (TrunkHit(o, d, t0, onGround ? groundLambda : t1, out var trunkLambda, out var trunkNormal))
        {
            lambda = trunkLambda;
            normal = trunkNormal;
            return true;
        }

        lambda = groundLambda;
        normal = groundNormal;
        return onGround;
    }

    /// <summary>The first of the ground's triangles the ray meets between <paramref name="t0"/> and <paramref name="t1"/>.</summary>
    private bool GroundHit(Vector3 o, Vector3 d, float t0, float t1, out float lambda, out Vector3 normal)
    {
        lambda = 0;
        normal = Vector3.Zero;

        // Walk the cells the ray's path crosses over the ground plane, nearest first.
        var start = o + d * t0;
        var gx = (start.X - origin.X) / cellX;
        var gz = (start.Z - origin.Z) / cellZ;
        var c = Math.Clamp((int)MathF.Floor(gx), 0, last - 1);
        var r = Math.Clamp((int)MathF.Floor(gz), 0, last - 1);
        var stepC = d.X > 0 ? 1 : -1;
        var stepR = d.Z > 0 ? 1 : -1;
        var deltaX = d.X != 0 ? cellX / MathF.Abs(d.X) : float.PositiveInfinity;
        var deltaZ = d.Z != 0 ? cellZ / MathF.Abs(d.Z) : float.PositiveInfinity;
        var nextX = d.X != 0 ? t0 + ((d.X > 0 ? c + 1 - gx : gx - c) * cellX) / MathF.Abs(d.X) : float.PositiveInfinity;
        var nextZ = d.Z != 0 ? t0 + ((d.Z > 0 ? r + 1 - gz : gz - r) * cellZ) / MathF.Abs(d.Z) : float.PositiveInfinity;
        while (true)
        {
            if (HitCell(r, c, o, d, out var t, out var n) && t >= t0 - 1e-4f && t <= t1 + 1e-4f)
            {
                lambda = MathF.Max(t, 0);
                normal = n;
                return true;
            }

            if (nextX < nextZ)
            {
                if (nextX > t1)
                {
                    return false;
                }

                c += stepC;
                nextX += deltaX;
            }
            else
            {
                if (nextZ > t1)
                {
                    return false;
                }

                r += stepR;
                nextZ += deltaZ;
            }

            if (c < 0 || r < 0 || c >= last || r >= last)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// The nearest trunk side the ray enters before <paramref name="before"/>. The trunk cells along the ray's
    /// path over the ground are walked nearest first, each with its eight neighbours (a trunk is narrower than
    /// a cell, so one the ray meets stands in the cell the ray is in there or next to it), until a cell starts
    /// beyond the nearest hit. A ray that starts inside a trunk, or meets only its top, passes through it.
    /// </summary>
    private bool TrunkHit(Vector3 o, Vector3 d, float t0, float before, out float lambda, out Vector3 normal)
    {
        lambda = before;
        normal = Vector3.Zero;
        var flat = new Vector2(d.X, d.Z);
        if (Trunks.Length == 0 || flat.LengthSquared() < 1e-12f || !(before >= t0))
        {
            return false;
        }

        var start = o + d * t0;
        var gx = (start.X - origin.X) / TrunkCell;
        var gz = (start.Z - origin.Z) / TrunkCell;
        var x = (int)MathF.Floor(gx);
        var z = (int)MathF.Floor(gz);
        var stepX = d.X > 0 ? 1 : -1;
        var stepZ = d.Z > 0 ? 1 : -1;
        var deltaX = d.X != 0 ? TrunkCell / MathF.Abs(d.X) : float.PositiveInfinity;
        var deltaZ = d.Z != 0 ? TrunkCell / MathF.Abs(d.Z) : float.PositiveInfinity;
        var nextX = d.X != 0 ? t0 + ((d.X > 0 ? x + 1 - gx : gx - x) * TrunkCell) / MathF.Abs(d.X) : float.PositiveInfinity;
        var nextZ = d.Z != 0 ? t0 + ((d.Z > 0 ? z + 1 - gz : gz - z) * TrunkCell) / MathF.Abs(d.Z) : float.PositiveInfinity;
        var entered = t0;
        var found = false;
        while (entered <= lambda && x >= -1 && z >= -1 && x <= trunkCellsPerSide && z <= trunkCellsPerSide)
        {
            for (var nz = z - 1; nz <= z + 1; nz++)
            {
                for (var nx = x - 1; nx <= x + 1; nx++)
                {
                    var (first, end) = TrunksInCell(nx, nz);
                    for (var i = first; i < end; i++)
                    {
                        if (TrunkSide(o, d, Trunks[i], out var t, out var n) && t >= t0 && t < lambda)
                        {
                            lambda = t;
                            normal = n;
                            found = true;
                        }
                    }
                }
            }

            if (nextX < nextZ)
            {
                entered = nextX;
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                entered = nextZ;
                z += stepZ;
                nextZ += deltaZ;
            }
        }

        return found;
    }

    /// <summary>Where a ray from outside a trunk enters its upright side, and the side's outward normal there.</summary>
    private static bool TrunkSide(Vector3 o, Vector3 d, in Trunk trunk, out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.Zero;
        var px = o.X - trunk.Centre.X;
        var pz = o.Z - trunk.Centre.Z;
        var r2 = trunk.Radius * trunk.Radius;
        var a = d.X * d.X + d.Z * d.Z;
        var b = px * d.X + pz * d.Z;
        var c = px * px + pz * pz - r2;
        if (c <= 0 || b >= 0 || a < 1e-12f)
        {
            return false;
        }

        var discriminant = b * b - a * c;
        if (discriminant < 0)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(discriminant)) / a;
        var y = o.Y + d.Y * t - trunk.Centre.Y;
        if (MathF.Abs(y) > trunk.HalfHeight)
        {
            return false;
        }

        normal = Vector3.Normalize(new Vector3(px + d.X * t, 0, pz + d.Z * t));
        return true;
    }

    /// <summary>The part of the ray inside the terrain's box, as distances along it (the ray starts at 0).</summary>
    private bool Clip(Vector3 o, Vector3 d, out float t0, out float t1)
    {
        var box = WorldBoundingBox;
        t0 = 0;
        t1 = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var lo = ((Vector3)box.Min)[axis];
            var hi = ((Vector3)box.Max)[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi)
                {
                    return false;
                }

                continue;
            }

            var a = (lo - oa) / da;
            var b = (hi - oa) / da;
            if (a > b)
            {
                (a, b) = (b, a);
            }

            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The nearer of the ray's hits on the two upward faces of one cell.</summary>
    private bool HitCell(int r, int c, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var p00 = Corner(r, c);
        var p01 = Corner(r, c + 1);
        var p10 = Corner(r + 1, c);
        var p11 = Corner(r + 1, c + 1);
        t = float.PositiveInfinity;
        normal = Vector3.Zero;
        if (Triangle(o, d, p00, p11, p01, out var ta, out var na))
        {
            t = ta;
            normal = na;
        }

        if (Triangle(o, d, p00, p10, p11, out var tb, out var nb) && tb < t)
        {
            t = tb;
            normal = nb;
        }

        return normal != Vector3.Zero;
    }

    /// <summary>A ray against one triangle seen from its front (counter-clockwise from above).</summary>
    internal static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        var facing = Vector3.Dot(d, normal);
        if (!(facing < 0))
        {
            normal = Vector3.Zero;
            return false;
        }

        // Moller-Trumbore, with the barycentric tests made against the unnormalised determinant.
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        const float Edge = 1e-5f;
        if (u < -Edge || u > 1 + Edge)
        {
            normal = Vector3.Zero;
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -Edge || u + v > 1 + Edge)
        {
            normal = Vector3.Zero;
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        if (t < -1e-4f)
        {
            normal = Vector3.Zero;
            return false;
        }

        normal = Vector3.Normalize(normal);
        return true;
    }
}
