using System.Numerics;

namespace Fareway.Terrain;

/// <summary>
/// Helpers for a road's centre line on the ground plane: rounding off the lattice steps of a search,
/// spacing points evenly along it, and easing its height profile so the surface climbs steadily.
/// </summary>
public static class RoadLine
{
    /// <summary>Averages each point with its neighbours, <paramref name="passes"/> times; the two ends stay put.</summary>
    public static List<Vector3> Smooth(IReadOnlyList<Vector3> points, int reach, int passes)
    {
        var current = points.ToList();
        for (var pass = 0; pass < passes; pass++)
        {
            var next = new List<Vector3>(current.Count);
            for (var i = 0; i < current.Count; i++)
            {
                if (i == 0 || i == current.Count - 1)
                {
                    next.Add(current[i]);
                    continue;
                }

                var r = Math.Min(reach, Math.Min(i, current.Count - 1 - i));
                var sum = Vector3.Zero;
                for (var k = -r; k <= r; k++)
                {
                    sum += current[i + k];
                }

                next.Add(sum / (2 * r + 1));
            }

            current = next;
        }

        return current;
    }

    /// <summary>Points every <paramref name="spacing"/> metres along the line (on the ground plane), the last point kept.</summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> points, float spacing)
    {
        var result = new List<Vector3> { points[0] };
        var carried = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var length = Flat(b - a).Length();
            var at = spacing - carried;
            while (at <= length)
            {
                result.Add(Vector3.Lerp(a, b, at / length));
                at += spacing;
            }

            carried = length - (at - spacing);
        }

        if (Flat(result[^1] - points[^1]).Length() > spacing * 0.3f)
        {
            result.Add(points[^1]);
        }
        else
        {
            result[^1] = points[^1];
        }

        return result;
    }

    /// <summary>The length of the line on the ground plane.</summary>
    public static float Length(IReadOnlyList<Vector3> points)
    {
        var total = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            total += Flat(points[i] - points[i - 1]).Length();
        }

        return total;
    }

    /// <summary>The unit direction of the line at point <paramref name="index"/>, on the ground plane.</summary>
    public static Vector3 HeadingAt(IReadOnlyList<Vector3> points, int index)
    {
        var a = points[Math.Max(0, index - 1)];
        var b = points[Math.Min(points.Count - 1, index + 1)];
        var d = Flat3(b - a);
        return d.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static Vector3 Flat3(Vector3 v) => v with { Y = 0 };
}
