namespace Fareway.Platform.UI;

/// <summary>
/// How wide characters are, for laying out texts. The desktop replaces the built-in estimate with the
/// bundled font's real advances when its window opens; headless runs keep the estimate.
/// </summary>
public sealed class FontMetrics
{
    private readonly float[] advances;
    private readonly Dictionary<int, float> extra;

    /// <summary>Advances per code point at a font size of 1; code points without an entry use <paramref name="fallback"/>.</summary>
    public FontMetrics(IReadOnlyDictionary<int, float> advancesPerEm, float fallback, float lineHeight = 1.2f)
    {
        advances = new float[256];
        extra = [];
        Fallback = fallback;
        LineHeightPerEm = lineHeight;
        Array.Fill(advances, fallback);
        foreach (var (codepoint, advance) in advancesPerEm)
        {
            if (codepoint is >= 0 and < 256)
            {
                advances[codepoint] = advance;
            }
            else
            {
                extra[codepoint] = advance;
            }
        }
    }

    public float Fallback { get; }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineHeightPerEm { get; }

    public float Advance(char c, float fontSize) => (c < 256 ? advances[c] : extra.GetValueOrDefault(c, Fallback)) * fontSize;

    public float LineHeight(float fontSize) => LineHeightPerEm * fontSize;

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += Advance(c, fontSize);
        }

        return width;
    }

    /// <summary>An estimate close to DejaVu Sans, for headless layout.</summary>
    public static FontMetrics Estimate { get; } = BuildEstimate(1f);

    /// <summary>The estimate for the bold face, a little wider.</summary>
    public static FontMetrics EstimateBold { get; } = BuildEstimate(1.1f);

    private static FontMetrics BuildEstimate(float widen)
    {
        var table = new Dictionary<int, float>();
        for (var c = 'a'; c <= 'z'; c++)
        {
            table[c] = 0.61f;
        }

        for (var c = 'A'; c <= 'Z'; c++)
        {
            table[c] = 0.7f;
        }

        for (var c = '0'; c <= '9'; c++)
        {
            table[c] = 0.636f;
        }

        foreach (var c in "iljI.,:;'!|")
        {
            table[c] = 0.3f;
        }

        foreach (var c in "mwMW")
        {
            table[c] = 0.93f;
        }

        table[' '] = 0.318f;
        foreach (var key in table.Keys)
        {
            table[key] *= widen;
        }

        return new FontMetrics(table, 0.62f * widen, 1.17f);
    }
}
