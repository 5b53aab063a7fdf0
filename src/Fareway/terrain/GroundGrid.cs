using System.Numerics;

namespace Fareway.Terrain;

/// <summary>
/// A height map read in world units: sample [row, column] stands at (column × spacing x, row × spacing z),
/// and its height is the sample times the height range. The road and village planners read and carve the
/// ground through it before the heights go into the terrain, so they never touch a map still being written.
/// </summary>
public sealed class GroundGrid
{
    public GroundGrid(float[,] heights, Vector3 size, float waterLevel)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.GetLength(0) < 2 || heights.GetLength(0) != heights.GetLength(1))
        {
            throw new ArgumentException("a square height map of at least 2x2 samples is needed", nameof(heights));
        }

        Heights = heights;
        Size = size;
        WaterLevel = waterLevel;
        Resolution = heights.GetLength(0);
        Spacing = new Vector2(size.X / (Resolution - 1), size.Z / (Resolution - 1));
    }

    /// <summary>The samples, 0..1 of <see cref="Size"/>.y, [row along z, column along x].</summary>
    public float[,] Heights { get; }

    public Vector3 Size { get; }

    /// <summary>The water surface's world height.</summary>
    public float WaterLevel { get; }

    public int Resolution { get; }

    /// <summary>World distance between neighbouring samples along x and z.</summary>
    public Vector2 Spacing { get; }

    /// <summary>The world height of one sample.</summary>
    public float At(int row, int column) => Heights[row, column] * Size.Y;

    /// <summary>The world position of one sample, on the ground.</summary>
    public Vector3 PointAt(int row, int column) => new(column * Spacing.X, At(row, column), row * Spacing.Y);

    /// <summary>The ground's world height at (x, z), blended between the four samples round it; outside the map, its nearest edge.</summary>
    public float HeightAt(float x, float z)
    {
        var last = Resolution - 1;
        var gx = Math.Clamp(x / Spacing.X, 0f, last);
        var gz = Math.Clamp(z / Spacing.Y, 0f, last);
        var c0 = Math.Min((int)gx, last - 1);
        var r0 = Math.Min((int)gz, last - 1);
        var fx = gx - c0;
        var fz = gz - r0;
        var near = Heights[r0, c0] + (Heights[r0, c0 + 1] - Heights[r0, c0]) * fx;
        var far = Heights[r0 + 1, c0] + (Heights[r0 + 1, c0 + 1] - Heights[r0 + 1, c0]) * fx;
        return (near + (far - near) * fz) * Size.Y;
    }

    /// <summary>The ground's steepness at (x, z) in degrees, from the height differences over one sample each way.</summary>
    public float SlopeAt(float x, float z)
    {
        var dx = (HeightAt(x + Spacing.X, z) - HeightAt(x - Spacing.X, z)) / (2 * Spacing.X);
        var dz = (HeightAt(x, z + Spacing.Y) - HeightAt(x, z - Spacing.Y)) / (2 * Spacing.Y);
        return MathF.Atan(MathF.Sqrt(dx * dx + dz * dz)) * (180f / MathF.PI);
    }

    /// <summary>A point on the ground at (x, z).</summary>
    public Vector3 OnGround(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>Whether (x, z) lies inside the map, at least <paramref name="margin"/> from its edge.</summary>
    public bool Inside(float x, float z, float margin = 0f) =>
        x >= margin && z >= margin && x <= Size.X - margin && z <= Size.Z - margin;
}
