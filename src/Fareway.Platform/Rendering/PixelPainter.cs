namespace Fareway.Platform.Rendering;

/// <summary>
/// Paints simple shapes and block letters straight into a texture's pixels, for pictures the game makes
/// itself at start (its promotion art) rather than loads. Everything is clipped to the picture. Letters
/// come from a 5x7 block font (capitals, digits and a few signs), each cell drawn as a square of
/// <c>scale</c> pixels.
/// </summary>
public sealed class PixelPainter
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "01110100011000111111100011000110001",
        ['B'] = "11110100011000111110100011000111110",
        ['C'] = "01110100011000010000100001000101110",
        ['D'] = "11110100011000110001100011000111110",
        ['E'] = "11111100001000011110100001000011111",
        ['F'] = "11111100001000011110100001000010000",
        ['G'] = "01110100011000010111100011000101111",
        ['H'] = "10001100011000111111100011000110001",
        ['I'] = "01110001000010000100001000010001110",
        ['J'] = "00111000100001000010000101001001100",
        ['K'] = "10001100101010011000101001001010001",
        ['L'] = "10000100001000010000100001000011111",
        ['M'] = "10001110111010110101100011000110001",
        ['N'] = "10001100011100110101100111000110001",
        ['O'] = "01110100011000110001100011000101110",
        ['P'] = "11110100011000111110100001000010000",
        ['Q'] = "01110100011000110001101011001001101",
        ['R'] = "11110100011000111110101001001010001",
        ['S'] = "01111100001000001110000010000111110",
        ['T'] = "11111001000010000100001000010000100",
        ['U'] = "10001100011000110001100011000101110",
        ['V'] = "10001100011000110001100010101000100",
        ['W'] = "10001100011000110101101011010101010",
        ['X'] = "10001100010101000100010101000110001",
        ['Y'] = "10001100010101000100001000010000100",
        ['Z'] = "11111000010001000100010001000011111",
        ['0'] = "01110100011001110101110011000101110",
        ['1'] = "00100011000010000100001000010001110",
        ['2'] = "01110100010000100010001000100011111",
        ['3'] = "11111000100010000010000011000101110",
        ['4'] = "00010001100101010010111110001000010",
        ['5'] = "11111100001111000001000011000101110",
        ['6'] = "00110010001000011110100011000101110",
        ['7'] = "11111000010001000100010000100001000",
        ['8'] = "01110100011000101110100011000101110",
        ['9'] = "01110100011000101111000010001001100",
        ['-'] = "00000000000000011111000000000000000",
        ['!'] = "00100001000010000100001000000000100",
        ['.'] = "00000000000000000000000000110001100",
        ['&'] = "01100100101010001000101011001001101",
        ['\''] = "00100001000100000000000000000000000",
        [' '] = "00000000000000000000000000000000000",
    };

    private readonly Color32[] pixels;

    public PixelPainter(Color32[] pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"A painter needs {width}x{height} pixels, got {pixels.Length}.", nameof(pixels));
        }

        this.pixels = pixels;
        Width = width;
        Height = height;
    }

    /// <summary>A painter over a texture's own pixels; call <see cref="Texture.MarkChanged"/> when done.</summary>
    public PixelPainter(Texture texture)
        : this(texture.PixelData, texture.Width, texture.Height)
    {
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How wide a line of text is at a scale (one blank cell between letters).</summary>
    public static int TextWidth(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>The largest scale at which <paramref name="text"/> fits in a box, at least 1.</summary>
    public static int FitScale(string text, int boxWidth, int boxHeight) =>
        Math.Max(1, Math.Min(boxWidth / Math.Max(1, text.Length * (GlyphWidth + 1) - 1), boxHeight / GlyphHeight));

    /// <summary>Top to bottom from one colour to another.</summary>
    public void VerticalGradient(Color32 top, Color32 bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            var t = Height == 1 ? 0f : y / (float)(Height - 1);
            var c = Mix(top, bottom, t);
            Array.Fill(pixels, c, y * Width, Width);
        }
    }

    /// <summary>Diagonal bands of <paramref name="color"/> blended over what is there.</summary>
    public void Stripes(Color32 color, int period, int thickness)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if ((x + y) % period < thickness)
                {
                    Blend(x, y, color);
                }
            }
        }
    }

    public void FillRect(int x, int y, int width, int height, Color32 color) => FillRoundRect(x, y, width, height, 0, color);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels, blended over what is there.</summary>
    public void FillRoundRect(int x, int y, int width, int height, int radius, Color32 color)
    {
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + width);
        var y1 = Math.Min(Height, y + height);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var dx = px < x + radius ? x + radius - px : px >= x + width - radius ? px - (x + width - radius - 1) : 0;
                var dy = py < y + radius ? y + radius - py : py >= y + height - radius ? py - (y + height - radius - 1) : 0;
                if (dx * dx + dy * dy <= radius * radius)
                {
                    Blend(px, py, color);
                }
            }
        }
    }

    public void FillCircle(int cx, int cy, int radius, Color32 color)
    {
        for (var py = Math.Max(0, cy - radius); py < Math.Min(Height, cy + radius + 1); py++)
        {
            for (var px = Math.Max(0, cx - radius); px < Math.Min(Width, cx + radius + 1); px++)
            {
                var dx = px - cx;
                var dy = py - cy;
                if (dx * dx + dy * dy <= radius * radius)
                {
                    Blend(px, py, color);
                }
            }
        }
    }

    /// <summary>A line of block letters with its top-left corner at (x, y); unknown characters are left blank.</summary>
    public void Text(string text, int x, int y, int scale, Color32 color)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var glyph))
            {
                continue;
            }

            var left = x + i * (GlyphWidth + 1) * scale;
            for (var row = 0; row < GlyphHeight; row++)
            {
                for (var column = 0; column < GlyphWidth; column++)
                {
                    if (glyph[row * GlyphWidth + column] == '1')
                    {
                        FillRect(left + column * scale, y + row * scale, scale, scale, color);
                    }
                }
            }
        }
    }

    /// <summary>A line of block letters centred on (cx, cy), with a drop shadow when <paramref name="shadow"/> is given.</summary>
    public void CentredText(string text, int cx, int cy, int scale, Color32 color, Color32? shadow = null)
    {
        var x = cx - TextWidth(text, scale) / 2;
        var y = cy - GlyphHeight * scale / 2;
        if (shadow is { } s)
        {
            var offset = Math.Max(1, scale / 3);
            Text(text, x + offset, y + offset, scale, s);
        }

        Text(text, x, y, scale, color);
    }

    private void Blend(int x, int y, Color32 color)
    {
        ref var p = ref pixels[y * Width + x];
        if (color.A == 255)
        {
            p = color;
            return;
        }

        var a = color.A / 255f;
        p = new Color32(
            (byte)(p.R + (color.R - p.R) * a),
            (byte)(p.G + (color.G - p.G) * a),
            (byte)(p.B + (color.B - p.B) * a),
            (byte)Math.Min(255, p.A + color.A * (1 - p.A / 255f)));
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t),
        (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t),
        (byte)(a.A + (b.A - a.A) * t));
}
