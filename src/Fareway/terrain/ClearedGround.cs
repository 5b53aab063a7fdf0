using System.Numerics;

namespace Fareway.Terrain;

/// <summary>
/// Where the roads and villages of a map keep the land clear of trees: a grid of two-metre cells marked
/// along every road (its width and a margin) and over every village, asked in constant time per point.
/// </summary>
public sealed class ClearedGround
{
    private const float Cell = 2f;
    private readonly bool[,] cleared;
    private readonly int side;

    public ClearedGround(DirtRoadMap map, float roadMargin = 3f, float villageMargin = 6f)
    {
        side = (int)(MathF.Max(map.Ground.Size.X, map.Ground.Size.Z) / Cell) + 1;
        cleared = new bool[side, side];
        foreach (var road in map.Roads)
        {
            foreach (var p in road.Line)
            {
                Mark(p, map.HalfWidth + roadMargin);
            }
        }

        foreach (var village in map.Villages)
        {
            Mark(village.Centre, village.Radius + villageMargin);
        }
    }

    /// <summary>Whether a tree at <paramref name="point"/> would stand on a road or in a village.</summary>
    public bool Contains(Vector3 point)
    {
        var i = (int)(point.X / Cell);
        var j = (int)(point.Z / Cell);
        return (uint)i < (uint)side && (uint)j < (uint)side && cleared[j, i];
    }

    private void Mark(Vector3 centre, float radius)
    {
        var reach = (int)MathF.Ceiling(radius / Cell) + 1;
        var ci = (int)(centre.X / Cell);
        var cj = (int)(centre.Z / Cell);
        for (var j = cj - reach; j <= cj + reach; j++)
        {
            for (var i = ci - reach; i <= ci + reach; i++)
            {
                if ((uint)i >= (uint)side || (uint)j >= (uint)side)
                {
                    continue;
                }

                var d = Vector2.Distance(new Vector2((i + 0.5f) * Cell, (j + 0.5f) * Cell), new Vector2(centre.X, centre.Z));
                if (d <= radius + Cell * 0.71f)
                {
                    cleared[j, i] = true;
                }
            }
        }
    }
}
