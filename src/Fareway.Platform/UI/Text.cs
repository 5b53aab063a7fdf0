using Fareway.Platform.Core;

namespace Fareway.Platform.UI;

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One laid-out line of a text: where it starts in the string, how many characters, and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Text in the bundled font: a size in canvas units, a colour, one of nine alignments in the rectangle,
/// and word wrapping at the rectangle's width (explicit line breaks always break). Texts let the pointer
/// through unless <see cref="Widget.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Widget
{
    private readonly List<TextLine> lines = [];
    private string value = "";
    private (string Value, float Size, float Width, bool Wrap, FontMetrics? Font) laidOut;

    /// <summary>The lines last broken split a word too long for the width in the middle.</summary>
    private bool splitsAWord;
    private (string Value, float Size, float Scale, System.Numerics.Vector2 Rect, bool Wrap, float Spacing, FontMetrics? Font) fitted;
    private float shownSize = -1;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float FontSize { get; set; } = 24;

    /// <summary>Drawn in the bold face (titles, buttons).</summary>
    public bool Bold { get; set; }

    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>Line distance as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>A drop shadow drawn under the text (readable over the 3D scene); none when null.</summary>
    public Rendering.Color? Shadow { get; set; }

    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(1.5f, 1.5f);

    /// <summary>
    /// The player's text size, 1 for as built: the UI system sets every text's from its
    /// <see cref="UiSystem.TextScale"/> as it lays the canvas out.
    /// </summary>
    public float SizeScale { get; internal set; } = 1;

    /// <summary>
    /// The size the text is drawn at: <see cref="FontSize"/> grown by <see cref="SizeScale"/>, but no larger
    /// than still fits its rectangle (wrapped lines in its height, a line that does not wrap in its width),
    /// and never smaller than <see cref="FontSize"/>. A label in a fixed button grows as far as the button allows.
    /// </summary>
    public float ShownSize(FontMetrics font)
    {
        if (SizeScale <= 1 || !float.IsFinite(SizeScale))
        {
            return FontSize;
        }

        var rect = Layout.RectSize;
        var key = (value, FontSize, SizeScale, rect, Wrap, LineSpacing, font);
        if (fitted != key || shownSize < 0)
        {
            fitted = key;
            shownSize = Fit(font, rect);
        }

        return shownSize;
    }

    /// <summary>The lines for the current value, size and width.</summary>
    public IReadOnlyList<TextLine> Lines(FontMetrics font) => LinesAt(font, ShownSize(font));

    public float LineHeight(FontMetrics font) => font.LineHeight(ShownSize(font)) * LineSpacing;

    private IReadOnlyList<TextLine> LinesAt(FontMetrics font, float size)
    {
        var width = Layout.RectSize.X;
        var key = (value, size, width, Wrap, font);
        if (laidOut != key)
        {
            laidOut = key;
            Break(font, width, size);
        }

        return lines;
    }

    private float Fit(FontMetrics font, System.Numerics.Vector2 rect)
    {
        var size = FontSize * SizeScale;
        var step = MathF.Max(0.5f, FontSize * 0.05f);
        for (; size > FontSize; size -= step)
        {
            var all = LinesAt(font, size);
            var widest = 0f;
            foreach (var line in all)
            {
                widest = MathF.Max(widest, line.Width);
            }

            var tallEnough = rect.Y <= 0 || all.Count * font.LineHeight(size) * LineSpacing <= rect.Y + 0.01f;
            var wideEnough = rect.X <= 0 || widest <= rect.X + 0.01f;
            // A word split across two lines reads as two words: grown that far, it no longer fits.
            if (tallEnough && wideEnough && !splitsAWord)
            {
                return size;
            }
        }

        return FontSize;
    }

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public (float Width, float Height) PreferredSize(FontMetrics font)
    {
        var all = Lines(font);
        var width = 0f;
        foreach (var line in all)
        {
            width = MathF.Max(width, line.Width);
        }

        return (width, all.Count * LineHeight(font));
    }

    private void Break(FontMetrics font, float maxWidth, float fontSize)
    {
        lines.Clear();
        splitsAWord = false;
        var wrap = Wrap && maxWidth > 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(start, i - start, width));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            if (c == '\r')
            {
                continue;
            }

            var advance = font.Advance(c, fontSize);
            if (wrap && width + advance > maxWidth && i > start && c != ' ')
            {
                if (lastSpace >= start)
                {
                    lines.Add(new TextLine(start, lastSpace - start, widthAtSpace));
                    start = lastSpace + 1;
                    width = font.Measure(value.AsSpan(start, i - start), fontSize);
                }
                else
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                    width = 0;
                    splitsAWord = true;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += advance;
        }

        // Trailing spaces take no room when aligning.
        var end = value.Length;
        while (end > start && value[end - 1] == ' ')
        {
            width -= font.Advance(' ', fontSize);
            end--;
        }

        lines.Add(new TextLine(start, end - start, MathF.Max(0, width)));
    }
}
