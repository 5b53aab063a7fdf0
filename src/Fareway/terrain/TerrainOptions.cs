using System.Numerics;

namespace Fareway.Terrain;

/// <summary>What <see cref="TerrainBuilder"/> makes: the shape of the generated land, its water, and how it is dressed.</summary>
public sealed class TerrainOptions
{
    /// <summary>The seed text the heights are generated from (by default the off-road map's).</summary>
    public string Seed = OffroadTerrain.SeedText;

    /// <summary>
    /// World size: x and z the extent, y the height a sample of 1 stands for. The generators' frequencies
    /// are in world units, so a smaller terrain is a smaller piece of the same broad hills, not a copy of
    /// them in small; a tall height range makes their gentle swells into hills. By default the off-road map's.
    /// </summary>
    public Vector3 Size = OffroadTerrain.Size;

    /// <summary>Samples a side of the height map (1025 gives half a metre between samples over 512 m).</summary>
    public int HeightmapResolution = OffroadTerrain.Resolution;

    /// <summary>Where the terrain's low corner stands.</summary>
    public Vector3 Position = Vector3.Zero;

    /// <summary>A rim of mountains round the land instead of the sea.</summary>
    public bool SurroundedByMountains;

    public float MountainFrequency = 1f;
    public float HeightMultiplier = 1f;
    public float BumpMultiplier = 1f;
    public float Roughness = 1f;
    public float BumpRoughness = 1f;

    /// <summary>The water surface's height above the terrain's low corner, metres; lakes fill what lies below it.</summary>
    public float WaterLevel = OffroadTerrain.WaterLevel;

    /// <summary>Cells a side of the splat map; trees are scattered over the same cells (257 over 512 m: a chance every 2 m).</summary>
    public int AlphamapResolution = 257;

    /// <summary>Cells a side of the grass map (256 over 512 m: 2 m cells).</summary>
    public int DetailResolution = 256;

    public bool Texturing = true;
    public bool Trees = true;
    public bool Grass = true;

    /// <summary>Slopes steeper than this (degrees) grow no trees.</summary>
    public float TreeMaxSteepness = 30f;

    /// <summary>Trees keep this far above the water (metres), off the beaches.</summary>
    public float TreeShoreMargin = 1.2f;

    /// <summary>The seed of the trees' clumps and places; the same seed and land give the same trees.</summary>
    public ulong FoliageSeed = 1;

    /// <summary>The texture layers and their rules; <see cref="TerrainBuilder.DefaultLayers"/> when null.</summary>
    public List<TTexture>? Layers;

    /// <summary>Worker threads of the height-map job.</summary>
    public int WorkerCount = Environment.ProcessorCount;
}
