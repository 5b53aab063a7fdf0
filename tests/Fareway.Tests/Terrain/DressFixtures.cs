using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Terrain;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

/// <summary>Small terrains shaped by a function of the position, made the active terrain of a fresh run.</summary>
internal static class DressFixtures
{
    /// <summary>
    /// A terrain of <paramref name="resolution"/> samples a side over <paramref name="side"/> metres and
    /// <paramref name="range"/> metres of height, with the splat map on the same grid, made current.
    /// </summary>
    public static TerrainSurface ActiveTerrain(Func<float, float, float> metres, int resolution = 33, float side = 64f, float range = 50f)
    {
        GameStatics.Reset();
        var world = new World();
        var surface = world.Create("Terrain").Add(new TerrainSurface { Size = new Vector3(side, range, side) });
        surface.HeightmapResolution = resolution;
        surface.AlphamapResolution = resolution;
        var step = side / (resolution - 1);
        var heights = new float[resolution, resolution];
        for (var r = 0; r < resolution; r++)
        {
            for (var c = 0; c < resolution; c++)
            {
                heights[r, c] = metres(c * step, r * step) / range;
            }
        }

        surface.SetHeights(0, 0, heights);
        TerrainGeneration.current = new TerrainGeneration { terrain = surface };
        return surface;
    }

    /// <summary>Flat ground at 10 m for x below 24 m, a 45-degree bank from 24 to 40 m, flat at 26 m beyond.</summary>
    public static float Bank(float x, float z) => x < 24 ? 10f : x < 40 ? 10f + (x - 24) : 26f;
}
