using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;

namespace Fareway.Terrain;

/// <summary>
/// Builds a generated terrain into a scene: the object "Terrain" with its surface (heights generated from
/// the seed text, or given), its physics ground and its renderer; the water plane "Water" at the water
/// level (the scene's <see cref="TerrainGeneration.current"/> points at both); then paints it with the
/// texture layers and grows its trees and grass. Returns what was built, with the surface queries the
/// scene on top needs.
/// </summary>
public static class TerrainBuilder
{
    /// <summary>Generates the heights from <see cref="TerrainOptions.Seed"/> and builds the terrain on them.</summary>
    public static BuiltTerrain Build(World world, TerrainOptions options) => Build(world, null, options);

    /// <summary>
    /// Builds the terrain on the given heights ([row along z, column along x], 0..1 of the height range, a
    /// square grid), or generated ones when <paramref name="heights"/> is null.
    /// </summary>
    public static BuiltTerrain Build(World world, float[,]? heights, TerrainOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (heights is not null && heights.GetLength(0) != heights.GetLength(1))
        {
            throw new ArgumentException($"a terrain's heights are a square grid, not {heights.GetLength(0)}x{heights.GetLength(1)}", nameof(heights));
        }

        var terrainObject = world.Create("Terrain", options.Position);
        var surface = terrainObject.Add(new TerrainSurface { Size = options.Size });
        surface.HeightmapResolution = heights?.GetLength(0) ?? options.HeightmapResolution;

        var water = world.Create("Water", options.Position + new Vector3(options.Size.X * 0.5f, options.WaterLevel, options.Size.Z * 0.5f));
        water.Transform.LocalScale = new Vector3(options.Size.X * 4f, 1f, options.Size.Z * 4f);
        water.Add<MeshRenderer>().Set(PrimitiveShape.Plane, new Material("Water", new Color(0.2f, 0.42f, 0.55f, 0.82f)));

        var generation = new TerrainGeneration
        {
            TerrainSeed = options.Seed,
            SurroundedByMountains = options.SurroundedByMountains,
            SetMountainFreq = options.MountainFrequency,
            HeightMultiplier = options.HeightMultiplier,
            BumpMultiplier = options.BumpMultiplier,
            Roughness = options.Roughness,
            BumbRoughness = options.BumpRoughness,
            SetWaterlevel = options.WaterLevel / options.Size.Y,
            WorkerCount = options.WorkerCount,
            terrain = surface,
            waterplane = water,
        };
        TerrainGeneration.current = generation;
        if (heights is null)
        {
            generation.editor = true;
            generation.makeHeightmap();
        }
        else
        {
            surface.SetHeights(0, 0, heights);
        }

        var collider = terrainObject.Add<TerrainCollider>();
        var renderer = terrainObject.Add(new TerrainRenderer { GrassAbove = options.WaterLevel + 0.25f, DetailTexture = TerrainArt.GroundDetail });
        var built = new BuiltTerrain(terrainObject, surface, collider, renderer, water, generation, options);
        Dress(built);
        return built;
    }

    /// <summary>
    /// The texture layers of the open country, later ones painting over earlier ones: grass everywhere, dry
    /// grass on the higher slopes, sand on the shores, snow on the peaks, and rock on every steep face.
    /// </summary>
    public static List<TTexture> DefaultLayers(TerrainOptions options)
    {
        var range = options.Size.Y;
        var water = options.WaterLevel / range;
        float Metres(float m) => m / range;
        return
        [
            new TTexture { texture = TerrainArt.Grass, enableGrass = true, tilesize = new Vector2(7f, 7f), index = 0, heightCurve = FloatCurve.Constant(1f) },
            new TTexture
            {
                texture = TerrainArt.DryGrass, enableGrass = true, tilesize = new Vector2(9f, 9f), index = 0,
                heightCurve = new FloatCurve((water + Metres(7f), 0f), (water + Metres(12f), 0.85f)),
            },
            new TTexture
            {
                texture = TerrainArt.Sand, tilesize = new Vector2(5f, 5f), index = 0,
                heightCurve = new FloatCurve((water + Metres(0.8f), 1f), (water + Metres(2.4f), 0f)),
            },
            new TTexture
            {
                texture = TerrainArt.Snow, tilesize = new Vector2(8f, 8f), index = 0,
                heightCurve = new FloatCurve((water + Metres(26f), 0f), (water + Metres(31f), 1f)),
            },
            new TTexture
            {
                texture = TerrainArt.Rock, tilesize = new Vector2(6f, 6f), index = 1,
                angleCurve = new FloatCurve((26f / 90f, 0f), (36f / 90f, 1f)),
            },
        ];
    }

    /// <summary>Paints the terrain and grows its trees and grass from its options.</summary>
    internal static void Dress(BuiltTerrain terrain)
    {
        var options = terrain.Options;
        var surface = terrain.Surface;
        surface.AlphamapResolution = options.AlphamapResolution;
        surface.DetailResolution = options.DetailResolution;
        if (options.Texturing)
        {
            TerrainTexturing.GenerateTexture(surface, options.Layers ?? DefaultLayers(options));
        }

        TerrainArt.PutResources();
        if (options.Trees)
        {
            TerrainFoliage.waterLevel = options.WaterLevel + options.TreeShoreMargin;
            TerrainFoliage.maxSteepness = options.TreeMaxSteepness;
            TerrainFoliage.random = new RandomSource(options.FoliageSeed);
            TerrainFoliage.GenerateTrees(surface);
        }

        if (options.Grass)
        {
            TerrainFoliage.GenerateGrass(surface);
        }
    }
}
