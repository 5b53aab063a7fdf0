using Fareway.Platform.Terrain;
using Fareway.Terrain;

namespace Fareway.Scenes.Offroad;

/// <summary>
/// Paints the roads and village squares into the terrain's splat map with its sandy earth, so the tracks
/// read from afar too, where the ground is drawn coarser than the road strips lying on it.
/// </summary>
public static class RoadPaint
{
    public static void Paint(TerrainSurface surface, DirtRoadMap map)
    {
        var earth = -1;
        for (var i = 0; i < surface.SplatLayers.Count; i++)
        {
            if (surface.SplatLayers[i].Texture == TerrainArt.Sand)
            {
                earth = i;
            }
        }

        if (earth < 0 || surface.AlphamapWidth < 2 || surface.AlphamapHeight < 2)
        {
            return;
        }

        var road = new ClearedGround(map, roadMargin: 0.2f, villageMargin: 8.5f - map.Villages[0].Radius);
        var weights = surface.GetAlphamaps(0, 0, surface.AlphamapWidth, surface.AlphamapHeight);
        var layers = weights.GetLength(2);
        var stepX = surface.Size.X / (surface.AlphamapWidth - 1);
        var stepZ = surface.Size.Z / (surface.AlphamapHeight - 1);
        for (var r = 0; r < surface.AlphamapHeight; r++)
        {
            for (var c = 0; c < surface.AlphamapWidth; c++)
            {
                if (!road.Contains(new System.Numerics.Vector3(c * stepX, 0, r * stepZ)))
                {
                    continue;
                }

                for (var l = 0; l < layers; l++)
                {
                    weights[r, c, l] = l == earth ? 1f : 0f;
                }
            }
        }

        surface.SetAlphamaps(0, 0, weights);
    }
}
