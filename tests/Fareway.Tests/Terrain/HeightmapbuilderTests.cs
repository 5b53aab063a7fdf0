using System.Numerics;
using Fareway.Platform.Noise;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

public sealed class HeightmapbuilderTests
{
    /// <summary>What the grid holds at a sample point: the height, divided by the highest if that reached 1.</summary>
    private static float Expected(Heightmapbuilder builder, float x, float z)
    {
        var height = builder.SampleHeight(x, z);
        return builder.HighestSample >= 1f ? height / builder.HighestSample : height;
    }

    [Fact]
    public void Each_generator_of_a_run_takes_the_next_seed_a_thousand_on()
    {
        var builder = new Heightmapbuilder { TerrainSeed = 40, BumpRoughness = 2f, Roughness = 3f };
        builder.initNoiseGenerators();

        Assert.Equal(6, builder._seedcounter);
        var islands = Pink(builder.noise_islands!);
        Assert.Equal((40, 3f * 0.001f, 6, 0.4f), (islands.Seed, islands.Frequency, islands.OctaveCount, islands.Persistence));
        var mountain = (BiasNoise)((SumNoise)((ProductNoise)builder.noise_mountain!).Right).Right;
        var mountainPink = (PinkNoise)mountain.Source;
        Assert.Equal((1040, 0.000025f, 2, 0.5f, 0f), (mountainPink.Seed, mountainPink.Frequency, mountainPink.OctaveCount, mountainPink.Persistence, mountain.Bias));
        var ridge = (RidgedNoise)builder.noise_ridge!;
        Assert.Equal((2040, 0.0005f), (ridge.Seed, ridge.Frequency));
        var bump = (ScaledNoise)((SumNoise)((ProductNoise)builder.noise_bump!).Right).Right;
        Assert.Equal((3040, 0.0008f, 0f, 0.0008f), (((GradientNoise)bump.Source).Seed, bump.ScaleX, bump.ScaleY, bump.ScaleZ));
        var small = (PinkNoise)builder.noise_smallbumps!;
        Assert.Equal((4040, 0.0075f, 1), (small.Seed, small.Frequency, small.OctaveCount));
        var small2 = (RidgedNoise)builder.noise_smallbumps2!;
        Assert.Equal((5040, 2f * 0.0075f * 10f, 4), (small2.Seed, small2.Frequency, small2.OctaveCount));

        // A new run starts counting again from its own base seed.
        builder.TerrainSeed = 7;
        builder.initNoiseGenerators();
        Assert.Equal(5007, ((RidgedNoise)builder.noise_smallbumps2!).Seed);

        static PinkNoise Pink(INoiseSource half) => (PinkNoise)((SumNoise)((ProductNoise)half).Right).Right;
    }

    public static TheoryData<float, float, float, float> RimPoints() => new()
    {
        // edge direction, x, z, what the rim adds to the value
        { 1f, 50f, 50f, 0f },
        { 1f, 0f, 50f, -0.75f },
        { 1f, 100f, 100f, -0.75f },
        { 1f, 50f, 0f, -0.75f },
        { 1f, 25f, 50f, -0.75f / 1024f },
        { 1f, 50f, 75f, -0.75f / 1024f },
        { -1f, 50f, 50f, 0f },
        { -1f, 0f, 50f, 0.75f },
        { -1f, 100f, 0f, 0.75f },
        { -1f, 75f, 60f, 0.75f / 1024f },
    };

