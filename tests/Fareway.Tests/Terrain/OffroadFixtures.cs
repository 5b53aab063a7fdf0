using System.Numerics;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

/// <summary>The off-road map as the game makes it, which the road tests share, and a small one (4 m between samples over the same 512 m) for repeated builds.</summary>
internal static class OffroadFixtures
{
    public const int SmallResolution = 129;

    private static readonly Lazy<(DirtRoadMap Map, Fareway.City.TaxiMapLayout Layout)> Game = new(() => Build(OffroadTerrain.Resolution, Environment.ProcessorCount));

    public static DirtRoadMap Map => Game.Value.Map;

    public static Fareway.City.TaxiMapLayout Layout => Game.Value.Layout;

    /// <summary>The game's height map at <paramref name="resolution"/>, its fill spread over <paramref name="workers"/> threads.</summary>
    public static float[,] Heights(int resolution, int workers)
    {
        var seed = 0;
        unchecked
        {
            for (var k = 0; k < OffroadTerrain.SeedText.Length; k++)
            {
                seed += (k + 1) * OffroadTerrain.SeedText[k];
            }
        }

        var spacing = OffroadTerrain.Size.X / (resolution - 1);
        var builder = new Heightmapbuilder
        {
            Heightmap = new float[resolution, resolution],
            TerrainSeed = seed,
            TerrainSize = OffroadTerrain.Size,
            HeightmapScale = new Vector2(spacing, spacing),
            HeightMultiplier = 1f,
            BumpMultiplier = 1f,
            WorkerCount = workers,
        };
        builder.Generate();
        return builder.Heightmap;
    }

    public static (DirtRoadMap Map, Fareway.City.TaxiMapLayout Layout) Build(int resolution, int workers)
    {
        var job = new OffroadMapJob(Heights(resolution, workers), OffroadTerrain.Size, OffroadTerrain.WaterLevel);
        job.Start();
        Assert.True(MapFixtures.PollUntilDone(job), job.Failure?.ToString() ?? "the map job did not finish");
        return (job.Map!, job.Layout!);
    }
}
