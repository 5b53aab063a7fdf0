using System.Numerics;

namespace Fareway.City;

/// <summary>A rectangle on the ground plane, world x and z.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public Vector2 Min => new(MinX, MinZ);

    public Vector2 Max => new(MaxX, MaxZ);

    public Vector3 Centre(float y) => new((MinX + MaxX) / 2, y, (MinZ + MaxZ) / 2);

    public Vector3 Size(float height) => new(MaxX - MinX, height, MaxZ - MinZ);

    public bool Contains(Vector3 p, float margin = 0) =>
        p.X > MinX - margin && p.X < MaxX + margin && p.Z > MinZ - margin && p.Z < MaxZ + margin;

    public bool Overlaps(GroundRect other) => MinX < other.MaxX && other.MinX < MaxX && MinZ < other.MaxZ && other.MinZ < MaxZ;

    public bool IsEmpty => MaxX <= MinX || MaxZ <= MinZ;

    /// <summary>The parts of this rectangle outside every hole, as few rectangles as the holes' edges allow.</summary>
    public List<GroundRect> Without(IReadOnlyList<GroundRect> holes)
    {
        var xs = new SortedSet<float> { MinX, MaxX };
        var zs = new SortedSet<float> { MinZ, MaxZ };
        foreach (var hole in holes)
        {
            if (!hole.Overlaps(this))
            {
                continue;
            }

            xs.Add(Math.Clamp(hole.MinX, MinX, MaxX));
            xs.Add(Math.Clamp(hole.MaxX, MinX, MaxX));
            zs.Add(Math.Clamp(hole.MinZ, MinZ, MaxZ));
            zs.Add(Math.Clamp(hole.MaxZ, MinZ, MaxZ));
        }

        var xEdges = xs.ToArray();
        var zEdges = zs.ToArray();
        var pieces = new List<GroundRect>();
        for (var iz = 0; iz + 1 < zEdges.Length; iz++)
        {
            // Runs of free cells along x in this band become one piece each.
            var runStart = -1;
            for (var ix = 0; ix + 1 <= xEdges.Length; ix++)
            {
                var free = ix + 1 < xEdges.Length && !InHole(holes, (xEdges[ix] + xEdges[ix + 1]) / 2, (zEdges[iz] + zEdges[iz + 1]) / 2);
                if (free && runStart < 0)
                {
                    runStart = ix;
                }
                else if (!free && runStart >= 0)
                {
                    pieces.Add(new GroundRect(xEdges[runStart], zEdges[iz], xEdges[ix], zEdges[iz + 1]));
                    runStart = -1;
                }
            }
        }

        // Bands whose pieces line up join into taller pieces.
        for (var i = 0; i < pieces.Count; i++)
        {
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i], pieces[j]);
                if (a.MinX == b.MinX && a.MaxX == b.MaxX && (a.MaxZ == b.MinZ || b.MaxZ == a.MinZ))
                {
                    pieces[i] = new GroundRect(a.MinX, Math.Min(a.MinZ, b.MinZ), a.MaxX, Math.Max(a.MaxZ, b.MaxZ));
                    pieces.RemoveAt(j);
                    j = i;
                }
            }
        }

        return pieces;
    }

    private static bool InHole(IReadOnlyList<GroundRect> holes, float x, float z)
    {
        foreach (var hole in holes)
        {
            if (x > hole.MinX && x < hole.MaxX && z > hole.MinZ && z < hole.MaxZ)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// The water of a plan: the channel inside each water block's quays, joined to the next water block under
/// a bridge or where no street runs, and carried on past the city's edge. Pure geometry, shared by the
/// builder (quays, river bed, water surface) and the taxi map's hazards.
/// </summary>
public static class CityWater
{
    /// <summary>How far past the city's centre the river runs on to the horizon.</summary>
    public const float Reach = 600f;

    /// <summary>The water surface, below the road.</summary>
    public const float SurfaceY = -1.2f;

    /// <summary>The river bed the quay walls stand on.</summary>
    public const float BedY = -4f;

    /// <summary>Top of the hazard box: a car that drops below it has gone in; one on a bridge deck never does.</summary>
    public const float HazardTop = -0.8f;

    public static List<GroundRect> Channels(CityPlan plan)
    {
        var channels = new List<GroundRect>();
        var quay = CityPlan.PavementWidth;
        var centre = new Vector2(plan.Extent.X / 2, plan.Extent.Y / 2);
        foreach (var block in plan.Blocks)
        {
            if (block.Kind != BlockKind.Water)
            {
                continue;
            }

            var inner = new GroundRect(block.Min.X + quay, block.Min.Z + quay, block.Max.X - quay, block.Max.Z - quay);
            channels.Add(inner);
            var (x, z) = (block.X, block.Z);
            // East and north joins are made by the western and southern block; joins out of the grid by the edge block.
            foreach (var (dx, dz) in new[] { (1, 0), (0, 1), (-1, 0), (0, -1) })
            {
                var street = StreetOnSide(x, z, dx, dz);
                var (nx, nz) = (x + dx, z + dz);
                var inGrid = nx >= 0 && nz >= 0 && nx < plan.BlocksX && nz < plan.BlocksZ;
                var open = !plan.HasStreet(street.A, street.B) || plan.IsBridge(street.A, street.B);
                if (!open)
                {
                    continue;
                }

                if (inGrid && plan.KindAt(nx, nz) == BlockKind.Water && (dx > 0 || dz > 0))
                {
                    channels.Add(dx > 0
                        ? new GroundRect(inner.MaxX, inner.MinZ, inner.MaxX + 2 * quay + CityPlan.RoadWidth, inner.MaxZ)
                        : new GroundRect(inner.MinX, inner.MaxZ, inner.MaxX, inner.MaxZ + 2 * quay + CityPlan.RoadWidth));
                }
                else if (!inGrid)
                {
                    channels.Add((dx, dz) switch
                    {
                        (1, 0) => inner with { MinX = inner.MaxX, MaxX = centre.X + Reach },
                        (-1, 0) => inner with { MaxX = inner.MinX, MinX = centre.X - Reach },
                        (0, 1) => inner with { MinZ = inner.MaxZ, MaxZ = centre.Y + Reach },
                        _ => inner with { MaxZ = inner.MinZ, MinZ = centre.Y - Reach },
                    });
                }
            }
        }

        return channels;
    }

    /// <summary>The hazard boxes of the water: each channel from the bed up to <see cref="HazardTop"/>.</summary>
    public static List<WaterArea> Hazards(CityPlan plan)
    {
        var areas = new List<WaterArea>();
        foreach (var channel in Channels(plan))
        {
            var height = HazardTop - (BedY + 0.1f);
            areas.Add(new WaterArea(channel.Centre(BedY + 0.1f + height / 2), channel.Size(height)));
        }

        return areas;
    }

    /// <summary>The street along the side (dx, dz) of block (x, z), by its two intersections.</summary>
    public static ((int X, int Z) A, (int X, int Z) B) StreetOnSide(int x, int z, int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => ((x + 1, z), (x + 1, z + 1)),
        (-1, 0) => ((x, z), (x, z + 1)),
        (0, 1) => ((x, z + 1), (x + 1, z + 1)),
        _ => ((x, z), (x + 1, z)),
    };
}
