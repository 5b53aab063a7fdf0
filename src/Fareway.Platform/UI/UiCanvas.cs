using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.UI;

/// <summary>
/// The root of a user interface. Its widgets are laid out on a <see cref="ReferenceSize"/> of 1280x720
/// scaled to the window: the scale follows the width and the height in the proportion
/// <see cref="MatchWidthOrHeight"/> (0 width only, 1 height only), so anchored widgets keep to their
/// corners at any aspect ratio. A canvas that needs room (a HUD with corners full of widgets) sets a
/// <see cref="MinimumSize"/>: the scale then shrinks so the canvas is never smaller than that in either
/// direction, and far wide or tall windows keep their corners apart. Canvases draw in order of
/// <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class UiCanvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1280, 720);

    /// <summary>
    /// The smallest window the desktop allows, in pixels. At 800x450 the 1280x720 reference shows at
    /// 0.625, so the game's smallest text (16 canvas units) is 10 pixels tall, the least that reads;
    /// below it captions shrink to a few pixels.
    /// </summary>
    public const int SmallestWindowWidth = 800;

    public const int SmallestWindowHeight = 450;

    public int SortOrder { get; set; }

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>The least room, in canvas units, the layout needs in each direction; zero for none.</summary>
    public Vector2 MinimumSize { get; set; }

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

    /// <summary>The scale for a screen of <paramref name="screen"/> pixels that leaves at least <paramref name="minimum"/> canvas units each way.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match, Vector2 minimum)
    {
        var scale = ScaleFor(screen, reference, match);
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return scale;
        }

        if (minimum.X > 0)
        {
            scale = MathF.Min(scale, screen.X / minimum.X);
        }

        if (minimum.Y > 0)
        {
            scale = MathF.Min(scale, screen.Y / minimum.Y);
        }

        return scale;
    }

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
        ScaleFactor = ScaleFor(screen, ReferenceSize, MatchWidthOrHeight, MinimumSize);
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
