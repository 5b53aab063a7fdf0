using System.Numerics;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

/// <summary>The off-road map generated small (4 m between samples over the game's 512 m), which the road tests share.</summary>
internal static class OffroadFixtures
{
    public const int SmallResolution = 129;

    private static readonly Lazy<(DirtRoadMap Map, Fareway.City.TaxiMapLayout Layout)> Small = new(() => Build(SmallResolution, Environment.ProcessorCount));

    public static DirtRoadMap Map => Small.Value.Map;

    public static Fareway.City.TaxiMapLayout Layout => Small.Value.Layout;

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
