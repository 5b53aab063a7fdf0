/*
 * Checks the noise generators and the sources that modify or combine them: value range,
 * continuity, dependence on the seed, and equal results from the scalar and vector paths.
 * Catalogue builds a fresh set of named sources on each call, and the theories take the names and
 * look the source up. Points supplies repeatable random positions. Some tests allow a tolerance,
 * while those on vectors, seeds and combinations demand exact equality.
 */
using System.Numerics;
using Fareway.Platform.Noise;

namespace Fareway.Platform.Tests.Noise;

public sealed class NoiseTests
{
    private const int Samples = 200_000;

    /// <summary>
    /// Hands out names instead of the sources, so each case builds its own source and a failure
    /// shows which one it was.
    /// </summary>
    public static TheoryData<string> Generators() => new(Catalogue().Keys);

    /// <summary>Every generator kind, and a composed tree like the height map's, by name.</summary>
    private static Dictionary<string, INoiseSource> Catalogue() => new()
    {
        ["gradient"] = new GradientNoise(11),
        ["pink"] = new PinkNoise(11) { Frequency = 0.37f, OctaveCount = 6, Persistence = 0.4f },
        ["pink one octave"] = new PinkNoise(11) { Frequency = 0.9f, OctaveCount = 1 },
        ["ridged"] = new RidgedNoise(11, frequency: 0.31f),
        ["ridged four octaves"] = new RidgedNoise(11, frequency: 0.7f, octaveCount: 4),
        ["bias"] = new BiasNoise(new GradientNoise(3), 0.25f),
        ["scaled"] = new ScaledNoise(new GradientNoise(3), 0.8f, 0f, 1.7f),
        ["max of two"] = new MaxNoise(new PinkNoise(21) { Frequency = 0.1f, OctaveCount = 2 }, new PinkNoise(22) { Frequency = 0.15f, Lacunarity = 0.2f }),
        ["half of one plus pink"] = new ProductNoise(new ConstantNoise(0.5f), new SumNoise(new ConstantNoise(1f), new PinkNoise(5) { Frequency = 0.2f })),
    };

