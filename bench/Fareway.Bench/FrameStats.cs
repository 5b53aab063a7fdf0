/*
 * Times a repeated action and reduces the samples to a median, a 99th percentile and an allocation
 * figure. Measure makes the untimed calls first, then stores one sample per timed call and the
 * bytes allocated across that loop. Line formats the results as text and leaves printing to its
 * caller.
 */
using System.Diagnostics;
using System.Globalization;

namespace Fareway.Bench;

/// <summary>Collects per-frame times and allocations and prints them in the benchmark line format.</summary>
public sealed class FrameStats
{
    private readonly double[] milliseconds;
    private int count;
    private long allocatedBytes;

    public FrameStats(int frames)
    {
        milliseconds = new double[frames];
    }

    /// <summary>Times <paramref name="frames"/> calls of <paramref name="frame"/> after <paramref name="warmup"/> untimed ones.</summary>
    public static FrameStats Measure(Action frame, int frames, int warmup)
    {
        for (var i = 0; i < warmup; i++)
        {
            frame();
        }

        var stats = new FrameStats(frames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts this thread only, so what a frame allocates on worker threads is not in the
        // figure. Read after the sample array is created, which keeps that array out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            stats.milliseconds[stats.count++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        stats.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return stats;
    }

    /// <summary>The frame times measured, in milliseconds, in the order they ran.</summary>
    public ReadOnlySpan<double> Samples => milliseconds.AsSpan(0, count);

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double AllocatedPerFrame => count == 0 ? 0 : (double)allocatedBytes / count;

    public double Percentile(double p)
    {
        // The range copies the array, so sorting leaves Samples in run order.
        var sorted = milliseconds[..count];
        Array.Sort(sorted);
        // With 1,200 samples the median is index 600 and P99 index 1188; Min keeps p = 1 inside
        // the array.
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * sorted.Length))];
    }

    public string Line(string name, string? extra = null)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"bench {name} median_ms={Median:F4} p99_ms={P99:F4} alloc_bytes_per_frame={AllocatedPerFrame:F1} alloc_bytes_total={allocatedBytes}");
        return extra is null ? line : line + " " + extra;
    }
}
