/*
 * Checks TerrainGeneration from the seed text to the finished heights. makeHeightmap turns the
 * text into a number, copies the settings into a terrainbuilder job and starts it; in editor mode
 * it waits and writes the heights itself, otherwise the caller polls ApplyWhenDone until they are
 * written. The last test covers the static side, where the water level is read through
 * TerrainGeneration.current, and the search for random land that depends on it.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Terrain;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

public sealed class TerrainGenerationTests
{
    /// <summary>
    /// Each call makes its own World, so no terrain is shared between tests.
    /// </summary>
    private static TerrainSurface NewTerrain(int resolution = 33, float side = 128f, float height = 100f)
    {
        var terrain = new World().Create("terrain").Add<TerrainSurface>();
        terrain.Size = new Vector3(side, height, side);
        terrain.HeightmapResolution = resolution;
        return terrain;
    }

    /// <summary>
    /// Works out the seed independently of the generator: each character code times its place,
    /// counted from 1. The sum is a long, so it holds the full value and the caller decides how to
    /// cut it to 32 bits.
    /// </summary>
    private static long ExpectedSeed(string text)
    {
        long sum = 0;
        for (var k = 0; k < text.Length; k++)
        {
            sum += (k + 1L) * text[k];
        }

        return sum;
    }

    /// <summary>
    /// Place matters: "ab" gives 97 + 196 = 293 but "ba" 98 + 194 = 292. The last text sums to
    /// 65535 x 500500 = 32800267500, whose low 32 bits read as the int -1559470868.
    /// </summary>
    public static TheoryData<string, int> SeedTexts() => new()
    {
        { "", 0 },
        { "a", 97 },
        { "ab", 97 + 2 * 98 },
        { "ba", 98 + 2 * 97 },
        { "Ω7", 937 + 2 * '7' },
        // 65535 x (1 + 2 + ... + 1000) wraps around the 32-bit range.
        { new string('\uffff', 1000), unchecked((int)ExpectedSeed(new string('\uffff', 1000))) },
    };

    [Theory]
    [MemberData(nameof(SeedTexts))]
    public void The_seed_text_adds_each_character_by_its_place(string text, int seed)
    {
        var generation = new TerrainGeneration { terrain = NewTerrain(9), TerrainSeed = text, editor = true };
        generation.makeHeightmap();

        Assert.Equal(seed, generation.Seed);
        Assert.Equal(seed, generation.terrainbuilder!.TerrainSeed);

        // Not reset between calls: the same text again adds on to the first seed.
        generation.editor = true;
        // The editor flag had to be set again because makeHeightmap clears it; without it this
        // call would return while the job still ran.
        generation.makeHeightmap();
        // For "ab" the second call leaves 293 + 293 = 586. Doubling the long text's seed overflows
        // an int, hence unchecked: -1559470868 x 2 wraps to 1176025560.
        Assert.Equal(unchecked(seed * 2), generation.Seed);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Making_a_height_map_copies_the_settings_into_the_job(bool mountains, float edgeDir)
    {
        var terrain = NewTerrain(33, side: 64f);
        var generation = new TerrainGeneration
        {
            terrain = terrain,
            TerrainSeed = "hills",
            SurroundedByMountains = mountains,
            SetMountainFreq = 2f,
            HeightMultiplier = 1.5f,
            Roughness = 3f,
            BumpMultiplier = 4f,
            BumbRoughness = 5f,
            editor = true,
        };
        generation.makeHeightmap();

        var job = generation.terrainbuilder!;
        Assert.Equal((33, 33), (job.Heightmap.GetLength(0), job.Heightmap.GetLength(1)));
        Assert.Equal(terrain.Size, job.TerrainSize);
        // 33 samples span 32 gaps, so 64 m gives 64 / 32 = 2 m between neighbours.
        Assert.Equal(new Vector2(2f, 2f), job.HeightmapScale);
        Assert.Equal(edgeDir, job.EdgeDir);
        // The five settings all have different values, so two swapped in the copying would show.
        Assert.Equal((2f, 1.5f, 3f, 4f, 5f), (job.Freq_mountain, job.HeightMultiplier, job.Roughness, job.BumpMultiplier, job.BumpRoughness));
        Assert.Equal(generation.Seed, job.TerrainSeed);
    }

    [Fact]
    public void In_editor_mode_the_heights_are_in_the_terrain_when_the_call_returns()
    {
        var terrain = NewTerrain();
        var generation = new TerrainGeneration { terrain = terrain, TerrainSeed = "editor", editor = true };
        generation.makeHeightmap();

        Assert.False(generation.editor);
        Assert.True(generation.terrainbuilder!.IsDone);
        AssertTerrainHolds(generation.terrainbuilder.Heightmap, terrain);
    }

    [Fact]
    public void Otherwise_the_call_returns_at_once_and_polling_writes_the_heights_when_the_job_is_done()
    {
        var terrain = NewTerrain(129);
        var generation = new TerrainGeneration { terrain = terrain, TerrainSeed = "polled" };
        generation.makeHeightmap();
        Assert.True(generation.terrainbuilder!.isRunning);

        // The deadline turns a job that hangs into a failed assertion instead of a test run that
        // never ends.
        var deadline = DateTime.UtcNow + GatedBuilder.Patience;
        while (!generation.ApplyWhenDone())
        {
            Assert.True(DateTime.UtcNow < deadline, "the job never finished");
            Thread.Sleep(1);
        }

        AssertTerrainHolds(generation.terrainbuilder.Heightmap, terrain);
        // Once the heights are in, a further poll still answers true but must not write them
        // again, which would raise the version.
        var version = terrain.Version;
        Assert.True(generation.ApplyWhenDone());
        Assert.Equal(version, terrain.Version);
    }

    [Fact]
    public void A_seed_text_gives_the_same_terrain_on_any_thread_count_and_another_text_another()
    {
        // Builds a terrain with the given number of workers and copies its heights out, so that
        // runs can be compared sample by sample.
        float[,] Make(string text, int workers)
        {
            var terrain = NewTerrain(97, side: 480f);
            new TerrainGeneration { terrain = terrain, TerrainSeed = text, editor = true, WorkerCount = workers }.makeHeightmap();
            var heights = new float[97, 97];
            for (var r = 0; r < 97; r++)
            {
                for (var c = 0; c < 97; c++)
                {
                    heights[r, c] = terrain.GetHeight(r, c);
                }
            }

            return heights;
        }

        var one = Make("valley", 1);
        MapFixtures.AssertSameBits(one, Make("valley", 2), "two threads");
        MapFixtures.AssertSameBits(one, Make("valley", Environment.ProcessorCount), "every core");

        // Only the sixth letter differs, by one, so the seed rises by just 6. Even so, more than
        // half of the 9409 samples must change.
        var other = Make("vallez", 1);
        var differing = 0;
        for (var r = 0; r < 97; r++)
        {
            for (var c = 0; c < 97; c++)
            {
                differing += one[r, c] != other[r, c] ? 1 : 0;
            }
        }

        Assert.True(differing > 97 * 97 / 2, $"only {differing} samples differ");
    }

    [Fact]
    public void The_water_level_is_the_height_of_the_current_generators_water_plane_and_land_lies_between_it_and_half_the_range()
    {
        var terrain = NewTerrain(33, side: 64f, height: 100f);
        // A slope from 0 at the first row to 1 at the last.
        var slope = new float[33, 33];
        for (var r = 0; r < 33; r++)
        {
            for (var c = 0; c < 33; c++)
            {
                slope[r, c] = r / 32f;
            }
        }

        terrain.SetHeights(0, 0, slope);
        var water = terrain.World.Create("water", new Vector3(0f, 20f, 0f));
        var generation = new TerrainGeneration { terrain = terrain, waterplane = water };
        try
        {
            // With no current generator the water level falls back to 0 instead of failing.
            TerrainGeneration.current = null;
            Assert.Equal(0f, TerrainGeneration.Waterlevel);
            TerrainGeneration.current = generation;
            Assert.Equal(20f, TerrainGeneration.Waterlevel);

            for (var i = 0; i < 200; i++)
            {
                // With water at 20 m and half the 100 m range at 50 m, about three tenths of the
                // slope qualifies. The point's Y stays 0, so the ground height has to be sampled
                // separately.
                var point = generation.RandomPositionOnLand();
                Assert.Equal(0f, point.Y);
                Assert.InRange(point.X, 0f, 64f);
                var ground = terrain.SampleHeight(point);
                Assert.True(ground > 20f && ground < 50f, $"ground {ground} at {point}");
            }

            // No land between the water and half the range: the search gives up at the centre.
            water.Transform.Position = new Vector3(0f, 60f, 0f);
            Assert.Equal(new Vector3(32f, 0f, 32f), generation.RandomPositionOnLand());
        }
        finally
        {
            // The static is cleared even when an assertion fails, or later tests would read this
            // generator's water level.
            TerrainGeneration.current = null;
        }
    }

    /// <summary>
    /// Compares without a tolerance: the terrain must hold the job's floats unchanged, with rows
    /// and columns in the same order.
    /// </summary>
    private static void AssertTerrainHolds(float[,] heights, TerrainSurface terrain)
    {
        for (var r = 0; r < heights.GetLength(0); r++)
        {
            for (var c = 0; c < heights.GetLength(1); c++)
            {
                Assert.Equal(heights[r, c], terrain.GetHeight(r, c));
            }
        }
    }
}
