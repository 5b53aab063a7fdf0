using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Loads a TrueType face as raylib's own font loader does (the same glyphs, padding and atlas packing), but
/// uploads the atlas with its whole mipmap chain made on the CPU. Asking the GL driver to make the chain
/// (GenTextureMipmaps) costs more than everything else of loading the font on a software renderer, where it
/// compiles a blit program for it first: about 70 ms of the window's start-up. Each level is the 2x2 box
/// average of the one above, as the driver makes it.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Space kept round every glyph in the atlas, as raylib's loader keeps it.</summary>
    public const int GlyphPadding = 4;

    /// <summary>The font, or one with no glyphs when the file cannot be read or holds no usable face.</summary>
    public static Font Load(string path, int size, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return default;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return default;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        Texture2D texture;
        try
        {
            texture = UploadWithMipmaps(atlas);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }

        return new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Number of levels from the full size down to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side /= 2)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>
    /// Writes the levels after the first into <paramref name="chain"/>, which holds the first level at its start:
    /// pixels of <paramref name="channels"/> bytes, each level right after the one above, as raylib uploads them.
    /// </summary>
    public static void FillMipmaps(Span<byte> chain, int width, int height, int channels)
    {
        var source = 0;
        var (w, h) = (width, height);
        while (w > 1 || h > 1)
        {
            var target = source + w * h * channels;
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(2 * y, h - 1);
                var y1 = Math.Min(2 * y + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min(2 * x + 1, w - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = chain[source + (y0 * w + x0) * channels + c] + chain[source + (y0 * w + x1) * channels + c]
                            + chain[source + (y1 * w + x0) * channels + c] + chain[source + (y1 * w + x1) * channels + c];
                        chain[target + (y * nw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }

            source = target;
            (w, h) = (nw, nh);
        }
    }

    /// <summary>Bytes of the whole chain of <see cref="LevelCount"/> levels.</summary>
    public static int ChainBytes(int width, int height, int channels)
    {
        var total = 0;
        var (w, h) = (width, height);
        while (true)
        {
            total += w * h * channels;
            if (w == 1 && h == 1)
            {
                return total;
            }

            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
    }

    private static Texture2D UploadWithMipmaps(Image atlas)
    {
        // The atlas is grey and alpha, two bytes a pixel; any other layout is uploaded as it is.
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
        {
            return Raylib.LoadTextureFromImage(atlas);
        }

        const int channels = 2;
        var bytes = ChainBytes(atlas.Width, atlas.Height, channels);
        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var span = new Span<byte>(chain, bytes);
            new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels).CopyTo(span);
            FillMipmaps(span, atlas.Width, atlas.Height, channels);
            var withChain = atlas with { Data = chain, Mipmaps = LevelCount(atlas.Width, atlas.Height) };
            return Raylib.LoadTextureFromImage(withChain);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }
}
