using System.Numerics;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

internal static class MapFixtures
{
    /// <summary>A job for a square map of <paramref name="resolution"/> samples over a terrain it exactly covers.</summary>
    public static T Builder<T>(T builder, int resolution, float spacing = 4f, int seed = 77) where T : Heightmapbuilder
    {
        builder.Heightmap = new float[resolution, resolution];
        builder.TerrainSeed = seed;
        builder.HeightmapScale = new Vector2(spacing, spacing);
        builder.TerrainSize = new Vector3(spacing * (resolution - 1), 1f, spacing * (resolution - 1));
        return builder;
    }

    public static Heightmapbuilder Builder(int resolution, float spacing = 4f, int seed = 77) =>
        Builder(new Heightmapbuilder(), resolution, spacing, seed);

    public static void AssertSameBits(float[,] expected, float[,] actual, string because)
    {
        Assert.Equal(expected.GetLength(0), actual.GetLength(0));
        Assert.Equal(expected.GetLength(1), actual.GetLength(1));
        for (var r = 0; r < expected.GetLength(0); r++)
        {
            for (var c = 0; c < expected.GetLength(1); c++)
            {
                if (BitConverter.SingleToInt32Bits(expected[r, c]) != BitConverter.SingleToInt32Bits(actual[r, c]))
                {
                    Assert.Fail($"{because}: [{r}, {c}] is {actual[r, c]:R}, expected {expected[r, c]:R}");
                }
            }
        }
    }

    /// <summary>Polls a started job as a main loop would, until it reports done; false if it never does.</summary>
    public static bool PollUntilDone(ThreadedJob job)
    {
        var deadline = DateTime.UtcNow + GatedBuilder.Patience;
        while (!job.Update())
        {
            if (DateTime.UtcNow > deadline || job.Failure is not null)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }
}
