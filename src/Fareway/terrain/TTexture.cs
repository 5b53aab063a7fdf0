using System.Numerics;
using Fareway.Platform.Rendering;

namespace Fareway.Terrain;

/// <summary>
/// One texture layer of a terrain and the rule that paints it: by height (<see cref="index"/> 0, weighed by
/// <see cref="heightCurve"/> of the normalised height), by steepness (1, <see cref="angleCurve"/> of the slope
/// over 90 degrees), or never (any other value).
/// </summary>
public sealed record TTexture
{
    public Texture? texture { get; set; }

    /// <summary>Tint handed to the terrain shader as "_Color" and the layer number.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Whether grass grows on this layer (the drawing of the grass reads it; the passes do not).</summary>
    public bool enableGrass { get; set; }

    public Texture? bumpmap { get; set; }

    public bool useBump { get; set; }

    /// <summary>World size one repeat of the texture covers (x, z).</summary>
    public Vector2 tilesize { get; set; } = new(8f, 8f);

    public int index { get; set; }

    public FloatCurve heightCurve { get; set; } = FloatCurve.Constant(1f);

    public FloatCurve angleCurve { get; set; } = FloatCurve.Constant(0f);
}
