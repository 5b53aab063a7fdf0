using Fareway.Platform.Rendering;

namespace Fareway.Scenes.Parking;

/// <summary>
/// The yard's materials and their two seasons. The materials are white and take their colour from a
/// texture, so the winter look is a swap of textures on the materials themselves: snow on the asphalt,
/// frosted walls and kerbs, white-topped trees and a snowfield around the yard, under a grey winter sky.
/// One set lives as long as the world, as the game's materials do, so a winter texture once put on stays
/// on for every later level that uses the material.
/// </summary>
public sealed class YardLook : Platform.Core.WorldSystem
{
    public Material Road { get; } = Textured("Yard asphalt", Speckled("Asphalt", "#4A4E55", 0.10f));
    public Material Block { get; } = Textured("Yard wall", Speckled("Wall", "#B9B2A3", 0.08f));
    public Material Tree1 { get; } = Textured("Yard tree 1", Speckled("Leaves 1", "#3F8C3A", 0.14f));
    public Material Tree2 { get; } = Textured("Yard tree 2", Speckled("Leaves 2", "#67B04A", 0.14f));
    public Material Tree3 { get; } = Textured("Yard tree 3", Speckled("Leaves 3", "#2F6B3A", 0.14f));
    public Material Cliff { get; } = Textured("Yard kerb", Speckled("Kerb", "#9A958B", 0.08f));
    public Material Ground { get; } = Textured("Yard grass", Speckled("Grass", "#6FAE4E", 0.12f));

    public Texture RoadWinter { get; } = Speckled("Snowy asphalt", "#DDE3EA", 0.10f, "#6A7078", 0.18f);
    public Texture BlockWinter { get; } = Speckled("Frosted wall", "#E4E8EE", 0.06f, "#A8A298", 0.15f);
    public Texture Tree1Winter { get; } = Speckled("Snowy leaves 1", "#F2F5F8", 0.06f, "#3F6B4A", 0.25f);
    public Texture Tree2Winter { get; } = Speckled("Snowy leaves 2", "#EEF2F6", 0.06f, "#557F55", 0.25f);
    public Texture Tree3Winter { get; } = Speckled("Snowy leaves 3", "#E8EEF3", 0.06f, "#2F5540", 0.25f);
    public Texture CliffWinter { get; } = Speckled("Frosted kerb", "#E6EAEF", 0.06f, "#8E8A80", 0.2f);
    public Texture GroundWinter { get; } = Speckled("Snowfield", "#F4F7FA", 0.05f);

    public SkyMaterial Summer { get; } = new("Yard summer sky", Color.FromHex("#4D9BE6"), Color.FromHex("#CFE8F6"), Color.FromHex("#8FA77A"));
    public SkyMaterial Winter { get; } = new("Yard winter sky", Color.FromHex("#8C99A8"), Color.FromHex("#DDE3EA"), Color.FromHex("#E8ECF0"));

    private static Material Textured(string name, Texture texture) => new(name, Color.White, texture) { TextureScale = new System.Numerics.Vector2(4, 4) };

    /// <summary>A small tiling texture of <paramref name="baseHex"/> with a grain of ±<paramref name="grain"/>, and optionally specks of a second colour.</summary>
    private static Texture Speckled(string name, string baseHex, float grain, string? speckHex = null, float speckShare = 0)
    {
        const int size = 64;
        var texture = new Texture(size, size, default, name) { Filter = TextureFilter.Bilinear };
        var baseColour = Color.FromHex(baseHex);
        var speck = speckHex is null ? baseColour : Color.FromHex(speckHex);
        var pixels = texture.PixelData;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var h = Hash(x, y, name.Length);
                var shade = 1f + grain * (h * 2 - 1);
                var c = Hash(y, x, 7) < speckShare ? speck : baseColour;
                pixels[y * size + x] = new Color(Math.Clamp(c.R * shade, 0, 1), Math.Clamp(c.G * shade, 0, 1), Math.Clamp(c.B * shade, 0, 1));
            }
        }

        texture.MarkChanged();
        return texture;
    }

    private static float Hash(int x, int y, int salt)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + salt * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
