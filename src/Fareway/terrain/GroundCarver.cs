using System.Numerics;

namespace Fareway.Terrain;

/// <summary>
/// Presses roads and village squares into the ground: inside the flat top the ground takes the surface's
/// height, and over a verge beyond it eases back to the ground as it was, so the car meets no step.
/// Where several shapes reach one sample, the one that holds it hardest (nearest) wins, whichever came first.
/// </summary>
public sealed class GroundCarver(GroundGrid ground)
{
    private readonly float[,] weight = new float[ground.Resolution, ground.Resolution];
    private readonly float[,] target = new float[ground.Resolution, ground.Resolution];

    /// <summary>A flat disc at <paramref name="centre"/>'s height, <paramref name="radius"/> across its flat part.</summary>
    public void Disc(Vector3 centre, float radius, float verge)
    {
        Visit(centre.X - radius - verge, centre.Z - radius - verge, centre.X + radius + verge, centre.Z + radius + verge, (x, z) =>
        {
            var d = Vector2.Distance(new Vector2(x, z), new Vector2(centre.X, centre.Z));
            return (d, centre.Y);
        }, radius, verge);
    }

    /// <summary>A road along <paramref name="line"/> (points at the surface's height), <paramref name="halfWidth"/> each side of its flat top.</summary>
    public void Road(IReadOnlyList<Vector3> line, float halfWidth, float verge)
    {
        for (var i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            var reach = halfWidth + verge;
            Visit(MathF.Min(a.X, b.X) - reach, MathF.Min(a.Z, b.Z) - reach, MathF.Max(a.X, b.X) + reach, MathF.Max(a.Z, b.Z) + reach, (x, z) =>
            {
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                var ap = new Vector2(x - a.X, z - a.Z);
                var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
                var d = (ap - ab * t).Length();
                return (d, a.Y + (b.Y - a.Y) * t);
            }, halfWidth, verge);
        }
    }

    /// <summary>Writes every pressed shape into the ground's samples.</summary>
    public void Apply()
    {
        var heights = ground.Heights;
        var range = ground.Size.Y;
        for (var r = 0; r < ground.Resolution; r++)
        {
            for (var c = 0; c < ground.Resolution; c++)
            {
                var w = weight[r, c];
                if (w > 0f)
                {
                    heights[r, c] += (target[r, c] / range - heights[r, c]) * w;
                }
            }
        }
    }

    private void Visit(float minX, float minZ, float maxX, float maxZ, Func<float, float, (float Distance, float Height)> shape, float flat, float verge)
    {
        var c0 = Math.Max(0, (int)MathF.Floor(minX / ground.Spacing.X));
        var c1 = Math.Min(ground.Resolution - 1, (int)MathF.Ceiling(maxX / ground.Spacing.X));
        var r0 = Math.Max(0, (int)MathF.Floor(minZ / ground.Spacing.Y));
        var r1 = Math.Min(ground.Resolution - 1, (int)MathF.Ceiling(maxZ / ground.Spacing.Y));
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                var (d, h) = shape(c * ground.Spacing.X, r * ground.Spacing.Y);
                float w;
                if (d <= flat)
                {
                    w = 1f;
                }
                else if (d < flat + verge)
                {
                    var s = 1f - (d - flat) / verge;
                    w = s * s * (3f - 2f * s);
                }
                else
                {
                    continue;
                }

                if (w > weight[r, c])
                {
                    weight[r, c] = w;
                    target[r, c] = h;
                }
            }
        }
    }
}
