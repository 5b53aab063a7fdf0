using System.Numerics;
using Fareway.Platform.Noise;
using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;

namespace Fareway.Terrain;

/// <summary>
/// The generated pictures and trees of the open country: tiling ground textures (grass, dry grass, sand,
/// snow, rock) mottled with noise of their own, grass blades, and two low-poly trees, a tall conifer
/// ("BigTree") and a round broadleaf ("Tree"), each with a coarse far mesh. Made once per run.
/// </summary>
public static class TerrainArt
{
    public const int TextureSize = 128;

    private static readonly Lazy<Texture> GrassTexture = new(() => Ground("terrain grass", 11, new Color(0.33f, 0.52f, 0.2f), new Color(0.45f, 0.63f, 0.26f), 0.09f));
    private static readonly Lazy<Texture> DryGrassTexture = new(() => Ground("terrain dry grass", 12, new Color(0.55f, 0.52f, 0.28f), new Color(0.7f, 0.64f, 0.36f), 0.11f));
    private static readonly Lazy<Texture> SandTexture = new(() => Ground("terrain sand", 13, new Color(0.76f, 0.69f, 0.5f), new Color(0.86f, 0.8f, 0.61f), 0.2f));
    private static readonly Lazy<Texture> SnowTexture = new(() => Ground("terrain snow", 14, new Color(0.86f, 0.89f, 0.94f), new Color(0.98f, 0.99f, 1f), 0.07f));
    private static readonly Lazy<Texture> RockTexture = new(() => Ground("terrain rock", 15, new Color(0.38f, 0.37f, 0.36f), new Color(0.6f, 0.58f, 0.55f), 0.05f, streaks: true));
    private static readonly Lazy<Texture> BladesTexture = new(() => Ground("terrain grass blades", 16, new Color(0.3f, 0.5f, 0.15f), new Color(0.5f, 0.7f, 0.25f), 0.3f));
    private static readonly Lazy<Texture> DryBladesTexture = new(() => Ground("terrain dry blades", 17, new Color(0.55f, 0.55f, 0.25f), new Color(0.75f, 0.7f, 0.35f), 0.3f));
    private static readonly Lazy<Texture> DetailTexture = new(() => Ground("terrain detail", 18, new Color(0.38f, 0.38f, 0.38f), new Color(0.62f, 0.62f, 0.62f), 0.12f));
    private static readonly Lazy<TreeTemplate> Conifer = new(BuildConifer);
    private static readonly Lazy<TreeTemplate> Broadleaf = new(BuildBroadleaf);

    public static Texture Grass => GrassTexture.Value;

    public static Texture DryGrass => DryGrassTexture.Value;

    public static Texture Sand => SandTexture.Value;

    public static Texture Snow => SnowTexture.Value;

    public static Texture Rock => RockTexture.Value;

    public static Texture GrassBlades => BladesTexture.Value;

    public static Texture DryGrassBlades => DryBladesTexture.Value;

    /// <summary>Grey grain round the middle grey, laid over the ground's baked colours up close.</summary>
    public static Texture GroundDetail => DetailTexture.Value;

    public static TreeTemplate BigTree => Conifer.Value;

    public static TreeTemplate Tree => Broadleaf.Value;

    /// <summary>Puts the trees and grass pictures where the foliage pass loads them by name.</summary>
    public static void PutResources()
    {
        TerrainResources.Put("BigTree", BigTree);
        TerrainResources.Put("Tree", Tree);
        TerrainResources.Put("Grass", GrassBlades);
        TerrainResources.Put("Grass2", DryGrassBlades);
    }

