using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fareway.Terrain;

/// <summary>
/// Writes a <see cref="Heightmapbuilder"/>'s grid row by row. The fast form hands rows out one at a time
/// to a set of threads (whoever is free takes the next, so a busy core slows no one) and fills each row a
/// vector of columns at a time, the last few columns one at a time; the reference form fills every sample
/// one at a time on the calling thread. Both then divide the grid by its highest point if that reaches 1.
/// Neither allocates inside its loops.
/// </summary>
internal sealed class HeightmapRows(Heightmapbuilder builder, float spacingX, float spacingZ)
{
    private static readonly Vector<int> LaneOffsets = LaneIndices();

    private readonly float[,] grid = builder.Heightmap;
    private readonly int rowCount = builder.Heightmap.GetLength(0);
    private readonly int columnCount = builder.Heightmap.GetLength(1);
    private int nextRow;
    private int rowsWritten;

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
        var highest = new float[workers];
        if (workers == 1)
        {
            highest[0] = TakeRows(aborted);
        }
        else
        {
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker => highest[worker] = TakeRows(aborted));
        }

        // The largest of the per-thread largest values: the same number whichever thread wrote which row.
        var largest = 0f;
        foreach (var value in highest)
        {
            largest = value > largest ? value : largest;
        }

        return largest;
    }

    private float TakeRows(Func<bool> aborted)
    {
        var cells = Cells();
        var highest = 0f;
        while (!aborted())
        {
            var r = Interlocked.Increment(ref nextRow) - 1;
            if (r >= rowCount)
            {
                break;
            }

            var rowHighest = FillRow(r, cells.Slice(r * columnCount, columnCount));
            highest = rowHighest > highest ? rowHighest : highest;
            Interlocked.Increment(ref rowsWritten);
        }

        return highest;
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
