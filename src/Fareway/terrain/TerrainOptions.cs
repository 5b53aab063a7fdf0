using System.Numerics;

namespace Fareway.Terrain;

/// <summary>What <see cref="TerrainBuilder"/> makes: the shape of the generated land, its water, and how it is dressed.</summary>
public sealed class TerrainOptions
{
    /// <summary>The seed text the heights are generated from.</summary>
    public string Seed = "Fareway";

    /// <summary>
    /// World size: x and z the extent, y the height a sample of 1 stands for. The generators' frequencies
    /// are in world units, so a smaller terrain is a smaller piece of the same broad hills, not a copy of
    /// them in small: 2 km a side shows an island with a mountain and its bays.
    /// </summary>
    public Vector3 Size = new(2048f, 120f, 2048f);

    /// <summary>Samples a side of the height map (1025 gives 2 m between samples over 2048 m).</summary>
    public int HeightmapResolution = 1025;

    /// <summary>Where the terrain's low corner stands.</summary>
    public Vector3 Position = Vector3.Zero;

    /// <summary>A rim of mountains round the land instead of the sea.</summary>
    public bool SurroundedByMountains;

    public float MountainFrequency = 1f;
    /// <summary>Weight of the main hills (4 gives hills and a mountain; 1 a low plateau).</summary>
    public float HeightMultiplier = 4f;
    public float BumpMultiplier = 1f;
    public float Roughness = 1f;
    public float BumpRoughness = 1f;

    /// <summary>The water surface's height above the terrain's low corner, metres; lakes fill what lies below it.</summary>
    public float WaterLevel = 30f;

    /// <summary>Cells a side of the splat map; trees are scattered over the same cells (513 over 2048 m: one chance every 4 m).</summary>
    public int AlphamapResolution = 513;

    /// <summary>Cells a side of the grass map (1024 over 2048 m: 2 m cells).</summary>
    public int DetailResolution = 1024;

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