    /// <summary>A tiling ground picture: two colours mixed by seamless fractal noise, with a fine grain on top.</summary>
    private static Texture Ground(string name, int seed, Color dark, Color light, float grain, bool streaks = false)
    {
        var noise = new PinkNoise(seed) { Frequency = 1f, OctaveCount = 4, Persistence = 0.5f };
        var fine = new GradientNoise(seed + 100);
        var texture = new Texture(TextureSize, TextureSize, default, name);
        var pixels = texture.PixelData;
        var random = new Platform.Core.RandomSource((ulong)seed);
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                // Round a circle in noise space per axis, so the picture wraps at its edges without a seam.
                var ax = x * (MathF.PI * 2f / TextureSize);
                var ay = y * (MathF.PI * 2f / TextureSize);
                var stretch = streaks ? 3f : 1f;
                var value = noise.GetValue(MathF.Cos(ax) * stretch, MathF.Sin(ax) * stretch + MathF.Cos(ay), MathF.Sin(ay));
                var detail = fine.GetValue(MathF.Cos(ax) * 6f, MathF.Sin(ax) * 6f + MathF.Cos(ay) * 6f, MathF.Sin(ay) * 6f);
                var t = Math.Clamp(0.5f + 0.6f * value + 0.25f * detail, 0f, 1f);
                var c = Color.Lerp(dark, light, t) * (1f - grain * 0.5f + grain * random.NextFloat());
                pixels[y * TextureSize + x] = (c with { A = 1f }).ToColor32();
            }
        }

        texture.MarkChanged();
        return texture;
    }

    // Trees are drawn by the thousand: every face counts, so the shapes are made of as few as read as a tree.
    private static TreeTemplate BuildConifer()
    {
        var material = new Material("Conifer", Color.White);
        var bark = new Color(0.38f, 0.27f, 0.17f).ToColor32();
        var needles = new Color(0.16f, 0.36f, 0.19f).ToColor32();
        var dark = new Color(0.12f, 0.3f, 0.16f).ToColor32();
        var near = new MeshBuilder();
        near.AddMesh(Trunk, Matrix4x4.CreateScale(0.4f, 2.2f, 0.4f), bark);
        near.AddMesh(Cone(6), Matrix4x4.CreateScale(3.6f, 3.6f, 3.6f) * Matrix4x4.CreateTranslation(0, 3.6f, 0), dark);
        near.AddMesh(Cone(6), Matrix4x4.CreateScale(2.8f, 3.2f, 2.8f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0, 5.4f, 0), needles);
        near.AddMesh(Cone(6), Matrix4x4.CreateScale(1.9f, 2.6f, 1.9f) * Matrix4x4.CreateTranslation(0, 7.1f, 0), needles);
        var far = new MeshBuilder();
        far.AddMesh(Cone(4), Matrix4x4.CreateScale(3.6f, 7.6f, 3.6f) * Matrix4x4.CreateTranslation(0, 5.0f, 0), needles);
        return new TreeTemplate("BigTree", near.ToMesh("BigTree"), material, far.ToMesh("BigTree far")) { TrunkRadius = 0.2f, TrunkHeight = 2.4f };
    }

    private static TreeTemplate BuildBroadleaf()
    {
        var material = new Material("Broadleaf", Color.White);
        var bark = new Color(0.42f, 0.3f, 0.2f).ToColor32();
        var leaves = new Color(0.27f, 0.5f, 0.2f).ToColor32();
        var light = new Color(0.34f, 0.56f, 0.22f).ToColor32();
        var near = new MeshBuilder();
        near.AddMesh(Trunk, Matrix4x4.CreateScale(0.45f, 2.8f, 0.45f), bark);
        near.AddMesh(Crown(6), Matrix4x4.CreateScale(3.6f, 3.2f, 3.6f) * Matrix4x4.CreateTranslation(0, 4.0f, 0), leaves);
        near.AddMesh(Crown(5), Matrix4x4.CreateScale(2.4f, 2.2f, 2.4f) * Matrix4x4.CreateTranslation(0.6f, 5.2f, 0.3f), light);
        var far = new MeshBuilder();
        far.AddMesh(Crown(4), Matrix4x4.CreateScale(3.6f, 4.4f, 3.6f) * Matrix4x4.CreateTranslation(0, 4.3f, 0), leaves);
        return new TreeTemplate("Tree", near.ToMesh("Tree"), material, far.ToMesh("Tree far")) { TrunkRadius = 0.23f, TrunkHeight = 3f };
    }

    private static readonly Mesh Trunk = BuildTrunk();

    /// <summary>A five-sided post from the ground to height 1, radius 0.5, with no caps (one is in the ground, the other in the crown).</summary>
    private static Mesh BuildTrunk()
    {
        var b = new MeshBuilder();
        const int sides = 5;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.PI * 2f / sides;
            var a1 = (i + 1) * MathF.PI * 2f / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            var n = Vector3.Normalize((p0 + p1) with { Y = 0 });
            var i0 = b.AddVertex(p0, n, Vector2.Zero);
            var i1 = b.AddVertex(p1, n, Vector2.Zero);
            var i2 = b.AddVertex(p1 + Vector3.UnitY, n, Vector2.Zero);
            var i3 = b.AddVertex(p0 + Vector3.UnitY, n, Vector2.Zero);
            b.AddTriangle(i0, i1, i2);
            b.AddTriangle(i0, i2, i3);
        }

        b.OrientToNormals();
        return b.ToMesh("trunk");
    }

    /// <summary>A double cone of radius 0.5 and height 1 round the origin: a crown of leaves in a few faces.</summary>
    private static Mesh Crown(int sides)
    {
        var b = new MeshBuilder();
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.PI * 2f / sides;
            var a1 = (i + 1) * MathF.PI * 2f / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            foreach (var apex in new[] { top, bottom })
            {
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, apex - p0));
                if (Vector3.Dot(n, (p0 + p1) * 0.5f + apex * 0.3f) < 0)
                {
                    n = -n;
                }

                var i0 = b.AddVertex(p0, n, Vector2.Zero);
                var i1 = b.AddVertex(p1, n, Vector2.Zero);
                var i2 = b.AddVertex(apex, n, Vector2.Zero);
                b.AddTriangle(i0, i1, i2);
            }
        }

        b.OrientToNormals();
        return b.ToMesh("crown");
    }

    /// <summary>A cone of radius 0.5 and height 1 round the origin with a few sides, for trees seen from afar.</summary>
    private static Mesh Cone(int sides)
    {
        var b = new MeshBuilder();
        var apex = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.PI * 2f / sides;
            var a1 = (i + 1) * MathF.PI * 2f / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            var n = Vector3.Normalize(Vector3.Cross(apex - p0, p1 - p0));
            if (n.Y < 0)
            {
                (p0, p1) = (p1, p0);
                n = -n;
            }

            var i0 = b.AddVertex(p0, n, Vector2.Zero);
            var i1 = b.AddVertex(p1, n, Vector2.Zero);
            var i2 = b.AddVertex(apex, n, Vector2.Zero);
            b.AddTriangle(i0, i2, i1);
        }

        b.OrientToNormals();
        return b.ToMesh("cone");
    }
}
