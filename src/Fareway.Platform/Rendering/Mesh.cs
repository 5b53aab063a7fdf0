using System.Numerics;

namespace Fareway.Platform.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, texture coordinates, optional vertex colours and indices
/// (three per triangle, counter-clockwise seen from the front). The backend uploads a mesh once and again
/// whenever <see cref="Version"/> changes. The shared primitives of <see cref="Primitives"/> are read-only.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color32[]? colors;
    private int[] indices = [];

    public Mesh(string name)
    {
        Name = name;
    }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[]? uvs, Color32[]? colors, int[] indices)
        : this(name)
    {
        SetData(positions, normals, uvs, colors, indices);
    }

    public string Name { get; }

    /// <summary>Counts every change of the data.</summary>
    public int Version { get; private set; }

    /// <summary>Shared meshes cannot be changed; copy them with <see cref="Clone"/> first.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// Whether the mesh's owner is done with it for good (a merged batch that was dropped): its data is gone,
    /// and a backend can free its copy now instead of waiting for it to go unused.
    /// </summary>
    public bool IsRetired { get; private set; }

    public ReadOnlySpan<Vector3> Positions => positions;

    public ReadOnlySpan<Vector3> Normals => normals;

    public ReadOnlySpan<Vector2> Uvs => uvs;

    /// <summary>Vertex colours, or empty when every vertex is white.</summary>
    public ReadOnlySpan<Color32> Colors => colors;

    public bool HasColors => colors is not null;

    public ReadOnlySpan<int> Indices => indices;

    public int VertexCount => positions.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>The smallest box around every position, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Replaces the data. Missing texture coordinates become zero; null colours mean white.</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Vector2[]? uvs, Color32[]? colors, int[] indices)
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"The mesh '{Name}' is shared and read-only; change a Clone() of it.");
        }

        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
        {
            throw new ArgumentException("A mesh needs one normal per position.", nameof(normals));
        }

        if (uvs is not null && uvs.Length != positions.Length)
        {
            throw new ArgumentException("A mesh needs one texture coordinate per position.", nameof(uvs));
        }

        if (colors is not null && colors.Length != positions.Length)
        {
            throw new ArgumentException("A mesh needs one colour per position.", nameof(colors));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes, one triple per triangle.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
            {
                throw new ArgumentException($"Index {index} is outside the {positions.Length} vertices.", nameof(indices));
            }
        }

        this.positions = positions;
        this.normals = normals;
        this.uvs = uvs ?? new Vector2[positions.Length];
        this.colors = colors;
        this.indices = indices;
        Bounds = ComputeBounds(positions);
        Version++;
    }

    /// <summary>A changeable copy.</summary>
    public Mesh Clone(string? name = null) =>
        new(name ?? Name, (Vector3[])positions.Clone(), (Vector3[])normals.Clone(), (Vector2[])uvs.Clone(), (Color32[]?)colors?.Clone(), (int[])indices.Clone());

    internal void Retire()
    {
        positions = [];
        normals = [];
        uvs = [];
        colors = null;
        indices = [];
        Bounds = default;
        Version++;
        IsRetired = true;
    }

    internal Mesh Freeze()
    {
        IsReadOnly = true;
        return this;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
