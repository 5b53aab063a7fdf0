using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Terrain;

/// <summary>
/// The ground of an open map as a square grid of heights: <see cref="HeightmapResolution"/> samples a side,
/// spread evenly over <see cref="Size"/> (x and z) from the object's position, each a fraction 0..1 of the
/// height range <see cref="Size"/>.y. The grid is indexed [row, column], rows along z, columns along x.
///
/// Besides the heights it holds what dresses the ground: the splat map (a weight for each texture layer in
/// every cell, [row, column, layer]), the tree templates and trees, and the grass layers with a density for
/// every cell of the grass map. Each kind has its own version, so whoever draws it knows when to rebuild.
/// Triangles split each grid cell along the diagonal from its first sample (row r, column c) to the
/// opposite one (r + 1, c + 1); <see cref="GroundHeight"/> reads the ground on those triangles, as the mesh
/// and the physics ground have it.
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

    /// <summary>The grid itself, for readers inside the engine that walk it cell by cell (the physics ground, the mesher).</summary>
    internal float[,] HeightGrid => heights;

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

    /// <summary>The ground's height in world units above the terrain's origin at normalised (u along x, v along z), on the grid's triangles.</summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        var last = HeightmapResolution - 1;
        var gx = Math.Clamp(u, 0f, 1f) * last;
        var gz = Math.Clamp(v, 0f, 1f) * last;
        var c = Math.Min((int)gx, last - 1);
        var r = Math.Min((int)gz, last - 1);
        var fx = gx - c;
        var fz = gz - r;
        var h00 = heights[r, c];
        var h11 = heights[r + 1, c + 1];
        float h;
        if (fx >= fz)
        {
            // The triangle (r, c), (r + 1, c + 1), (r, c + 1).
            h = h00 + (heights[r, c + 1] - h00) * fx + (h11 - heights[r, c + 1]) * fz;
        }
        else
        {
            // The triangle (r, c), (r + 1, c), (r + 1, c + 1).
            h = h00 + (heights[r + 1, c] - h00) * fz + (h11 - heights[r + 1, c]) * fx;
        }

        return h * size.Y;
    }

    /// <summary>
    /// The ground's up direction at normalised (u, v): the slopes between neighbouring samples, blended
    /// between the four samples around the point, so it turns smoothly from cell to cell.
    /// </summary>
    public Vector3 GetInterpolatedNormal(float u, float v)
    {
        var last = HeightmapResolution - 1;
        var gx = Math.Clamp(u, 0f, 1f) * last;
        var gz = Math.Clamp(v, 0f, 1f) * last;
        var c = Math.Min((int)gx, last - 1);
        var r = Math.Min((int)gz, last - 1);
        var fx = gx - c;
        var fz = gz - r;
        var n = Vector3.Lerp(
            Vector3.Lerp(SampleNormal(r, c), SampleNormal(r, c + 1), fx),
            Vector3.Lerp(SampleNormal(r + 1, c), SampleNormal(r + 1, c + 1), fx),
            fz);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>The ground's slope at normalised (u, v), degrees: 0 flat, 90 a sheer wall.</summary>
    public float GetSteepness(float u, float v)
    {
        var n = GetInterpolatedNormal(u, v);
        return MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The up direction at one grid sample, from the heights of its neighbours (one-sided at the edges).</summary>
    public Vector3 SampleNormal(int row, int column)
    {
        var last = HeightmapResolution - 1;
        var scale = HeightmapScale;
        var c0 = Math.Max(column - 1, 0);
        var c1 = Math.Min(column + 1, last);
        var r0 = Math.Max(row - 1, 0);
        var r1 = Math.Min(row + 1, last);
        var dx = (heights[row, c1] - heights[row, c0]) * size.Y / ((c1 - c0) * scale.X);
        var dz = (heights[r1, column] - heights[r0, column]) * size.Y / ((r1 - r0) * scale.Z);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Normalised (u, v) of a world position; outside 0..1 off the terrain.</summary>
    public Vector2 Normalise(Vector3 worldPosition)
    {
        var origin = Object is null ? Vector3.Zero : Transform.Position;
        return new Vector2((worldPosition.X - origin.X) / size.X, (worldPosition.Z - origin.Z) / size.Z);
    }

    /// <summary>The world height of the ground under a world position, on the grid's triangles; positions off the terrain read its nearest edge.</summary>
    public float GroundHeight(Vector3 worldPosition)
    {
        var uv = Normalise(worldPosition);
        var origin = Object is null ? Vector3.Zero : Transform.Position;
        return origin.Y + GetInterpolatedHeight(uv.X, uv.Y);
    }

    /// <summary>The ground's up direction under a world position.</summary>
    public Vector3 GroundNormal(Vector3 worldPosition)
    {
        var uv = Normalise(worldPosition);
        return GetInterpolatedNormal(uv.X, uv.Y);
    }

    /// <summary>Whether a world position lies over the terrain (x and z within its extent).</summary>
    public bool Covers(Vector3 worldPosition)
    {
        var uv = Normalise(worldPosition);
        return uv.X >= 0 && uv.X <= 1 && uv.Y >= 0 && uv.Y <= 1;
    }

    // ------------------------------------------------------------------ the splat map

    private readonly List<SplatLayer> splatLayers = [];
    private float[,,] alphamaps = new float[1, 1, 0];

    /// <summary>Cells a side of the splat map (at least 1). Setting it clears the weights.</summary>
    public int AlphamapResolution
    {
        get => alphamaps.GetLength(0);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            alphamaps = new float[value, value, splatLayers.Count];
            AlphamapVersion++;
        }
    }

    public int AlphamapWidth => alphamaps.GetLength(1);

    public int AlphamapHeight => alphamaps.GetLength(0);

    public int AlphamapLayers => alphamaps.GetLength(2);

    public IReadOnlyList<SplatLayer> SplatLayers => splatLayers;

    /// <summary>Goes up whenever the splat layers or weights change.</summary>
    public int AlphamapVersion { get; private set; }

    /// <summary>Replaces the splat layers; the weights start again at 0, one per layer.</summary>
    public void SetSplatLayers(IEnumerable<SplatLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        splatLayers.Clear();
        splatLayers.AddRange(layers);
        alphamaps = new float[AlphamapHeight, AlphamapWidth, splatLayers.Count];
        AlphamapVersion++;
    }

    /// <summary>A copy of the weights of a block of cells, [row, column, layer].</summary>
    public float[,,] GetAlphamaps(int column, int row, int width, int height)
    {
        if (column < 0 || row < 0 || width < 0 || height < 0 || column + width > AlphamapWidth || row + height > AlphamapHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width}x{height} block at ({column}, {row}) is outside the {AlphamapWidth}x{AlphamapHeight} splat map");
        }

        var block = new float[height, width, AlphamapLayers];
        for (var r = 0; r < height; r++)
        {
            for (var c = 0; c < width; c++)
            {
                for (var l = 0; l < AlphamapLayers; l++)
                {
                    block[r, c, l] = alphamaps[row + r, column + c, l];
                }
            }
        }

        return block;
    }

    /// <summary>Copies weights into the splat map with the block's first cell at (column, row); the block has one entry per layer.</summary>
    public void SetAlphamaps(int column, int row, float[,,] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var height = block.GetLength(0);
        var width = block.GetLength(1);
        if (block.GetLength(2) != AlphamapLayers)
        {
            throw new ArgumentException($"the splat map has {AlphamapLayers} layers, the block {block.GetLength(2)}", nameof(block));
        }

        if (column < 0 || row < 0 || column + width > AlphamapWidth || row + height > AlphamapHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(block), $"a {width}x{height} block at ({column}, {row}) does not fit the {AlphamapWidth}x{AlphamapHeight} splat map");
        }

        for (var r = 0; r < height; r++)
        {
            for (var c = 0; c < width; c++)
            {
                for (var l = 0; l < AlphamapLayers; l++)
                {
                    alphamaps[row + r, column + c, l] = block[r, c, l];
                }
            }
        }

        AlphamapVersion++;
    }

    /// <summary>The weight of one layer at one cell.</summary>
    public float GetAlphamap(int row, int column, int layer) => alphamaps[row, column, layer];

    // ------------------------------------------------------------------ trees

    private readonly List<TreeTemplate> treeTemplates = [];
    private TreeInstance[] treeInstances = [];

    public IReadOnlyList<TreeTemplate> TreeTemplates => treeTemplates;

    public ReadOnlySpan<TreeInstance> TreeInstances => treeInstances;

    public int TreeInstanceCount => treeInstances.Length;

    /// <summary>Goes up whenever the tree templates or trees change.</summary>
    public int TreeVersion { get; private set; }

    public void SetTreeTemplates(IEnumerable<TreeTemplate> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        treeTemplates.Clear();
        treeTemplates.AddRange(templates);
        TreeVersion++;
    }

    /// <summary>Replaces the trees; each must name a template of <see cref="TreeTemplates"/>.</summary>
    public void SetTreeInstances(ReadOnlySpan<TreeInstance> trees)
    {
        foreach (var tree in trees)
        {
            if ((uint)tree.PrototypeIndex >= (uint)treeTemplates.Count)
            {
                throw new ArgumentException($"a tree names template {tree.PrototypeIndex} of {treeTemplates.Count}", nameof(trees));
            }
        }

        treeInstances = trees.ToArray();
        TreeVersion++;
    }

    // ------------------------------------------------------------------ grass

    private readonly List<GrassLayer> grassLayers = [];
    private int detailResolution = 128;

    public IReadOnlyList<GrassLayer> GrassLayers => grassLayers;

    /// <summary>Cells a side of the grass map. Setting it clears every layer's densities.</summary>
    public int DetailResolution
    {
        get => detailResolution;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            detailResolution = value;
            foreach (var layer in grassLayers)
            {
                layer.Density = new int[value, value];
            }

            DetailVersion++;
        }
    }

    /// <summary>Goes up whenever the grass layers or densities change.</summary>
    public int DetailVersion { get; private set; }

    /// <summary>Replaces the grass layers; each starts with no grass anywhere.</summary>
    public void SetGrassLayers(IEnumerable<GrassLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        grassLayers.Clear();
        foreach (var layer in layers)
        {
            layer.Density = new int[detailResolution, detailResolution];
            grassLayers.Add(layer);
        }

        DetailVersion++;
    }

    /// <summary>A copy of one layer's densities over a block of the grass map, [row, column].</summary>
    public int[,] GetDetailLayer(int column, int row, int width, int height, int layer)
    {
        var source = grassLayers[layer].Density;
        if (column < 0 || row < 0 || width < 0 || height < 0 || column + width > detailResolution || row + height > detailResolution)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width}x{height} block at ({column}, {row}) is outside the {detailResolution}-cell grass map");
        }

        var block = new int[height, width];
        for (var r = 0; r < height; r++)
        {
            for (var c = 0; c < width; c++)
            {
                block[r, c] = source[row + r, column + c];
            }
        }

        return block;
    }

    /// <summary>Copies densities into one layer with the block's first cell at (column, row).</summary>
    public void SetDetailLayer(int column, int row, int layer, int[,] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var target = grassLayers[layer].Density;
        var height = block.GetLength(0);
        var width = block.GetLength(1);
        if (column < 0 || row < 0 || column + width > detailResolution || row + height > detailResolution)
        {
            throw new ArgumentOutOfRangeException(nameof(block), $"a {width}x{height} block at ({column}, {row}) does not fit the {detailResolution}-cell grass map");
        }

        for (var r = 0; r < height; r++)
        {
            for (var c = 0; c < width; c++)
            {
                target[row + r, column + c] = Math.Max(block[r, c], 0);
            }
        }

        DetailVersion++;
    }

    /// <summary>One layer's density at one cell of the grass map.</summary>
    public int GetDetailDensity(int layer, int row, int column) => grassLayers[layer].Density[row, column];
}
