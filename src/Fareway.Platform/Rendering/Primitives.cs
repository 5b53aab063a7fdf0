using System.Numerics;

namespace Fareway.Platform.Rendering;

/// <summary>The shapes of <see cref="PrimitiveShape"/>.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>
/// Shared, read-only unit meshes, centred on the origin: a 1x1x1 box, a sphere of radius 0.5, a cylinder and
/// a cone of radius 0.5 and height 1, a capsule of radius 0.5 and height 2 (along Y), and a 1x1 plane in XZ
/// facing up. Scale them with the object's transform. They are low-poly on purpose.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> BoxMesh = new(() => BuildBox().Freeze());
    private static readonly Lazy<Mesh> SphereMesh = new(() => BuildRoundedTube("Sphere", 16, 10, 0f).Freeze());
    private static readonly Lazy<Mesh> CylinderMesh = new(() => BuildCylinder(16).Freeze());
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => BuildRoundedTube("Capsule", 16, 10, 1f).Freeze());
    private static readonly Lazy<Mesh> PlaneMesh = new(() => BuildPlane().Freeze());
    private static readonly Lazy<Mesh> ConeMesh = new(() => BuildCone(12).Freeze());
    private static readonly Lazy<Mesh> CoarseSphereMesh = new(() => BuildRoundedTube("Coarse sphere", 8, 6, 0f).Freeze());
    private static readonly Lazy<Mesh> CoarseCylinderMesh = new(() => BuildCylinder(8).Freeze());
    private static readonly Lazy<Mesh> CoarseCapsuleMesh = new(() => BuildRoundedTube("Coarse capsule", 8, 6, 1f).Freeze());
    private static readonly Lazy<Mesh> CoarseConeMesh = new(() => BuildCone(8).Freeze());

    public static Mesh Box => BoxMesh.Value;

    public static Mesh Sphere => SphereMesh.Value;

    public static Mesh Cylinder => CylinderMesh.Value;

    public static Mesh Capsule => CapsuleMesh.Value;

    public static Mesh Plane => PlaneMesh.Value;

    public static Mesh Cone => ConeMesh.Value;

    /// <summary>
    /// The same shape in a few faces (eight around, six from pole to pole), for where it is drawn small:
    /// far away or in the fog. A box and a plane are already as simple as they get.
    /// </summary>
    public static Mesh Coarse(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => CoarseSphereMesh.Value,
        PrimitiveShape.Cylinder => CoarseCylinderMesh.Value,
        PrimitiveShape.Capsule => CoarseCapsuleMesh.Value,
        PrimitiveShape.Cone => CoarseConeMesh.Value,
        _ => Get(shape),
    };

    /// <summary>The shape a shared primitive mesh is, or null for any other mesh.</summary>
    public static PrimitiveShape? ShapeOf(Mesh mesh) =>
        mesh == Box ? PrimitiveShape.Box : mesh == Sphere ? PrimitiveShape.Sphere : mesh == Cylinder ? PrimitiveShape.Cylinder
        : mesh == Capsule ? PrimitiveShape.Capsule : mesh == Plane ? PrimitiveShape.Plane : mesh == Cone ? PrimitiveShape.Cone : null;

    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Cone => Cone,
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private static Mesh BuildBox()
    {
        var b = new MeshBuilder();
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // u x v = n, with v pointing up on the side faces so textures stand upright.
            var v = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, -n.Y) : Vector3.UnitY;
            var u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            var i = b.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            b.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            b.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            b.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.AddTriangle(i, i + 1, i + 2);
            b.AddTriangle(i, i + 2, i + 3);
        }

        return b.ToMesh("Box");
    }

    /// <summary>A sphere of radius 0.5 whose two halves are pulled apart by <paramref name="stretch"/> (a capsule when 1).</summary>
    private static Mesh BuildRoundedTube(string name, int slices, int rings, float stretch)
    {
        var b = new MeshBuilder();
        // Rings run from the top pole to the bottom one; the equator ring is doubled when stretched.
        var rows = new List<(float Y, float Radius, float NormalY, float V)>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var y = 0.5f * MathF.Cos(phi);
            var radius = 0.5f * MathF.Sin(phi);
            var offset = stretch * 0.5f * (r <= rings / 2 ? 1 : -1);
            if (stretch > 0 && r == rings / 2)
            {
                rows.Add((y + offset, radius, MathF.Cos(phi), (float)r / (rings + 1)));
                offset = -offset;
            }

            rows.Add((y + offset, radius, MathF.Cos(phi), (float)rows.Count / (stretch > 0 ? rings + 1 : rings)));
        }

        for (var row = 0; row < rows.Count; row++)
        {
            var (y, radius, ny, v) = rows[row];
            var nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.AddVertex(new Vector3(dir.X * radius, y, dir.Z * radius), new Vector3(dir.X * nr, ny, dir.Z * nr), new Vector2((float)s / slices, v));
            }
        }

        var stride = slices + 1;
        for (var row = 0; row < rows.Count - 1; row++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = row * stride + s;
                var c = a + stride;
                if (row > 0)
                {
                    b.AddTriangle(a, a + 1, c);
                }

                if (row < rows.Count - 2)
                {
                    b.AddTriangle(a + 1, c + 1, c);
                }
            }
        }

        b.OrientToNormals();
        return b.ToMesh(name);
    }

    private static Mesh BuildCylinder(int slices)
    {
        var b = new MeshBuilder();
        for (var s = 0; s <= slices; s++)
        {
            var theta = 2 * MathF.PI * s / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.AddVertex(dir * 0.5f + new Vector3(0, 0.5f, 0), dir, new Vector2((float)s / slices, 0));
            b.AddVertex(dir * 0.5f - new Vector3(0, 0.5f, 0), dir, new Vector2((float)s / slices, 1));
        }

        for (var s = 0; s < slices; s++)
        {
            var i = s * 2;
            b.AddTriangle(i, i + 2, i + 1);
            b.AddTriangle(i + 2, i + 3, i + 1);
        }

        AddCap(b, slices, 0.5f, Vector3.UnitY);
        AddCap(b, slices, -0.5f, -Vector3.UnitY);
        b.OrientToNormals();
        return b.ToMesh("Cylinder");
    }

    private static Mesh BuildCone(int slices)
    {
        var b = new MeshBuilder();
        for (var s = 0; s < slices; s++)
        {
            var t0 = 2 * MathF.PI * s / slices;
            var t1 = 2 * MathF.PI * (s + 1) / slices;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var mid = Vector3.Normalize(d0 + d1);
            // Flat faces: the low-poly look of trees and roofs.
            var n = Vector3.Normalize(new Vector3(mid.X, 0.5f, mid.Z));
            var i = b.AddVertex(d0 * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2((float)s / slices, 1));
            b.AddVertex(d1 * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2((float)(s + 1) / slices, 1));
            b.AddVertex(new Vector3(0, 0.5f, 0), n, new Vector2((s + 0.5f) / slices, 0));
            b.AddTriangle(i, i + 1, i + 2);
        }

        AddCap(b, slices, -0.5f, -Vector3.UnitY);
        b.OrientToNormals();
        return b.ToMesh("Cone");
    }

    private static void AddCap(MeshBuilder b, int slices, float y, Vector3 normal)
    {
        var center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= slices; s++)
        {
            var theta = 2 * MathF.PI * s / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.AddVertex(dir * 0.5f + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }

        for (var s = 0; s < slices; s++)
        {
            b.AddTriangle(center, center + 1 + s, center + 2 + s);
        }
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        var i = b.AddVertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        b.AddVertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        b.AddVertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        b.AddVertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        b.AddTriangle(i, i + 1, i + 2);
        b.AddTriangle(i, i + 2, i + 3);
        b.OrientToNormals();
        return b.ToMesh("Plane");
    }
}
