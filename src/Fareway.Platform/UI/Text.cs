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

    /// <summary>The lines for the current value, size and width.</summary>
    public IReadOnlyList<TextLine> Lines(FontMetrics font)
    {
        var width = Layout.RectSize.X;
        var key = (value, FontSize, width, Wrap, font);
        if (laidOut != key)
        {
            laidOut = key;
            Break(font, width);
        }

        return lines;
    }

    public float LineHeight(FontMetrics font) => font.LineHeight(FontSize) * LineSpacing;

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

    private void Break(FontMetrics font, float maxWidth)
    {
        lines.Clear();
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

            var advance = font.Advance(c, FontSize);
            if (wrap && width + advance > maxWidth && i > start && c != ' ')
            {
                if (lastSpace >= start)
                {
                    lines.Add(new TextLine(start, lastSpace - start, widthAtSpace));
                    start = lastSpace + 1;
                    width = font.Measure(value.AsSpan(start, i - start), FontSize);
                }
                else
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                    width = 0;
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
            width -= font.Advance(' ', FontSize);
            end--;
        }

        lines.Add(new TextLine(start, end - start, MathF.Max(0, width)));
    }
}
