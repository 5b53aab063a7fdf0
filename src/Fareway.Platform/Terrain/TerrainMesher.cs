using System.Numerics;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Terrain;

/// <summary>
/// Turns a square block of a terrain's grid (a chunk) into a mesh, every sample or every second, fourth...
/// one for the coarser meshes of distant chunks. Positions are in the terrain's own space; normals are the
/// grid's own at every vertex, so a coarse chunk is lit as its fine neighbour is; texture coordinates are
/// the normalised terrain position (0..1 across it), which the splat map is read with. Each cell is split
/// along the diagonal from its first sample to the opposite one, as the physics ground is. A skirt hangs
/// down from the chunk's four edges so the seams between chunks of different detail show no gaps.
/// </summary>
public static class TerrainMesher
{
    /// <summary>Chunks along each side of the grid for chunks of <paramref name="chunkCells"/> cells.</summary>
    public static int ChunksPerSide(TerrainSurface surface, int chunkCells) =>
        (surface.HeightmapResolution - 1 + chunkCells - 1) / chunkCells;

    /// <summary>The samples (first column, first row, last column, last row) a chunk spans.</summary>
    public static (int C0, int R0, int C1, int R1) Span(TerrainSurface surface, int chunkCells, int chunkX, int chunkZ)
    {
        var last = surface.HeightmapResolution - 1;
        var c0 = chunkX * chunkCells;
        var r0 = chunkZ * chunkCells;
        return (c0, r0, Math.Min(c0 + chunkCells, last), Math.Min(r0 + chunkCells, last));
    }

    /// <summary>The chunk's box in the terrain's own space (the skirt left out).</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(TerrainSurface surface, int chunkCells, int chunkX, int chunkZ)
    {
        var (c0, r0, c1, r1) = Span(surface, chunkCells, chunkX, chunkZ);
        var grid = surface.HeightGrid;
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                low = MathF.Min(low, grid[r, c]);
                high = MathF.Max(high, grid[r, c]);
            }
        }

        var scale = surface.HeightmapScale;
        return (new Vector3(c0 * scale.X, low * scale.Y, r0 * scale.Z), new Vector3(c1 * scale.X, high * scale.Y, r1 * scale.Z));
    }

    /// <summary>The mesh of one chunk taking every <paramref name="step"/>-th sample (the chunk's last row and column always taken).</summary>
    public static Mesh Build(TerrainSurface surface, int chunkCells, int chunkX, int chunkZ, int step, float skirtDepth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(step, 1);
        var (c0, r0, c1, r1) = Span(surface, chunkCells, chunkX, chunkZ);
        var columns = Samples(c0, c1, step);
        var rows = Samples(r0, r1, step);
        var grid = surface.HeightGrid;
        var scale = surface.HeightmapScale;
        var size = surface.Size;
        var nc = columns.Length;
        var nr = rows.Length;
        var edgeVertices = 2 * (nc + nr);
        var positions = new List<Vector3>(nc * nr + edgeVertices);
        var normals = new List<Vector3>(positions.Capacity);
        var uvs = new List<Vector2>(positions.Capacity);
        var indices = new List<int>((nc - 1) * (nr - 1) * 6 + edgeVertices * 6);
        foreach (var r in rows)
        {
            foreach (var c in columns)
            {
                var p = new Vector3(c * scale.X, grid[r, c] * scale.Y, r * scale.Z);
                positions.Add(p);
                normals.Add(surface.SampleNormal(r, c));
                uvs.Add(new Vector2(p.X / size.X, p.Z / size.Z));
            }
        }

        for (var j = 0; j + 1 < nr; j++)
        {
            for (var i = 0; i + 1 < nc; i++)
            {
                var a = j * nc + i;
                var b = a + 1;
                var d = a + nc;
                var e = d + 1;

                // Counter-clockwise from above: (r, c), (r + 1, c + 1), (r, c + 1) and (r, c), (r + 1, c), (r + 1, c + 1).
                indices.Add(a);
                indices.Add(e);
                indices.Add(b);
                indices.Add(a);
                indices.Add(d);
                indices.Add(e);
            }
        }

        if (skirtDepth > 0)
        {
            AddSkirt(positions, normals, uvs, indices, Edge(nc, nr, i => i, _ => 0), new Vector3(0, 0, -1), skirtDepth);
            AddSkirt(positions, normals, uvs, indices, Edge(nc, nr, i => i, _ => nr - 1), new Vector3(0, 0, 1), skirtDepth);
            AddSkirt(positions, normals, uvs, indices, Edge(nr, nc, _ => 0, j => j), new Vector3(-1, 0, 0), skirtDepth);
            AddSkirt(positions, normals, uvs, indices, Edge(nr, nc, _ => nc - 1, j => j), new Vector3(1, 0, 0), skirtDepth);
        }

        return new Mesh($"terrain chunk {chunkX},{chunkZ} step {step}", [.. positions], [.. normals], [.. uvs], null, [.. indices]);

        int[] Edge(int count, int _, Func<int, int> column, Func<int, int> row)
        {
            var edge = new int[count];
            for (var k = 0; k < count; k++)
            {
                edge[k] = row(k) * nc + column(k);
            }

            return edge;
        }
    }

    /// <summary>The samples from first to last taking every step-th, the last always included.</summary>
    private static int[] Samples(int first, int last, int step)
    {
        var list = new List<int>();
        for (var s = first; s < last; s += step)
        {
            list.Add(s);
        }

        list.Add(last);
        return [.. list];
    }

    /// <summary>A strip hanging <paramref name="depth"/> under the edge vertices, facing out of the chunk.</summary>
    private static void AddSkirt(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> indices, int[] edge, Vector3 outward, float depth)
    {
        var first = positions.Count;
        foreach (var v in edge)
        {
            positions.Add(positions[v] - new Vector3(0, depth, 0));
            normals.Add(normals[v]);
            uvs.Add(uvs[v]);
        }

        for (var k = 0; k + 1 < edge.Length; k++)
        {
            int a = edge[k], b = edge[k + 1], lowA = first + k, lowB = first + k + 1;
            var face = Vector3.Cross(positions[b] - positions[a], positions[lowB] - positions[a]);
            if (Vector3.Dot(face, outward) >= 0)
            {
                indices.AddRange([a, b, lowB, a, lowB, lowA]);
            }
            else
            {
                indices.AddRange([a, lowB, b, a, lowA, lowB]);
            }
        }
    }
}
