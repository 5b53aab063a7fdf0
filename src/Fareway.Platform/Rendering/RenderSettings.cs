using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Rendering;

/// <summary>
/// The scene's look that is not tied to one object: the sky, the ambient light, distance fog, and the
/// global shader values that any material can read by name. The sky, ambient and fog go back to their
/// defaults when a scene is unloaded (each scene sets its own); global values last for the whole run.
/// </summary>
public sealed class RenderSettings : WorldSystem
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public SkyMaterial Sky { get; set; } = SkyMaterial.Default();

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>Distance where fog starts and where it is complete; fog is off when the end is not beyond the start.</summary>
    public float FogStart { get; set; } = DefaultFogStart;

    public float FogEnd { get; set; } = DefaultFogEnd;

    /// <summary>The fog's colour; the sky's horizon colour when null.</summary>
    public Color? FogColor { get; set; }

    public Color EffectiveFogColor => FogColor ?? Sky.HorizonColor;

    /// <summary>
    /// Distance beyond which renderers with a <see cref="MeshRenderer.FarMesh"/> are drawn with it. Near the
    /// start of the fog by default, so the fog softens the change.
    /// </summary>
    public float FarDetailDistance { get; set; } = DefaultFarDetailDistance;

    public const float DefaultFarDetailDistance = 80f;

    public static Color DefaultAmbient => new(0.55f, 0.58f, 0.65f);

    public const float DefaultFogStart = 120f;
    public const float DefaultFogEnd = 420f;

    public void SetGlobalColor(string name, Color value) => colors[name] = value;

    public Color GetGlobalColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public bool TryGetGlobalColor(string name, out Color value) => colors.TryGetValue(name, out value);

    public void SetGlobalTexture(string name, Texture? value)
    {
        if (value is null)
        {
            textures.Remove(name);
        }
        else
        {
            textures[name] = value;
        }
    }

    public Texture? GetGlobalTexture(string name) => textures.GetValueOrDefault(name);

    public void SetGlobalFloat(string name, float value) => floats[name] = value;

    public float GetGlobalFloat(string name) => floats.GetValueOrDefault(name);

    public void SetGlobalVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetGlobalVector(string name) => vectors.GetValueOrDefault(name);

    protected override void SceneUnloaded()
    {
        Sky = SkyMaterial.Default();
        AmbientColor = DefaultAmbient;
        FogStart = DefaultFogStart;
        FogEnd = DefaultFogEnd;
        FogColor = null;
        FarDetailDistance = DefaultFarDetailDistance;
    }
}