    [Theory]
    [MemberData(nameof(RimPoints))]
    public void The_rim_is_lowered_or_raised_by_up_to_three_quarters(float edgeDir, float x, float z, float change)
    {
        var builder = new Heightmapbuilder { TerrainSize = new Vector3(100f, 1f, 100f), EdgeDir = edgeDir };
        Assert.Equal(0.3f + change, builder.clipEdges(0.3f, new Vector3(x, 0f, z)), 6);

        // The vector form agrees lane for lane.
        var lanes = builder.clipEdges(new Vector<float>(0.3f), new Vector<float>(x), z);
        Assert.Equal(builder.clipEdges(0.3f, new Vector3(x, 0f, z)), lanes[0]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_map_sinks_into_the_sea_or_rises_into_mountains_at_its_edge(float edgeDir)
    {
        var builder = MapFixtures.Builder(33, spacing: 0.5f);
        builder.EdgeDir = edgeDir;
        builder.Generate();

        var edge = new List<float>();
        var middle = new List<float>();
        for (var r = 0; r < 33; r++)
        {
            for (var c = 0; c < 33; c++)
            {
                if (r == 0 || c == 0 || r == 32 || c == 32)
                {
                    edge.Add(builder.Heightmap[r, c]);
                }
                else if (Math.Abs(r - 16) <= 8 && Math.Abs(c - 16) <= 8)
                {
                    middle.Add(builder.Heightmap[r, c]);
                }
            }
        }

        if (edgeDir > 0)
        {
            Assert.True(edge.Max() < 0f, "a lowered rim lies below the sea's zero");
            Assert.True(edge.Max() < middle.Min());
        }
        else
        {
            Assert.True(edge.Min() > middle.Max());
            Assert.Equal(1f, edge.Max());
        }
    }

    [Fact]
    public void A_map_whose_highest_point_stays_below_one_is_left_as_computed()
    {
        var builder = MapFixtures.Builder(65, spacing: 8f);
        builder.Generate();

        Assert.InRange(builder.HighestSample, 0f, 0.999f);
        var lowest = float.MaxValue;
        for (var r = 0; r < 65; r++)
        {
            for (var c = 0; c < 65; c++)
            {
                Assert.Equal(builder.SampleHeight(8f * c, 8f * r), builder.Heightmap[r, c]);
                lowest = Math.Min(lowest, builder.Heightmap[r, c]);
            }
        }

        Assert.True(lowest < 0f, "the lowered rim may dip below 0 and is not lifted");
    }

    [Fact]
    public void A_map_reaching_above_one_is_divided_by_its_highest_point_throughout()
    {
        var builder = MapFixtures.Builder(65, spacing: 8f);
        builder.HeightMultiplier = 20f;
        builder.Generate();

        Assert.True(builder.HighestSample > 1f);
        var highest = float.MinValue;
        for (var r = 0; r < 65; r++)
        {
            for (var c = 0; c < 65; c++)
            {
                Assert.Equal(builder.SampleHeight(8f * c, 8f * r) / builder.HighestSample, builder.Heightmap[r, c]);
                highest = Math.Max(highest, builder.Heightmap[r, c]);
            }
        }

        Assert.Equal(1f, highest);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.329f, false)]
    [InlineData(0.33f, true)]
    [InlineData(0.5f, true)]
    public void The_ridges_rise_only_where_the_mountain_mask_reaches_a_third(float mask, bool ridgeRead)
    {
        var builder = new Heightmapbuilder { TerrainSize = new Vector3(100f, 1f, 100f), HeightMultiplier = 2f, BumpMultiplier = 1.5f };
        builder.initNoiseGenerators();
        var ridge = new CountingSource(0.4f);
        builder.noise_bump = new ConstantNoise(0.6f);
        builder.noise_islands = new ConstantNoise(0.7f);
        builder.noise_mountain = new ConstantNoise(mask);
        builder.noise_ridge = ridge;
        builder.noise_smallbumps = new ConstantNoise(0.2f);
        builder.noise_smallbumps2 = new ConstantNoise(-0.3f);

        var b = 0.6f;
        var i = 0.7f;
        var t = mask >= 0.33f ? (mask - 0.33f) * 0.4f : 0f;
        var s1 = 0.2f;
        var s2 = -0.3f;
        var expected = b * b * 2f * 0.3f + 0.05f + (i - 0.5f) * 0.1f + t * 0.75f + s1 * 1.5f * 0.009f + s2 * 0.005f;

        // At the centre the rim adds nothing.
        Assert.Equal(expected, builder.SampleHeight(50f, 50f));
        Assert.Equal(ridgeRead ? 1 : 0, ridge.Reads);
        Assert.Equal(expected, builder.SampleHeights(new Vector<float>(50f), 50f)[0]);
        Assert.Equal(ridgeRead ? 2 : 0, ridge.Reads);
    }

    [Theory]
    [InlineData(20f, 8f, 18f, 8f)]
    [InlineData(10f, 10.5f, 10f, 10.5f * (1f - 0.005f * 10.5f))]
    [InlineData(30f, 0.5f, 30f * (1f - 0.005f * 30f), 0.5f)]
    public void Wide_sample_spacings_are_drawn_in(float spacingX, float spacingZ, float usedX, float usedZ)
    {
        var builder = MapFixtures.Builder(9, seed: 3);
        builder.HeightmapScale = new Vector2(spacingX, spacingZ);
        builder.TerrainSize = new Vector3(8f * usedX, 1f, 8f * usedZ);
        builder.Generate();

        Assert.Equal(Expected(builder, usedX * 3f, usedZ * 5f), builder.Heightmap[5, 3]);
    }

    public static TheoryData<int, float> ThreadCounts() => new()
    {
        { 1, 1f }, { 2, 1f }, { 3, -1f }, { Environment.ProcessorCount, 1f }, { Environment.ProcessorCount, -1f }, { 64, 1f },
    };

    [Theory]
    [MemberData(nameof(ThreadCounts))]
    public void The_fast_fill_gives_the_plain_fill_bit_for_bit_on_any_thread_count(int workers, float edgeDir)
    {
        // 37 columns: whole vectors and a few columns left over on every vector width.
        var reference = MapFixtures.Builder(37, spacing: 3f, seed: 909);
        reference.EdgeDir = edgeDir;
        reference.UseScalarReference = true;
        reference.Generate();

        var fast = MapFixtures.Builder(37, spacing: 3f, seed: 909);
        fast.EdgeDir = edgeDir;
        fast.WorkerCount = workers;
        fast.Generate();

        MapFixtures.AssertSameBits(reference.Heightmap, fast.Heightmap, $"{workers} threads");
    }

    [Fact]
    public void Rows_of_a_full_size_map_match_the_plain_samples_bit_for_bit()
    {
        var fast = new Heightmapbuilder
        {
            Heightmap = new float[1025, 1025],
            TerrainSeed = 20_260,
            TerrainSize = new Vector3(512f, 1f, 512f),
        };
        fast.Generate();

        foreach (var r in new[] { 0, 1, 300, 512, 1023, 1024 })
        {
            for (var c = 0; c < 1025; c++)
            {
                var expected = Expected(fast, 0.5f * c, 0.5f * r);
                Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(fast.Heightmap[r, c]));
            }
        }
    }

    private sealed class CountingSource(float value) : INoiseSource
    {
        public int Reads { get; private set; }

        public float GetValue(float x, float y, float z)
        {
            Reads++;
            return value;
        }

        public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z)
        {
            Reads++;
            return new Vector<float>(value);
        }
    }
}
