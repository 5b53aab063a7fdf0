using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;

namespace Fareway.Terrain;

/// <summary>
/// Paints the active terrain (<see cref="TerrainGeneration.current"/>'s) with texture layers by their rules
/// on height and steepness. Later layers paint over earlier ones: a layer of weight w leaves the layers
/// before it only the share 1 - w of theirs.
///
/// Each cell of the splat map is weighed from the ground at the cell's own place: the splat map spans the
/// terrain edge to edge as the height map does, so with equal resolutions a cell reads exactly its height
/// sample, and with different ones the height and steepness at its normalised position.
/// </summary>
public static class TerrainTexturing
{
    public static void GenerateTexture(List<TTexture> textures)
    {
        var terrain = TerrainGeneration.current?.terrain ?? throw new InvalidOperationException("there is no active terrain to paint");
        GenerateTexture(terrain, textures);
    }

    /// <summary>The same pass on a given terrain.</summary>
    public static void GenerateTexture(TerrainSurface terrain, List<TTexture> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var layers = new List<SplatLayer>(textures.Count);
        foreach (var t in textures)
        {
            layers.Add(new SplatLayer(t.texture, t.tilesize) { GrowsGrass = t.enableGrass });
        }

        terrain.SetSplatLayers(layers);
        var width = terrain.AlphamapWidth;
        var height = terrain.AlphamapHeight;
        var count = textures.Count;
        var weights = new float[height, width, count];
        var range = terrain.Size.Y;
        for (var a = 0; a < height; a++)
        {
            var v = height > 1 ? (float)a / (height - 1) : 0f;
            for (var c = 0; c < width; c++)
            {
                var u = width > 1 ? (float)c / (width - 1) : 0f;
                var h = terrain.GetInterpolatedHeight(u, v);
                var steepness = terrain.GetSteepness(u, v);
                for (var i = 0; i < count; i++)
                {
                    var layer = textures[i];
                    float w;
                    if (layer.index == 1)
                    {
                        w = layer.angleCurve.Evaluate(steepness / 90f);
                    }
                    else if (layer.index == 0)
                    {
                        w = layer.heightCurve.Evaluate(h / range);
                    }
                    else
                    {
                        continue;
                    }

                    weights[a, c, i] = w;
                    for (var lower = 0; lower < i; lower++)
                    {
                        weights[a, c, lower] *= 1f - w;
                    }

                    if (weights[a, c, i] > 1f)
                    {
                        weights[a, c, i] = 1f;
                    }
                }
            }
        }

        var settings = terrain.World.GetSystem<RenderSettings>();
        for (var i = 0; i < count; i++)
        {
            var layer = textures[i];
            settings.SetGlobalColor("_Color" + i, layer.color);
            var bump = layer.useBump && layer.bumpmap is not null ? layer.bumpmap : Texture.Blank(width, height, "_Bump" + i);
            settings.SetGlobalTexture("_Bump" + i, bump);
        }

        terrain.SetAlphamaps(0, 0, weights);
    }
}
