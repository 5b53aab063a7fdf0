using System.Numerics;

namespace Fareway.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour and an optional main texture, lit by the scene's light. Renderers hold a
/// material by reference, so changing it (say, swapping its texture for a winter one) changes every object
/// drawn with it, in this scene and any later one.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; }

    /// <summary>Multiplies the texture (white when there is none) and the vertex colours.</summary>
    public Color Color { get; set; }

    public Texture? MainTexture { get; set; }

    /// <summary>How many times the texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Drawn at full brightness, ignoring the light (signs, lamps, the sky).</summary>
    public bool Unlit { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// The scene's sky: a vertical gradient from <see cref="TopColor"/> through <see cref="HorizonColor"/> to
/// <see cref="GroundColor"/>, or a texture stretched across the view. Distant geometry fades into the
/// horizon colour.
/// </summary>
public sealed class SkyMaterial
{
    public SkyMaterial(string name, Color top, Color horizon, Color ground)
    {
        Name = name;
        TopColor = top;
        HorizonColor = horizon;
        GroundColor = ground;
    }

    public string Name { get; }

    public Color TopColor { get; set; }

    public Color HorizonColor { get; set; }

    public Color GroundColor { get; set; }

    /// <summary>When set, drawn instead of the gradient.</summary>
    public Texture? Texture { get; set; }

    /// <summary>A clear summer sky.</summary>
    public static SkyMaterial Default() => new("Default Sky", Color.FromHex("#3E8EDE"), Color.FromHex("#BFE3F5"), Color.FromHex("#7A8F6A"));

    public override string ToString() => Name;
}
