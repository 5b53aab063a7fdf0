using Fareway.Platform.Core;
using Fareway.Platform.Noise;
using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;

namespace Fareway.Terrain;

/// <summary>
/// Dresses the active terrain (<see cref="TerrainGeneration.current"/>'s) with trees and grass. Trees grow
/// in clumps shaped by two layers of pink noise, only on ground above <see cref="waterLevel"/> and flatter
/// than <see cref="maxSteepness"/>; the grass layers are filled everywhere at a fixed density, and it is
/// their drawing that keeps grass to the grassy layers of the splat map and out of the water.
///
/// The random numbers come from <see cref="random"/>: the same seed there gives the same trees. Each cell
/// of the splat map draws its jitter and chance in the same order whether it grows a tree or not.
/// </summary>
public static class TerrainFoliage
{
    /// <summary>The density every grass cell gets, whatever <see cref="grassDensity"/> says.</summary>
    public const int GrassCellDensity = 10;

    private static float waterLevelValue;
    private static float maxSteepnessValue;
    private static int grassDensityValue;

    /// <summary>Trees grow only where the ground (world units above the terrain's origin) is above this.</summary>
    public static float waterLevel
    {
        get => waterLevelValue;
        set => waterLevelValue = value;
    }

    /// <summary>Trees grow only where the slope is below this, degrees; 0 becomes 70 when the trees are made.</summary>
    public static float maxSteepness
    {
        get => maxSteepnessValue;
        set => maxSteepnessValue = value;
    }

    /// <summary>Carried; 0 becomes 5 when the grass is made.</summary>
    public static int grassDensity
    {
        get => grassDensityValue;
        set => grassDensityValue = value;
    }

    /// <summary>The random source of the clump seeds and of every tree's jitter, template and size.</summary>
    public static RandomSource random = new(1);

    public static void GenerateFoliage() => GenerateTrees();

    public static void GenerateTrees() => GenerateTrees(ActiveTerrain());

    /// <summary>The tree pass on a given terrain.</summary>
    public static void GenerateTrees(TerrainSurface terrain)
    {
        var big = TreeTemplateNamed("BigTree");
        var small = TreeTemplateNamed("Tree");
        terrain.SetTreeTemplates([big, small]);
        terrain.SetTreeInstances([]);

        var first = new PinkNoise(random.Range(0, int.MaxValue)) { Frequency = 0.01f, OctaveCount = 6, Persistence = 0.66f, Lacunarity = 0.1f };
        var second = new PinkNoise(random.Range(0, int.MaxValue)) { Frequency = 0.015f, OctaveCount = 2, Persistence = 0.66f, Lacunarity = 0.2f };
        var clumps = new MaxNoise(first, second);
        var width = terrain.AlphamapWidth;
        var height = terrain.AlphamapHeight;
        var g = new float[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                g[x, y] = clumps.GetValue(x, y, 0);
            }
        }

        if (maxSteepness == 0)
        {
            maxSteepness = 70f;
        }

        var range = terrain.Size.Y;
        var placed = new List<System.Numerics.Vector3>();
        for (var a = 0; a < width; a++)
        {
            for (var b = 0; b < height; b++)
            {
                var j1 = random.Range(-1f, 1f);
                var j2 = random.Range(-1f, 1f);
                var r = random.Range(0f, 1f);

                // Kept on the terrain: a jitter off its edge would stand a tree on nothing.
                var u = Math.Clamp((a + j1) / width, 0f, 1f);
                var v = Math.Clamp((b + j2) / height, 0f, 1f);

                // The ground where the tree will stand, not at its cell's corner: read there, a tree jittered
                // off a shore cell would stand in the water, or off a bank float over the ground.
                var h = terrain.GetInterpolatedHeight(u, v);
                var steepness = terrain.GetSteepness(u, v);
                if (r > 1f - 2f * g[a, b] && steepness < maxSteepness && h > waterLevel)
                {
                    placed.Add(new System.Numerics.Vector3(u, h / range, v));
                }
            }
        }

        var trees = new TreeInstance[placed.Count];
        for (var i = 0; i < trees.Length; i++)
        {
            var template = random.Range(0, 2);
            var tall = 1f + random.Range(-0.25f, 0.5f);
            var wide = 1f + random.Range(-0.5f, 0.25f);
            trees[i] = new TreeInstance
            {
                Position = placed[i],
                PrototypeIndex = template,
                HeightScale = tall,
                WidthScale = wide,
                Color = Color.White,
                LightmapColor = Color.White,
                Rotation = 0,
            };
        }

        terrain.SetTreeInstances(trees);
    }

    /// <summary>Takes every template and tree off the active terrain.</summary>
    public static void ClearTrees()
    {
        var terrain = ActiveTerrain();
        terrain.SetTreeInstances([]);
        terrain.SetTreeTemplates([]);
    }

    public static void GenerateGrass() => GenerateGrass(ActiveTerrain());

    /// <summary>The grass pass on a given terrain: the layers "Grass" and "Grass2", every cell at <see cref="GrassCellDensity"/>.</summary>
    public static void GenerateGrass(TerrainSurface terrain)
    {
        if (grassDensity == 0)
        {
            grassDensity = 5;
        }

        terrain.SetGrassLayers([
            new GrassLayer(TerrainResources.Load("Grass") as Texture, new Color(0.3f, 0.47f, 0.17f)),
            new GrassLayer(TerrainResources.Load("Grass2") as Texture, new Color(0.45f, 0.47f, 0.2f)),
        ]);
        var res = terrain.DetailResolution;
        for (var layer = 0; layer < terrain.GrassLayers.Count; layer++)
        {
            var density = terrain.GetDetailLayer(0, 0, res, res, layer);
            for (var r = 0; r < res; r++)
            {
                for (var c = 0; c < res; c++)
                {
                    density[r, c] = GrassCellDensity;
                }
            }

            terrain.SetDetailLayer(0, 0, layer, density);
        }
    }

    public static void ClearGrass() => ActiveTerrain().SetGrassLayers([]);

    /// <summary>A tree template resource: none leaves the template empty; anything else but a template is an error.</summary>
    private static TreeTemplate TreeTemplateNamed(string name) => TerrainResources.Load(name) switch
    {
        null => new TreeTemplate(name, null, null),
        TreeTemplate template => template,
        var other => throw new InvalidOperationException($"the resource '{name}' is a {other.GetType().Name}, not a tree template"),
    };

    private static TerrainSurface ActiveTerrain() =>
        TerrainGeneration.current?.terrain ?? throw new InvalidOperationException("there is no active terrain to dress");

    internal static void ResetStatics()
    {
        waterLevelValue = 0;
        maxSteepnessValue = 0;
        grassDensityValue = 0;
        random = new RandomSource(1);
    }
}
