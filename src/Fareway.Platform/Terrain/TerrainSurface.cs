using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Terrain;

/// <summary>
/// The ground of an open map as a square grid of heights: <see cref="HeightmapResolution"/> samples a side,
/// spread evenly over <see cref="Size"/> (x and z) from the object's position, each a fraction 0..1 of the
/// height range <see cref="Size"/>.y. The grid is indexed [row, column], rows along z, columns along x.
/// </summary>
public sealed class TerrainSurface : Component
{
    private float[,] heights = new float[33, 33];
    private Vector3 size = new(512f, 100f, 512f);

    /// <summary>World size: x and z the extent, y the height a sample of 1 stands for.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value.X);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value.Z);
            size = value;
        }
    }

    /// <summary>Samples a side. Setting it starts a flat grid of that size.</summary>
    public int HeightmapResolution
    {
        get => heights.GetLength(0);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            heights = new float[value, value];
            Version++;
        }
    }

    /// <summary>World distance between neighbouring samples along x and z, and the height range as y.</summary>
    public Vector3 HeightmapScale => new(size.X / (HeightmapResolution - 1), size.Y, size.Z / (HeightmapResolution - 1));

    /// <summary>Goes up whenever the heights change, so a mesh or collider built from them knows to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The sample at one row (along z) and column (along x), 0..1 of the height range.</summary>
    public float GetHeight(int row, int column) => heights[row, column];

    /// <summary>Copies a block of samples into the grid with its first sample at (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public void SetHeights(int column, int row, float[,] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var rows = block.GetLength(0);
        var columns = block.GetLength(1);
        if (row < 0 || column < 0 || row + rows > HeightmapResolution || column + columns > HeightmapResolution)
        {
            throw new ArgumentOutOfRangeException(nameof(block), $"a {rows}x{columns} block at ({column}, {row}) does not fit a grid of {HeightmapResolution}");
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                heights[row + r, column + c] = block[r, c];
            }
        }

        Version++;
    }

    /// <summary>
    /// The ground's height in world units above the terrain's own position, blended between the four
    /// samples around a world position; positions outside the terrain read its nearest edge.
    /// </summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var origin = Object is null ? Vector3.Zero : Transform.Position;
        var scale = HeightmapScale;
        var last = HeightmapResolution - 1;
        var gx = Math.Clamp((worldPosition.X - origin.X) / scale.X, 0f, last);
        var gz = Math.Clamp((worldPosition.Z - origin.Z) / scale.Z, 0f, last);
        var c0 = Math.Min((int)gx, last - 1);
        var r0 = Math.Min((int)gz, last - 1);
        var fx = gx - c0;
        var fz = gz - r0;
        var near = heights[r0, c0] + (heights[r0, c0 + 1] - heights[r0, c0]) * fx;
        var far = heights[r0 + 1, c0] + (heights[r0 + 1, c0 + 1] - heights[r0 + 1, c0]) * fx;
        return (near + (far - near) * fz) * size.Y;
    }
}
