using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Terrain;

namespace Fareway.Terrain;

/// <summary>
/// The shaping settings of a generated terrain. <see cref="makeHeightmap"/> turns the seed text into an
/// integer seed, copies the settings into a <see cref="Heightmapbuilder"/> and starts it; with
/// <see cref="editor"/> set it waits for the job and writes the heights into <see cref="terrain"/> at once,
/// otherwise the owner polls <see cref="ApplyWhenDone"/> from its main loop (drawing a loading bar from the
/// job's <see cref="ThreadedJob.Progress"/>) until the heights are in.
///
/// <see cref="current"/> names the generator whose <see cref="waterplane"/> sets the water level; whoever
/// drives the generation sets it.
/// </summary>
public sealed class TerrainGeneration
{
    /// <summary>How many random points <see cref="RandomPositionOnLand"/> tries before giving up.</summary>
    public const int LandSearchTries = 10_000;

    public static TerrainGeneration? current;

    internal static void ResetStatics() => current = null;

    public bool SurroundedByMountains;
    public string TerrainSeed = "";
    public SceneObject? waterplane;
    public float SetMountainFreq = 1f;
    public float SetWaterlevel = 0.1f;
    public float BumpMultiplier = 1f;
    public float HeightMultiplier = 1f;
    public float Roughness = 1f;
    public float BumbRoughness = 1f;
    public bool editor;
    public TerrainSurface? terrain;
    public Heightmapbuilder? terrainbuilder;
    public int _seed;

    /// <summary>The random points of <see cref="RandomPositionOnLand"/>.</summary>
    public RandomSource random = new(1);

    /// <summary>Threads the job spreads its rows over.</summary>
    public int WorkerCount = Environment.ProcessorCount;

    /// <summary>The world height of the current generator's water plane; 0 while there is none.</summary>
    public static float Waterlevel => current?.waterplane?.Transform.Position.Y ?? 0f;

    public int Seed => _seed;

    /// <summary>Adds the seed text to the seed, starts a height-map job for <see cref="terrain"/>, and in editor mode waits for it.</summary>
    public void makeHeightmap()
    {
        var surface = terrain ?? throw new InvalidOperationException("no terrain to shape");
        unchecked
        {
            // Each character counts by its place, so "ab" and "ba" differ; the sum carries on from earlier calls.
            for (var k = 0; k < TerrainSeed.Length; k++)
            {
                _seed += (k + 1) * TerrainSeed[k];
            }
        }

        var resolution = surface.HeightmapResolution;
        var job = new Heightmapbuilder
        {
            Heightmap = new float[resolution, resolution],
            TerrainSize = surface.Size,
            TerrainSeed = _seed,
            HeightmapScale = new Vector2(surface.HeightmapScale.X, surface.HeightmapScale.Z),
            EdgeDir = SurroundedByMountains ? -1f : 1f,
            Freq_mountain = SetMountainFreq,
            HeightMultiplier = HeightMultiplier,
            Roughness = Roughness,
            BumpMultiplier = BumpMultiplier,
            BumpRoughness = BumbRoughness,
            WorkerCount = WorkerCount,
        };
        terrainbuilder = job;
        job.Start();
        if (!editor)
        {
            return;
        }

        while (!job.Update())
        {
            if (job.Failure is not null)
            {
                // A failed job never finishes; waiting on would hang the caller.
                throw new InvalidOperationException("the height map could not be made", job.Failure);
            }

            Thread.Sleep(1);
        }

        surface.SetHeights(0, 0, job.Heightmap);
        editor = false;
    }

    /// <summary>
    /// Polls the running job and, the first time it is done, writes its heights into the terrain.
    /// True once the heights are in; false while the job runs, after it was aborted, or when there is none.
    /// </summary>
    public bool ApplyWhenDone()
    {
        var job = terrainbuilder;
        if (job is null || terrain is null || !job.Update())
        {
            return false;
        }

        if (appliedJob != job)
        {
            terrain.SetHeights(0, 0, job.Heightmap);
            appliedJob = job;
        }

        return true;
    }

    private Heightmapbuilder? appliedJob;

    /// <summary>
    /// A random point (x, 0, z) of the terrain whose ground lies above the water and below half the height
    /// range. After <see cref="LandSearchTries"/> misses it gives up and returns the terrain's centre.
    /// </summary>
    public Vector3 RandomPositionOnLand()
    {
        var surface = terrain ?? throw new InvalidOperationException("no terrain to search");
        var size = surface.Size;
        for (var attempt = 0; attempt < LandSearchTries; attempt++)
        {
            var x = random.NextFloat() * size.X;
            var z = random.NextFloat() * size.Z;
            var height = surface.SampleHeight(new Vector3(x, 0f, z));
            if (height > Waterlevel && height < size.Y * 0.5f)
            {
                return new Vector3(x, 0f, z);
            }
        }

        return new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
    }
}
