using System.Numerics;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Terrain;

/// <summary>One texture of a terrain's splat map: its picture, and the world size one repeat of it covers (x, z).</summary>
public sealed class SplatLayer
{
    public SplatLayer(Texture? texture, Vector2 tileSize)
    {
        Texture = texture;
        TileSize = tileSize;
    }

    public Texture? Texture { get; }

    public Vector2 TileSize { get; }

    /// <summary>Whether grass grows where this layer lies (as far as its share of the weights goes).</summary>
    public bool GrowsGrass { get; set; }
}
