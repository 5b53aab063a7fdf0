using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.UI;

/// <summary>
/// Something drawn in a canvas: an image, a raw image, a text. Widgets draw in hierarchy order (a parent
/// before its children, siblings in order), so later ones are on top; the pointer hits the top-most
/// widget with <see cref="RaycastTarget"/> set. A widget lays out by the <see cref="RectLayout"/> of its
/// object, added with it when missing.
/// </summary>
public abstract class Widget : Component
{
    private RectLayout? layout;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this widget (and be stopped by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectLayout Layout => layout is { IsRemoved: false } ? layout : layout = Object.Get<RectLayout>() ?? Object.Add<RectLayout>();

    /// <summary>The tint a button or slider gives its target graphic for its state (normal, hover, pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: own colour, state tint, and the widget groups' opacity.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * StateTint;
            return c with { A = c.A * Layout.GroupAlpha };
        }
    }

    protected override void OnCreate() => _ = Layout;
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,

    /// <summary>Only the <see cref="Image.FillAmount"/> part is drawn: progress bars, timers.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>Where a filled image starts to fill from.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>A sprite or a plain colour over the rectangle; a panel is an image too. Fills in part for bars.</summary>
public sealed class Image : Widget
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>The filled part, 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>Rounded corners, as a fraction (0 to 1) of the shorter side's half.</summary>
    public float Roundness { get; set; }

    /// <summary>The part of the rectangle drawn, as fractions (left, top, right, bottom).</summary>
    public (float Left, float Top, float Right, float Bottom) VisibleFraction()
    {
        if (Type != ImageType.Filled)
        {
            return (0, 0, 1, 1);
        }

        var f = fillAmount;
        return (FillMethod, FillOrigin) switch
        {
            (FillMethod.Horizontal, FillOrigin.Right) => (1 - f, 0, 1, 1),
            (FillMethod.Horizontal, _) => (0, 0, f, 1),
            (FillMethod.Vertical, FillOrigin.Top) => (0, 0, 1, f),
            _ => (0, 1 - f, 1, 1),
        };
    }
}

/// <summary>A texture drawn over the rectangle (a downloaded promotion image, a render).</summary>
public sealed class RawImage : Widget
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions (x, y, width, height).</summary>
    public (float X, float Y, float Width, float Height) UvRect { get; set; } = (0, 0, 1, 1);
}

/// <summary>
/// Opacity and interaction for a widget and everything below it: alpha multiplies down the hierarchy,
/// and a group that is not interactable or does not block touches makes its children so too (unless a
/// child group ignores its parents).
/// </summary>
public sealed class WidgetGroup : Component
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false the pointer passes through this group's widgets to what lies beneath.</summary>
    public bool BlocksTouches { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
