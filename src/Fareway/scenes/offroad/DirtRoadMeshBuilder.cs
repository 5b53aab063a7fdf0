using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Terrain;

namespace Fareway.Scenes.Offroad;

/// <summary>
/// Draws the dirt roads: a strip of packed earth along each road's centre line, a little wider than its
/// flat top so its edges fade into the verge, following the carved ground a few centimetres above it so
/// the terrain never shows through. One static mesh per road.
/// </summary>
public static class DirtRoadMeshBuilder
{
    /// <summary>How far above the ground the strip lies, metres.</summary>
    public const float Lift = 0.07f;

    /// <summary>The earth of a village's square, metres from its middle.</summary>
    public const float SquareRadius = 8.5f;

    public static SceneObject Build(World world, SceneObject parent, DirtRoadMap map, Material dirt, Material verge)
    {
        var root = world.Create("Dirt roads", parent);
        var index = 0;
        foreach (var road in map.Roads)
        {
            var name = $"Road {map.Villages[road.From].Name} - {map.Villages[road.To].Name}";
            // Packed earth over the flat top, and a band of worn grass either side out over the start of the verge.
            var line = RoadLine.Resample(road.Line, 1f);
            Strip(world, root, name, map, line, -map.HalfWidth + 0.1f, map.HalfWidth - 0.1f, Lift + 0.01f, dirt, index);
            // No verges over a village square, where the roads meet and would lay their bands over each other's earth.
            bool InSquare(Vector3 p) => map.Villages.Any(v => RoadLine.Flat(v.Centre - p).Length() < SquareRadius + 3f);
            Strip(world, root, name + " verge left", map, line, -map.HalfWidth - 1.4f, -map.HalfWidth + 0.3f, Lift, verge, index, InSquare);
            Strip(world, root, name + " verge right", map, line, map.HalfWidth - 0.3f, map.HalfWidth + 1.4f, Lift, verge, index, InSquare);
            index++;
        }

        foreach (var village in map.Villages)
        {
            Disc(world, root, $"{village.Name} square", map, village.Centre, SquareRadius, dirt);
        }

        return root;
    }

    /// <summary>
    /// A strip from <paramref name="from"/> to <paramref name="to"/> metres right of the line (negative: left),
    /// four quads across so it follows the ground where the verge curves up, lying <paramref name="lift"/> above it.
    /// </summary>
    private static void Strip(World world, SceneObject parent, string name, DirtRoadMap map, IReadOnlyList<Vector3> line, float from, float to, float lift, Material material, int index, Func<Vector3, bool>? skip = null)
    {
        const int across = 4;
        var builder = new MeshBuilder();
        var along = 0f;
        var last = -1;
        for (var i = 0; i < line.Count; i++)
        {
            var heading = RoadLine.HeadingAt(line, i);
            var right = new Vector3(heading.Z, 0, -heading.X);
            if (i > 0)
            {
                along += RoadLine.Flat(line[i] - line[i - 1]).Length();
            }

            var first = builder.VertexCount;
            for (var k = 0; k <= across; k++)
            {
                var offset = from + (to - from) * k / across;
                var at = map.Ground.OnGround(line[i].X + right.X * offset, line[i].Z + right.Z * offset) + new Vector3(0, lift, 0);
                builder.AddVertex(at, Vector3.UnitY, new Vector2(k / (float)across, along / 4f));
            }

            if (last >= 0 && (skip is null || !(skip(line[i]) && skip(line[i - 1]))))
            {
                for (var k = 0; k < across; k++)
                {
                    Face(builder, last + k, last + k + 1, first + k, first + k + 1);
                }
            }

            last = first;
        }

        var obj = world.Create(name, parent);
        obj.IsStatic = true;
        obj.Add<MeshRenderer>().Set(Upward(builder).ToMesh($"{name} {index}"), material);
    }

    private static void Disc(World world, SceneObject parent, string name, DirtRoadMap map, Vector3 centre, float radius, Material material)
    {
        var builder = new MeshBuilder();
        var middle = builder.AddVertex(centre + new Vector3(0, Lift + 0.02f, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        const int sides = 20;
        for (var k = 0; k <= sides; k++)
        {
            var angle = k * MathF.Tau / sides;
            var x = centre.X + MathF.Cos(angle) * radius;
            var z = centre.Z + MathF.Sin(angle) * radius;
            builder.AddVertex(map.Ground.OnGround(x, z) + new Vector3(0, Lift + 0.02f, 0), Vector3.UnitY, new Vector2(0.5f + MathF.Cos(angle) / 2, 0.5f + MathF.Sin(angle) / 2));
            if (k > 0)
            {
                Triangle(builder, middle, middle + k, middle + k + 1);
            }
        }

        var obj = world.Create(name, parent);
        obj.IsStatic = true;
        obj.Add<MeshRenderer>().Set(Upward(builder).ToMesh(name), material);
    }

    /// <summary>Winds every triangle to face up, the way its normals point.</summary>
    private static MeshBuilder Upward(MeshBuilder builder)
    {
        builder.OrientToNormals();
        return builder;
    }

    /// <summary>Two triangles from a quad of the strip (left, right of one point; left, right of the next).</summary>
    private static void Face(MeshBuilder builder, int l0, int r0, int l1, int r1)
    {
        Triangle(builder, l0, r0, l1);
        Triangle(builder, r0, r1, l1);
    }

    private static void Triangle(MeshBuilder builder, int a, int b, int c) => builder.AddTriangle(a, b, c);
}
