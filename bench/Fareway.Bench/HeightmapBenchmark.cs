/*
 * Measures how long a height map takes to generate, in two variants that share one setup, timing
 * loop and output format. Each variant gets a builder from NewBuilder, passes it to Time for
 * sorted run times and bytes per map, and hands those to Print. The scalar variant also generates
 * the same map the fast way and reports whether the two agree, so both builders must keep the same
 * seed, size and resolution.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fareway.Terrain;

namespace Fareway.Bench;

/// <summary>
/// Times the generation of a 1025x1025 height map with the job's default shaping settings over a
/// 512 x 512 terrain (0.5 units between samples, the rim on the map's edge): the vector form on every core,
/// and the plain one-point-at-a-time form on one thread that it must match bit for bit.
/// </summary>
public static class HeightmapBenchmark
{
    private const int Resolution = 1025;
    private const int TerrainSeed = 20_260;

    public static void Run()
    {
        var builder = NewBuilder(scalar: false);
        var stats = Time(builder, warmup: 3, runs: 21);
        Print("heightmap", stats, $"threads={builder.WorkerCount} vector_width={Vector<float>.Count}");
    }

    public static void RunScalar()
    {
        // Runs without warm-up and only three times, so the median is the middle run and the p99
        // is simply the slowest.
        var reference = NewBuilder(scalar: true);
        var stats = Time(reference, warmup: 0, runs: 3);
        var fast = NewBuilder(scalar: false);
        // Generated once, outside the timing, only to have a map to compare with the reference.
        fast.Generate();
        Print("heightmap-scalar", stats, $"threads=1 matches_fast={Identical(reference.Heightmap, fast.Heightmap).ToString().ToLowerInvariant()}");
    }

    private static Heightmapbuilder NewBuilder(bool scalar) => new()
    {
        Heightmap = new float[Resolution, Resolution],
        TerrainSeed = TerrainSeed,
        TerrainSize = new Vector3(512f, 1f, 512f),
        UseScalarReference = scalar,
    };

    private static (double[] Milliseconds, double AllocatedPerMap) Time(Heightmapbuilder builder, int warmup, int runs)
    {
        for (var i = 0; i < warmup; i++)
        {
            builder.Generate();
        }

        var times = new double[runs];
        GC.Collect();
        // Counts allocations on all threads, unlike a per-thread counter, because the builder may
        // spread its work over several. The times array is created earlier and so stays out of the
        // figure.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            builder.Generate();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Print picks its percentiles by index and relies on this ascending order.
        Array.Sort(times);
        return (times, (double)allocated / runs);
    }

    private static void Print(string name, (double[] Milliseconds, double AllocatedPerMap) stats, string extra)
    {
        var times = stats.Milliseconds;
        var median = times[times.Length / 2];
        // With 21 runs, 0.99 * 21 = 20.79 gives index 20, the slowest run; the median is index 10.
        var p99 = times[Math.Min(times.Length - 1, (int)Math.Floor(0.99 * times.Length))];
        // Milliseconds to nanoseconds, shared over 1025 * 1025 = 1,050,625 samples: a median of
        // 10.5 ms is about 10 ns each.
        var nsPerSample = median * 1e6 / ((double)Resolution * Resolution);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench {name} median_ms={median:F2} p99_ms={p99:F2} ns_per_sample={nsPerSample:F1} alloc_bytes_per_map={stats.AllocatedPerMap:F0} {extra}"));
    }

    private static bool Identical(float[,] a, float[,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1))
        {
            return false;
        }

        for (var r = 0; r < a.GetLength(0); r++)
        {
            for (var c = 0; c < a.GetLength(1); c++)
            {
                // Compares bit patterns, not values: 0 and -0 count as different, while NaNs with
                // the same bits count as equal, the reverse of what != on floats would say.
                if (BitConverter.SingleToInt32Bits(a[r, c]) != BitConverter.SingleToInt32Bits(b[r, c]))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
