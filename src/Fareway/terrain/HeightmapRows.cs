using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fareway.Terrain;

/// <summary>
/// Writes a <see cref="Heightmapbuilder"/>'s grid row by row. The fast form hands rows out one at a time
/// to a set of threads (whoever is free takes the next, so a busy core slows no one; see <see cref="Work"/>
/// for rows held up on a busy machine) and fills each row a vector of columns at a time, the last few
/// columns one at a time; the reference form fills every sample
/// one at a time on the calling thread. Both then divide the grid by its highest point if that reaches 1.
/// Neither allocates inside its loops.
/// </summary>
internal sealed class HeightmapRows(Heightmapbuilder builder, float spacingX, float spacingZ)
{
    private static readonly Vector<int> LaneOffsets = LaneIndices();

    [ThreadStatic]
    private static float[]? rowBuffer;

    private readonly float[,] grid = builder.Heightmap;
    private readonly int rowCount = builder.Heightmap.GetLength(0);
    private readonly int columnCount = builder.Heightmap.GetLength(1);
    private int nextRow;
    private int rowsWritten;
    private int[]? rowDone;
    private float[]? rowHighest;
    private Func<bool>? aborted;
    private int activeWorkers;
    private ManualResetEventSlim? finished;
    private volatile bool failed;
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? workerFailure;

    /// <summary>Share of the rows written, 0..1.</summary>
    public float Progress => rowCount == 0 ? 1f : Volatile.Read(ref rowsWritten) / (float)rowCount;

    /// <summary>
    /// Fills the grid and returns the highest sample before any division. If <paramref name="aborted"/>
    /// turns true on the way it stops early, leaving the grid partly written.
    /// </summary>
    public float Fill(int workers, bool scalar, Func<bool> aborted)
    {
        var highest = scalar ? FillScalar(aborted) : FillVectors(Math.Max(1, workers), aborted);
        if (highest >= 1f && !aborted())
        {
            Divide(highest, scalar ? 1 : Math.Max(1, workers));
        }

        return highest;
    }

    private float FillScalar(Func<bool> aborted)
    {
        var highest = 0f;
        for (var r = 0; r < rowCount && !aborted(); r++)
        {
            var z = spacingZ * r;
            for (var c = 0; c < columnCount; c++)
            {
                var height = builder.SampleHeight(spacingX * c, z);
                grid[r, c] = height;
                if (height > highest)
                {
                    highest = height;
                }
            }

            Interlocked.Increment(ref rowsWritten);
        }

        return highest;
    }

    private float FillVectors(int workers, Func<bool> aborted)
    {
        rowDone = new int[rowCount];
        rowHighest = new float[rowCount];
        this.aborted = aborted;
        activeWorkers = workers;
        // Not disposed: a thread still finishing a row it lost may set it after the map is complete.
        finished = new ManualResetEventSlim(rowCount == 0);
        if (workers == 1)
        {
            Work();
        }
        else
        {
            // The calling thread only waits: were it one of the workers, it could be the one held up.
            for (var worker = 0; worker < workers; worker++)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static rows => rows.Work(), this, preferLocal: false);
            }
        }

        finished.Wait();

        workerFailure?.Throw();

        // The largest of the rows' largest values, read in row order: the same whoever wrote which row.
        var largest = 0f;
        for (var r = 0; r < rowCount; r++)
        {
            largest = rowHighest[r] > largest ? rowHighest[r] : largest;
        }

        return largest;
    }

    /// <summary>
    /// One thread's share. First it takes fresh rows until none is left; then it computes again any row
    /// another thread has taken but not yet finished, so a thread the system has put aside for a while
    /// (on a busy machine) does not hold up the map. A row is computed into the thread's own buffer and
    /// copied into the grid only by the first thread to finish it; every copy would hold the same bits.
    /// </summary>
    private void Work()
    {
        try
        {
            // One buffer per thread, kept for the next map: a pool thread fills many maps over a game.
            var buffer = rowBuffer is { } kept && kept.Length == columnCount ? kept : rowBuffer = new float[columnCount];
            while (!Stopped)
            {
                var r = Interlocked.Increment(ref nextRow) - 1;
                if (r >= rowCount)
                {
                    break;
                }

                Compute(r, buffer);
            }

            var from = Environment.CurrentManagedThreadId % Math.Max(1, rowCount);
            while (!Stopped && Volatile.Read(ref rowsWritten) < rowCount)
            {
                var r = UnfinishedRow(from);
                if (r < 0)
                {
                    break;
                }

                Compute(r, buffer);
            }
        }
        catch (Exception failure)
        {
            Interlocked.CompareExchange(ref workerFailure, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure), null);
            failed = true;
        }
        finally
        {
            if (Interlocked.Decrement(ref activeWorkers) == 0)
            {
                finished!.Set();
            }
        }
    }

    private bool Stopped => failed || aborted!();

    private int UnfinishedRow(int from)
    {
        for (var k = 0; k < rowCount; k++)
        {
            var r = (from + k) % rowCount;
            if (Volatile.Read(ref rowDone![r]) == 0)
            {
                return r;
            }
        }

        return -1;
    }

    private void Compute(int r, float[] buffer)
    {
        var highest = FillRow(r, buffer);
        if (Interlocked.CompareExchange(ref rowDone![r], 1, 0) != 0)
        {
            return;
        }

        buffer.AsSpan().CopyTo(Cells().Slice(r * columnCount, columnCount));
        rowHighest![r] = highest;
        if (Interlocked.Increment(ref rowsWritten) == rowCount)
        {
            finished!.Set();
        }
    }

    private float FillRow(int r, Span<float> row)
    {
        var z = spacingZ * r;
        var width = Vector<float>.Count;
        var highest = Vector<float>.Zero;
        var c = 0;
        for (; c + width <= row.Length; c += width)
        {
            var x = Vector.ConvertToSingle(new Vector<int>(c) + LaneOffsets) * spacingX;
            var heights = builder.SampleHeights(x, z);
            heights.CopyTo(row.Slice(c));
            highest = Vector.ConditionalSelect(Vector.GreaterThan(heights, highest), heights, highest);
        }

        var largest = 0f;
        for (var lane = 0; lane < width; lane++)
        {
            largest = highest[lane] > largest ? highest[lane] : largest;
        }

        for (; c < row.Length; c++)
        {
            var height = builder.SampleHeight(spacingX * c, z);
            row[c] = height;
            largest = height > largest ? height : largest;
        }

        return largest;
    }

    /// <summary>Divides every sample by the highest, so that one becomes exactly 1.</summary>
    private void Divide(float highest, int workers)
    {
        var blocks = Math.Min(workers, Math.Max(1, rowCount));
        Parallel.For(0, blocks, new ParallelOptions { MaxDegreeOfParallelism = blocks }, block =>
        {
            var cells = Cells();
            var from = (int)((long)cells.Length * block / blocks);
            var to = (int)((long)cells.Length * (block + 1) / blocks);
            for (var k = from; k < to; k++)
            {
                cells[k] /= highest;
            }
        });
    }

    private Span<float> Cells() =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    private static Vector<int> LaneIndices()
    {
        Span<int> lanes = stackalloc int[Vector<int>.Count];
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            lanes[lane] = lane;
        }

        return new Vector<int>(lanes);
    }
}
