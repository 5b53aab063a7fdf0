using System.Numerics;

namespace Fareway.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Scene builders use it for
/// generated geometry (a street, a roof, a whole block in vertex colours); the primitives and the static
/// batcher are built with it too.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color32> colors = [];
    private readonly List<int> indices = [];
    private bool anyColor;

    public int VertexCount => positions.Count;

    public int IndexCount => indices.Count;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        anyColor = false;
    }

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32? color = null)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color ?? Color32.White);
        anyColor |= color is { } c && c != Color32.White;
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a flat quad whose corners go counter-clockwise seen from the side it faces.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32? color = null)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = AddVertex(a, normal, new Vector2(0, 1), color);
        AddVertex(b, normal, new Vector2(1, 1), color);
        AddVertex(c, normal, new Vector2(1, 0), color);
        AddVertex(d, normal, new Vector2(0, 0), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Adds a box of the given size, centred on <paramref name="center"/> and turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null, Color32? color = null) =>
        AddMesh(Primitives.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>Appends a mesh moved by <paramref name="transform"/>, optionally painted one colour (multiplied with its own).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color32? color = null)
    {
        var start = positions.Count;
        var normalMatrix = NormalMatrix(transform);
        var source = mesh.Positions;
        var sourceNormals = mesh.Normals;
        var sourceUvs = mesh.Uvs;
        var sourceColors = mesh.Colors;
        for (var i = 0; i < source.Length; i++)
        {
            var n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
            var len = n.Length();
            var own = sourceColors.IsEmpty ? Color32.White : sourceColors[i];
            var tint = color is { } c ? Multiply(own, c) : own;
            positions.Add(Vector3.Transform(source[i], transform));
            normals.Add(len > 1e-8f ? n / len : Vector3.UnitY);
            uvs.Add(sourceUvs[i]);
            colors.Add(tint);
            anyColor |= tint != Color32.White;
        }

        // A mirroring transform turns triangles inside out; keep them facing outwards.
        var flip = transform.GetDeterminant() < 0;
        var sourceIndices = mesh.Indices;
        for (var i = 0; i < sourceIndices.Length; i += 3)
        {
            indices.Add(start + sourceIndices[i]);
            indices.Add(start + sourceIndices[flip ? i + 2 : i + 1]);
            indices.Add(start + sourceIndices[flip ? i + 1 : i + 2]);
        }
    }

    /// <summary>Swaps the winding of any triangle that faces against its vertices' normals.</summary>
    public void OrientToNormals()
    {
        for (var i = 0; i < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0)
            {
                indices[i + 1] = c;
                indices[i + 2] = b;
            }
        }
    }

    public Mesh ToMesh(string name) =>
        new(name, [.. positions], [.. normals], [.. uvs], anyColor ? [.. colors] : null, [.. indices]);

    /// <summary>Replaces the data of an existing mesh with what was built (its version changes).</summary>
    public void WriteTo(Mesh mesh) =>
        mesh.SetData([.. positions], [.. normals], [.. uvs], anyColor ? [.. colors] : null, [.. indices]);

    internal static Matrix4x4 NormalMatrix(Matrix4x4 transform)
    {
        var linear = transform with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : linear;
    }

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
