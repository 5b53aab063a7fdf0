/*
 * Rasterises a layout into a square texture in three passes: ground fill, water rectangles, then
 * road bands, so a road crossing water stays visible as a bridge. Map and Band must share the same
 * pixel-to-world formula, mirrored on both axes: pixel (0, 0) lies at the map's maximum X and Z.
 * Map corners are Vector2, so their Y holds world Z.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Platform.Rendering;

namespace Fareway.Scenes.Taxi;

/// <summary>
/// The HUD's map of a taxi map, drawn from its layout alone: the roads as bands along the road graph's
/// lanes and the water, north up as the mini-map reads it (world +Z up, world -X right).
/// </summary>
public static class TaxiMapArt
{
    public static Texture Map(TaxiMapLayout layout, int size = 192, float roadWidth = CityPlan.RoadWidth)
    {
        var texture = new Texture(size, size, new Color32(52, 70, 58), "Taxi map");
        var road = new Color32(128, 134, 146);
        var water = new Color32(58, 110, 170);
        var min = layout.MapMin;
        var max = layout.MapMax;
        var metresPerPixel = MathF.Max((max.X - min.X) / size, (max.Y - min.Y) / size);
        // The floor keeps thin roads unbroken on large maps: no point is over 0.71 pixel from a
        // pixel centre. At 960 m over 192 pixels (5 m each), half a road is at least 3.75 m.
        var halfRoad = MathF.Max(roadWidth / 2, metresPerPixel * 0.75f);
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var world = new Vector2(max.X - (px + 0.5f) / size * (max.X - min.X), max.Y - (py + 0.5f) / size * (max.Y - min.Y));
                foreach (var area in layout.Water)
                {
                    if (MathF.Abs(world.X - area.Centre.X) <= area.Size.X / 2 && MathF.Abs(world.Y - area.Centre.Z) <= area.Size.Z / 2)
                    {
                        texture.SetPixel(px, py, water);
                    }
                }
            }
        }

        var roads = layout.Roads;
        for (var n = 0; n < roads.NodeCount; n++)
        {
            foreach (var (to, _) in roads.LanesFrom(n))
            {
                // Paints a two-way road once; a link shows only if its lower-numbered node has a
                // lane to the higher.
                if (to > n)
                {
                    Band(texture, layout, new Vector2(roads[n].X, roads[n].Z), new Vector2(roads[to].X, roads[to].Z), halfRoad, road);
                }
            }
        }

        return texture;
    }

    // Paints the pixels within half a road's width of the segment a-b.
    private static void Band(Texture texture, TaxiMapLayout layout, Vector2 a, Vector2 b, float half, Color32 colour)
    {
        var size = texture.Width;
        var min = layout.MapMin;
        var max = layout.MapMax;
        int Px(float x) => (int)((max.X - x) / (max.X - min.X) * size);
        int Py(float z) => (int)((max.Y - z) / (max.Y - min.Y) * size);
        // Pixels run against world X, so adding half gives the left edge. The extra pixel covers
        // truncation, and clamping keeps writes inside the texture.
        var x0 = Math.Clamp(Math.Min(Px(a.X + half), Px(b.X + half)) - 1, 0, size - 1);
        var x1 = Math.Clamp(Math.Max(Px(a.X - half), Px(b.X - half)) + 1, 0, size - 1);
        var y0 = Math.Clamp(Math.Min(Py(a.Y + half), Py(b.Y + half)) - 1, 0, size - 1);
        var y1 = Math.Clamp(Math.Max(Py(a.Y - half), Py(b.Y - half)) + 1, 0, size - 1);
        var ab = b - a;
        // Avoids dividing zero by zero when both ends coincide; the band is then a disc.
        var lengthSquared = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (var py = y0; py <= y1; py++)
        {
            for (var px = x0; px <= x1; px++)
            {
                var world = new Vector2(max.X - (px + 0.5f) / size * (max.X - min.X), max.Y - (py + 0.5f) / size * (max.Y - min.Y));
                // Clamping to the segment rounds the ends, which fills the corners where bands
                // meet.
                var t = Math.Clamp(Vector2.Dot(world - a, ab) / lengthSquared, 0, 1);
                if (Vector2.Distance(world, a + ab * t) <= half)
                {
                    texture.SetPixel(px, py, colour);
                }
            }
        }
    }
}
