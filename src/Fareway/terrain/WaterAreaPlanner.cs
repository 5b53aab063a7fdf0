using System.Numerics;
using Fareway.City;

namespace Fareway.Terrain;

/// <summary>
/// Covers the water near the roads with boxes (the "Water" hazards): the map is cut into square tiles, a
/// tile whose every sample lies under the water is wet, wet tiles are joined into as few rectangles as a
/// row-by-row sweep finds, and the rectangles within <see cref="Reach"/> of a road are kept. Tiles close to
/// a road stay out of every box, so a road that skirts a shore never runs into one.
/// </summary>
public sealed class WaterAreaPlanner
{
    /// <summary>Side of a tile, metres.</summary>
    public float Tile = 8f;

    /// <summary>How far from a road water still gets a box, metres.</summary>
    public float Reach = 90f;

    /// <summary>Metres either side of a road's centre that no box comes into.</summary>
    public float RoadClearance = 9f;

    /// <summary>Depth under the surface a box reaches down to, and height it stands above it, metres.</summary>
    public float Depth = 6f;

    public float Rise = 1.5f;

    /// <summary>Share of a tile's samples under the water that makes it wet.</summary>
    public float WetShare = 0.6f;

    public IReadOnlyList<WaterArea> Plan(GroundGrid ground, IReadOnlyList<DirtRoad> roads)
    {
        var across = (int)(ground.Size.X / Tile);
        var down = (int)(ground.Size.Z / Tile);
        var wet = new bool[down, across];
        for (var j = 0; j < down; j++)
        {
            for (var i = 0; i < across; i++)
            {
                wet[j, i] = Wet(ground, i * Tile, j * Tile) && !NearRoad(roads, new Vector2((i + 0.5f) * Tile, (j + 0.5f) * Tile), RoadClearance + Tile * 0.71f);
            }
        }

        var areas = new List<WaterArea>();
        var used = new bool[down, across];
        for (var j = 0; j < down; j++)
        {
            for (var i = 0; i < across; i++)
            {
                if (!wet[j, i] || used[j, i])
                {
                    continue;
                }

                // Widest run along x from here, then as many rows below as hold the same run.
                var width = 0;
                while (i + width < across && wet[j, i + width] && !used[j, i + width])
                {
                    width++;
                }

                var depth = 1;
                while (j + depth < down && RowHolds(wet, used, j + depth, i, width))
                {
                    depth++;
                }

                for (var dj = 0; dj < depth; dj++)
                {
                    for (var di = 0; di < width; di++)
                    {
                        used[j + dj, i + di] = true;
                    }
                }

                var min = new Vector2(i * Tile, j * Tile);
                var max = new Vector2((i + width) * Tile, (j + depth) * Tile);
                if (DistanceToRoads(roads, min, max) <= Reach)
                {
                    var bottom = ground.WaterLevel - Depth;
                    var top = ground.WaterLevel + Rise;
                    var centre = (min + max) / 2;
                    areas.Add(new WaterArea(new Vector3(centre.X, (bottom + top) / 2, centre.Y), new Vector3(max.X - min.X, top - bottom, max.Y - min.Y)));
                }
            }
        }

        return areas;
    }

    /// <summary>A tile is wet when most of it lies under the surface (a marshy shore's dry hummocks are still water to drive into).</summary>
    private bool Wet(GroundGrid ground, float x0, float z0)
    {
        var c0 = (int)MathF.Floor(x0 / ground.Spacing.X);
        var c1 = Math.Min(ground.Resolution - 1, (int)MathF.Ceiling((x0 + Tile) / ground.Spacing.X));
        var r0 = (int)MathF.Floor(z0 / ground.Spacing.Y);
        var r1 = Math.Min(ground.Resolution - 1, (int)MathF.Ceiling((z0 + Tile) / ground.Spacing.Y));
        var under = 0;
        var all = 0;
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                all++;
                if (ground.At(r, c) < ground.WaterLevel)
                {
                    under++;
                }
            }
        }

        return under >= all * WetShare;
    }

    private static bool RowHolds(bool[,] wet, bool[,] used, int row, int from, int width)
    {
        for (var i = from; i < from + width; i++)
        {
            if (!wet[row, i] || used[row, i])
            {
                return false;
            }
        }

        return true;
    }

    private static bool NearRoad(IReadOnlyList<DirtRoad> roads, Vector2 point, float distance)
    {
        foreach (var road in roads)
        {
            foreach (var p in road.Line)
            {
                if (Vector2.DistanceSquared(RoadLine.Flat(p), point) < distance * distance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static float DistanceToRoads(IReadOnlyList<DirtRoad> roads, Vector2 min, Vector2 max)
    {
        var best = float.PositiveInfinity;
        foreach (var road in roads)
        {
            foreach (var p in road.Line)
            {
                var q = Vector2.Clamp(RoadLine.Flat(p), min, max);
                best = MathF.Min(best, Vector2.Distance(q, RoadLine.Flat(p)));
            }
        }

        return best;
    }
}
