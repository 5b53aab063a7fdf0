using Fareway.Platform.Rendering;

namespace Fareway.Platform.Terrain;

/// <summary>
/// One kind of grass over a terrain: a picture (or none, for plain blades) and a density for every cell of
/// the terrain's grass map, where 0 grows nothing.
/// </summary>
public sealed class GrassLayer
{
    internal int[,] Density;

    public GrassLayer(Texture? texture, Color? tint = null, int resolution = 1)
    {
        Texture = texture;
        Tint = tint ?? new Color(0.45f, 0.62f, 0.25f);
        Density = new int[resolution, resolution];
    }

    public Texture? Texture { get; }

    public Color Tint { get; set; }
}
