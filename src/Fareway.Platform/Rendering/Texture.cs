namespace Fareway.Platform.Rendering;

public enum TextureFilter
{
    /// <summary>Sharp texels: pixel art, masks.</summary>
    Point,

    /// <summary>Smooth: photos, downloaded images, ground.</summary>
    Bilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture kept as RGBA pixels in memory, the top row first. Every change bumps <see cref="Version"/>,
/// and the backend uploads the texture again when it sees a new version. Write many pixels through
/// <see cref="PixelData"/> and call <see cref="MarkChanged"/> once.
/// </summary>
public sealed class Texture
{
    private Color32[] pixels;

    public Texture(int width, int height, Color32 fill = default, string name = "texture")
    {
        CheckSize(width, height);
        Name = name;
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        if (fill != default)
        {
            Array.Fill(pixels, fill);
        }
    }

    /// <summary>A texture of the given size with every pixel transparent black, to be filled later.</summary>
    public static Texture Blank(int width, int height, string name = "blank") => new(width, height, default, name);

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Counts every change of size or pixels.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Color32> Pixels => pixels;

    /// <summary>The pixel array itself, for writers that fill many pixels; call <see cref="MarkChanged"/> afterwards.</summary>
    public Color32[] PixelData => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color)
    {
        pixels[Index(x, y)] = color;
        Version++;
    }

    public void SetPixels(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels for {Width}x{Height}, got {source.Length}.", nameof(source));
        }

        source.CopyTo(pixels);
        Version++;
    }

    public void Fill(Color32 color)
    {
        Array.Fill(pixels, color);
        Version++;
    }

    /// <summary>Takes new pixels of any size from RGBA bytes, four a pixel, the top row first (as image decoders give them).</summary>
    public void LoadRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}.", nameof(rgba));
        }

        if (width != Width || height != Height)
        {
            pixels = new Color32[width * height];
            Width = width;
            Height = height;
        }

        // A pixel is four bytes in that same order, so the whole picture is one copy (a downloaded picture
        // arrives on the game's thread, and a loop per pixel there costs milliseconds).
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(rgba).CopyTo(pixels);
        Version++;
    }

    /// <summary>Changes the size; the new pixels are transparent black.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>A two-colour checker board, <paramref name="cells"/> squares a side.</summary>
    public static Texture Checker(int size, int cells, Color32 a, Color32 b, string name = "checker")
    {
        var t = new Texture(size, size, default, name);
        var cell = Math.Max(1, size / Math.Max(1, cells));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                t.pixels[y * size + x] = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
            }
        }

        t.Version++;
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        }

        return y * Width + x;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} cannot be made.");
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
