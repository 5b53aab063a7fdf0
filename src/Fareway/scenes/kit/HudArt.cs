/*
 * Paints the HUD's pictures pixel by pixel into new textures, with row 0 at the top. Arrow tests
 * pixels against InArrow twice, plain and swollen; SteeringWheel goes by distance from the middle;
 * Map turns a pixel back into a world point and looks it up in the CityPlan. Nothing is cached, so
 * a call repeats the whole painting and suits scene building, not a frame loop. The rectangle
 * given to Map must also reach the MiniMap, as PlayPanelBuilder does, or dots and picture would
 * disagree.
 */
using System.Numerics;
using Fareway.Platform.Rendering;
using Fareway.City;

namespace Fareway.Scenes.Kit;

/// <summary>Pictures the HUD draws, made in code: the target arrow, a steering wheel, and the district map.</summary>
public static class HudArt
{
    /// <summary>A white arrow pointing up, with a soft dark outline.</summary>
    public static Sprite Arrow()
    {
        const int size = 64;
        var texture = new Texture(size, size, Color32.Clear, "Target arrow");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The half pixel samples the centre and keeps the arrow symmetrical: columns 31
                // and 32 lie at 31.5 and 32.5, equally far from the middle at 32.
                var inside = InArrow(x + 0.5f, y + 0.5f, size, 0);
                // The swollen shape covers the plain one too, so the white must be tested first.
                var outline = InArrow(x + 0.5f, y + 0.5f, size, 3);
                if (inside)
                {
                    texture.SetPixel(x, y, new Color32(255, 255, 255));
                }
                else if (outline)
                {
                    texture.SetPixel(x, y, new Color32(20, 24, 32, 200));
                }
            }
        }

        return new Sprite(texture, "Target arrow");
    }

    /// <summary>A round steering wheel: rim, three spokes and a hub.</summary>
    public static Sprite SteeringWheel()
    {
        const int size = 128;
        var texture = new Texture(size, size, Color32.Clear, "Steering wheel");
        var c = new Vector2(size / 2f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - c;
                var r = p.Length();
                var rim = r is > 48 and < 62;
                var hub = r < 14;
                // Rows grow downwards, so p.Y > 0 keeps only the lower upright spoke. Spokes reach
                // 50, past the rim's inner edge at 48, so no gap shows.
                var spoke = r < 50 && (MathF.Abs(p.Y) < 5 || (p.Y > 0 && MathF.Abs(p.X) < 5));
                if (rim || hub || spoke)
                {
                    var shade = (byte)(rim ? 235 : 210);
                    texture.SetPixel(x, y, new Color32(shade, shade, shade, 230));
                }
            }
        }

        return new Sprite(texture, "Steering wheel");
    }

    /// <summary>
    /// The district seen from above, north up (world +Z up, world -X to the right): streets, pavements,
    /// parks, the square and buildings. Covers world X and Z from <paramref name="min"/> to <paramref name="max"/>.
    /// </summary>
    public static Texture Map(CityPlan plan, Vector2 min, Vector2 max, int size = 160)
    {
        var texture = new Texture(size, size, new Color32(40, 46, 56), "District map");
        var road = new Color32(120, 126, 138);
        var pavement = new Color32(74, 80, 92);
        var park = new Color32(70, 140, 80);
        var square = new Color32(170, 150, 110);
        var building = new Color32(56, 62, 74);
        var water = new Color32(52, 110, 170);
        var channels = plan.HasWater ? CityWater.Channels(plan) : [];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                // Counted back from max.X because -X is to the right: with X from -12 to 148 and
                // 160 pixels, column 0 shows 147.5 and column 159 shows -11.5.
                var worldX = max.X - (px + 0.5f) / size * (max.X - min.X);
                var worldZ = max.Y - (py + 0.5f) / size * (max.Y - min.Y);
                Color32? colour = null;
                foreach (var block in plan.Blocks)
                {
                    if (worldX >= block.Min.X && worldX <= block.Max.X && worldZ >= block.Min.Z && worldZ <= block.Max.Z)
                    {
                        colour = block.Kind switch
                        {
                            BlockKind.Park => park,
                            BlockKind.Square => square,
                            BlockKind.Water => water,
                            _ => pavement,
                        };
                        break;
                    }
                }

                // Channels fill only points outside the blocks, and come before the road so that
                // water shows where the two overlap.
                if (colour is null && channels.Exists(c => c.Contains(new System.Numerics.Vector3(worldX, 0, worldZ))))
                {
                    colour = water;
                }

                // The outer streets reach half a road width beyond the district; further out the
                // colour stays null and the background remains.
                if (colour is null && worldX > -CityPlan.RoadWidth / 2 && worldZ > -CityPlan.RoadWidth / 2 && worldX < plan.Extent.X + CityPlan.RoadWidth / 2 && worldZ < plan.Extent.Y + CityPlan.RoadWidth / 2)
                {
                    colour = road;
                }

                // No null test here: buildings cover whatever was chosen before.
                foreach (var b in plan.Buildings)
                {
                    if (MathF.Abs(worldX - b.Centre.X) <= b.Size.X / 2 && MathF.Abs(worldZ - b.Centre.Z) <= b.Size.Z / 2)
                    {
                        colour = building;
                        break;
                    }
                }

                if (colour is { } c)
                {
                    texture.SetPixel(px, py, c);
                }
            }
        }

        return texture;
    }

    private static bool InArrow(float x, float y, int size, float grow)
    {
        // A head (triangle) on a shaft, pointing to the top of the picture.
        var cx = size / 2f;
        var headTop = 4 - grow;
        var headBottom = size * 0.55f + grow;
        // Widens evenly from 0 at the tip: for size 64 and grow 0 the head runs from 4 to 35.2, so
        // y = 19.6 gives 13.44, half of 26.88.
        var halfHead = (size * 0.42f + grow) * (y - headTop) / (headBottom - headTop);
        if (y >= headTop && y <= headBottom && MathF.Abs(x - cx) <= halfHead)
        {
            return true;
        }

        // The shaft starts a pixel inside the head so the two join, and ends at 60, or 63 when
        // grow is 3.
        return y > headBottom - 1 && y < size - 4 + grow && MathF.Abs(x - cx) <= size * 0.13f + grow;
    }
}