    /// <summary>
    /// Gives points in a cube from -extent to +extent on each axis. The generator is created anew
    /// for each enumeration, so equal arguments give the same points again; tests that compare two
    /// sources rely on that.
    /// </summary>
    private static IEnumerable<Vector3> Points(int count, float extent, int seed = 1)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            yield return new Vector3(
                (float)((random.NextDouble() * 2 - 1) * extent),
                (float)((random.NextDouble() * 2 - 1) * extent),
                (float)((random.NextDouble() * 2 - 1) * extent));
        }
    }

    /// <summary>
    /// The bias row is the gradient range moved by its 0.25: -1 + 0.25 = -0.75 and 1 + 0.25 = 1.25.
    /// </summary>
    [Theory]
    [InlineData("gradient", -1f, 1f)]
    [InlineData("pink one octave", -1f, 1f)]
    [InlineData("ridged", -1f, 1f)]
    [InlineData("ridged four octaves", -1f, 1f)]
    [InlineData("bias", -0.75f, 1.25f)]
    public void Values_stay_within_the_documented_range(string name, float low, float high)
    {
        var source = Catalogue()[name];
        // Both start at the opposite extreme, so the first sample replaces them.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        foreach (var p in Points(Samples, 300f))
        {
            var value = source.GetValue(p.X, p.Y, p.Z);
            lowest = Math.Min(lowest, value);
            highest = Math.Max(highest, value);
        }

        Assert.InRange(lowest, low, high);
        Assert.InRange(highest, low, high);
        // The field uses its range rather than hugging the middle.
        Assert.True(highest - lowest > 0.5f * (high - low), $"{name} spans only {lowest}..{highest}");
    }

    [Fact]
    public void Pink_noise_is_bounded_by_its_octave_weights_and_nearly_always_within_minus_one_to_one()
    {
        var pink = new PinkNoise(4) { Frequency = 0.5f, OctaveCount = 6, Persistence = 0.4f };
        // The bound is the sum of the octave weights, each 0.4 times the one before: six octaves
        // give 1.65984.
        Assert.Equal(1f + 0.4f + 0.16f + 0.064f + 0.0256f + 0.01024f, pink.Bound, 5);
        var outside = 0;
        foreach (var p in Points(Samples, 300f))
        {
            var value = pink.GetValue(p.X, p.Y, p.Z);
            Assert.InRange(value, -pink.Bound, pink.Bound);
            outside += Math.Abs(value) > 1f ? 1 : 0;
        }

        // The bound can lie above 1, so values beyond 1 are allowed but must be rare: fewer than
        // 200 of the 200,000 samples.
        Assert.True(outside < Samples / 1000, $"{outside} of {Samples} samples beyond -1..1");
    }

    [Fact]
    public void Gradient_noise_is_zero_on_the_lattice_and_centred_on_zero_elsewhere()
    {
        var noise = new GradientNoise(99);
        for (var i = -20; i <= 20; i += 3)
        {
            // The three coordinates are whole numbers, so each point is a lattice corner, on both
            // sides of zero.
            Assert.Equal(0f, noise.GetValue(i, -i * 2, i + 7));
        }

        // Summed in double, so that adding 200,000 floats does not build up rounding error close
        // to the tolerance.
        var sum = 0.0;
        foreach (var p in Points(Samples, 500f))
        {
            sum += noise.GetValue(p.X, p.Y, p.Z);
        }

        Assert.InRange(sum / Samples, -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void The_field_is_continuous(string name)
    {
        var source = Catalogue()[name];
        const float step = 1e-3f;
        var largestJump = 0f;
        foreach (var p in Points(20_000, 50f))
        {
            var here = source.GetValue(p.X, p.Y, p.Z);
            // Each axis is stepped by itself, so a break along one of them cannot be hidden by the
            // others.
            largestJump = Math.Max(largestJump, Math.Abs(source.GetValue(p.X + step, p.Y, p.Z) - here));
            largestJump = Math.Max(largestJump, Math.Abs(source.GetValue(p.X, p.Y + step, p.Z) - here));
            largestJump = Math.Max(largestJump, Math.Abs(source.GetValue(p.X, p.Y, p.Z + step) - here));
        }

        // A step of a thousandth of a unit moves the value by a few hundredths at most: no seams at cell borders.
        Assert.True(largestJump < 0.03f, $"{name} jumps {largestJump} over {step}");
    }

    [Fact]
    public void The_field_is_continuous_across_cell_borders()
    {
        var noise = new GradientNoise(5);
        for (var i = -10; i <= 10; i++)
        {
            // The two points lie just either side of the border x = i, which random points would
            // seldom straddle so closely. The fixed y and z are off the lattice, where the noise
            // is not zero by rule.
            var below = noise.GetValue(i - 1e-4f, 0.3f, 0.6f);
            var above = noise.GetValue(i + 1e-4f, 0.3f, 0.6f);
            Assert.True(Math.Abs(above - below) < 1e-3f, $"seam at x = {i}: {below} against {above}");
        }
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void A_vector_of_points_gives_the_same_bits_as_each_point_alone(string name)
    {
        var source = Catalogue()[name];
        // The lane count depends on the processor, so the arrays and the number of points are
        // sized from it.
        var width = Vector<float>.Count;
        var xs = new float[width];
        var ys = new float[width];
        var zs = new float[width];
        var points = Points(4_000 * width, 200f).ToArray();
        // Lattice points and exact zeros as well, where rounding and the sign of zero are most fragile.
        for (var i = 0; i < 64; i++)
        {
            // Overwrites the first 64 points: x runs from -32 to 31, z goes up in halves so that
            // every second point is on the lattice, and y switches between 0 and -0.
            points[i] = new Vector3(i - 32, i % 3 == 0 ? 0f : -0f, i * 0.5f);
        }

        for (var start = 0; start + width <= points.Length; start += width)
        {
            for (var lane = 0; lane < width; lane++)
            {
                (xs[lane], ys[lane], zs[lane]) = (points[start + lane].X, points[start + lane].Y, points[start + lane].Z);
            }

            var values = source.GetValues(new Vector<float>(xs), new Vector<float>(ys), new Vector<float>(zs));
            for (var lane = 0; lane < width; lane++)
            {
                var alone = source.GetValue(xs[lane], ys[lane], zs[lane]);
                // Compares bits because an ordinary comparison treats 0 and -0 as equal.
                Assert.Equal(BitConverter.SingleToInt32Bits(alone), BitConverter.SingleToInt32Bits(values[lane]));
            }
        }
    }

    [Fact]
    public void On_the_ground_plane_the_short_way_gives_the_full_blend_bit_for_bit()
    {
        // A vector whose lanes all lie on y = 0 takes the four-corner way; one lane off the plane makes the
        // whole vector take the eight-corner way. Lattice points are where a -0 could slip through.
        var noise = new GradientNoise(123);
        var width = Vector<float>.Count;
        var xs = new float[width];
        var zs = new float[width];
        var mixedY = new float[width];
        // Only the last lane leaves the plane, so the other lanes can still be compared with the
        // on-plane result.
        mixedY[^1] = 0.5f;
        // Lattice points, scattered points (lanes in different cells), and runs of close points (every lane
        // of a vector in one cell), starting on cell corners and edges.
        var scattered = Points(1_000 * width, 60f).Select((p, i) => i < 200 ? new Vector3(i % 20 - 10, 0f, i / 20 - 5) : p);
        // Each run is one vector long, with lanes 0.001 apart in x. Every third run starts on a
        // whole x and every fifth on a whole z, so every fifteenth starts on a cell corner. The
        // scattered points fill whole vectors, which keeps each run inside a single vector;
        // changing their count to something else would split the runs.
        var runs = Points(1_000, 60f).SelectMany((p, i) => Enumerable.Range(0, width).Select(lane =>
            new Vector3((i % 3 == 0 ? MathF.Floor(p.X) : p.X) + lane * 1e-3f, 0f, i % 5 == 0 ? MathF.Floor(p.Z) : p.Z)));
        var points = scattered.Concat(runs).ToArray();
        for (var start = 0; start + width <= points.Length; start += width)
        {
            for (var lane = 0; lane < width; lane++)
            {
                (xs[lane], zs[lane]) = (points[start + lane].X, points[start + lane].Z);
            }

            var onPlane = noise.GetValues(new Vector<float>(xs), Vector<float>.Zero, new Vector<float>(zs));
            var full = noise.GetValues(new Vector<float>(xs), new Vector<float>(mixedY), new Vector<float>(zs));
            // The last lane is left out because the full vector read it at y = 0.5.
            for (var lane = 0; lane < width - 1; lane++)
            {
                // The single point uses -0 where the vector uses 0, so the sign of a zero height
                // must not show in the result.
                var alone = noise.GetValue(xs[lane], -0f, zs[lane]);
                Assert.Equal(BitConverter.SingleToInt32Bits(alone), BitConverter.SingleToInt32Bits(onPlane[lane]));
                Assert.Equal(BitConverter.SingleToInt32Bits(alone), BitConverter.SingleToInt32Bits(full[lane]));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void The_same_seed_gives_the_same_field(string name)
    {
        // Two separate sets of sources, so the equality comes from the seed and not from a shared
        // instance.
        var first = Catalogue()[name];
        var second = Catalogue()[name];
        foreach (var p in Points(5_000, 100f))
        {
            Assert.Equal(first.GetValue(p.X, p.Y, p.Z), second.GetValue(p.X, p.Y, p.Z));
        }
    }

    public static TheoryData<string> SeededKinds() => new() { "gradient", "pink", "ridged" };

    [Theory]
    [MemberData(nameof(SeededKinds))]
    public void Another_seed_gives_another_field(string kind)
    {
        INoiseSource Make(int seed) => kind switch
        {
            "gradient" => new GradientNoise(seed),
            "pink" => new PinkNoise(seed),
            _ => new RidgedNoise(seed),
        };

        // The pairs cover neighbouring seeds, distant ones, opposite signs and both ends of the
        // int range.
        foreach (var (a, b) in new[] { (0, 1), (1, 1000), (-5, 5), (int.MaxValue, int.MinValue) })
        {
            var one = Make(a);
            var other = Make(b);
            // Points gives both fields the same positions, so a difference comes from the seed
            // alone.
            var differing = Points(2_000, 100f).Count(p => one.GetValue(p.X, p.Y, p.Z) != other.GetValue(p.X, p.Y, p.Z));
            Assert.True(differing > 1_900, $"seeds {a} and {b} share {2_000 - differing} of 2,000 values");
        }
    }

    [Fact]
    public void Modifiers_and_combinations_do_what_their_names_say()
    {
        var noise = new GradientNoise(8);
        var other = new PinkNoise(9) { Frequency = 0.3f };
        foreach (var p in Points(1_000, 40f))
        {
            var n = noise.GetValue(p.X, p.Y, p.Z);
            var o = other.GetValue(p.X, p.Y, p.Z);
            // Exact equality holds only while the modifier does the same float operations as this
            // line; reordering them could change the last bit.
            Assert.Equal(n + 0.4f, new BiasNoise(noise, 0.4f).GetValue(p.X, p.Y, p.Z));
            // A scale of 0 flattens the field along y, so p.Y has no effect on the value.
            Assert.Equal(noise.GetValue(p.X * 0.5f, 0f, p.Z * 2f), new ScaledNoise(noise, 0.5f, 0f, 2f).GetValue(p.X, p.Y, p.Z));
            Assert.Equal(n + o, new SumNoise(noise, other).GetValue(p.X, p.Y, p.Z));
            Assert.Equal(n * o, new ProductNoise(noise, other).GetValue(p.X, p.Y, p.Z));
            Assert.Equal(-2.5f, new ConstantNoise(-2.5f).GetValue(p.X, p.Y, p.Z));
            Assert.Equal(Math.Max(n, o), new MaxNoise(noise, other).GetValue(p.X, p.Y, p.Z));
        }
    }

    [Fact]
    public void Frequency_sets_the_feature_size()
    {
        // A pink field at frequency f read at x equals the same field at frequency 1 read at x * f.
        var slow = new PinkNoise(2) { Frequency = 0.25f, OctaveCount = 1 };
        // One octave each, so the comparison is about frequency alone.
        var unit = new PinkNoise(2) { Frequency = 1f, OctaveCount = 1 };
        foreach (var p in Points(1_000, 40f))
        {
            // Multiplying by 0.25, a power of two, adds no rounding, which is why exact equality
            // can be asked for here.
            Assert.Equal(unit.GetValue(p.X * 0.25f, p.Y * 0.25f, p.Z * 0.25f), slow.GetValue(p.X, p.Y, p.Z));
        }
    }
}
