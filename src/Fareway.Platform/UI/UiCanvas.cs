using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.UI;

/// <summary>
/// The root of a user interface. Its widgets are laid out on a <see cref="ReferenceSize"/> of 1280x720
/// scaled to the window: the scale follows the width and the height in the proportion
/// <see cref="MatchWidthOrHeight"/> (0 width only, 1 height only), so anchored widgets keep to their
/// corners at any aspect ratio. Canvases draw in order of <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class UiCanvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1280, 720);

    public int SortOrder { get; set; }

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>The canvas's size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size { get; private set; } = DefaultReferenceSize;

    /// <summary>The canvas's own rectangle.</summary>
    public RectLayout Layout => Object.Get<RectLayout>() ?? Object.Add<RectLayout>();

    /// <summary>Not inside another canvas (a canvas inside one lays out as an ordinary rectangle).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.Object.Get<UiCanvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal int Registration;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>The scale for a screen of <paramref name="screen"/> pixels.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return 1;
        }

        var w = MathF.Log2(screen.X / reference.X);
        var h = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, w + (h - w) * Math.Clamp(match, 0, 1));
    }

    internal void UpdateScale(Vector2 screen)
    {
        ScaleFactor = ScaleFor(screen, ReferenceSize, MatchWidthOrHeight);
        Size = screen.X > 0 && screen.Y > 0 ? screen / ScaleFactor : ReferenceSize;
    }

    protected override void OnCreate()
    {
        var layout = Layout;
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = Vector2.Zero;
        layout.Pivot = Vector2.Zero;
    }

    protected override void OnEnabled() => World.GetSystem<UiSystem>().AddCanvas(this);

    protected override void OnDisabled() => World.GetSystem<UiSystem>().RemoveCanvas(this);
}
