/*
 * Holds a colour palette and factory methods that assemble widgets as scene objects under a
 * parent, each with a rectangle and default styling. The composite builders (button, slider,
 * progress bar) are put together from the simpler ones, and the drawn pieces are made by one
 * generic helper. No state is kept here: the caller gets a component back and sets its position
 * afterwards.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.UI;

/// <summary>The game's user-interface colours.</summary>
public static class UiTheme
{
    /// <summary>
    /// Computed on each read: the hex string goes through FromHex again, nothing is stored.
    /// </summary>
    public static Color Accent => Color.FromHex("#FFC928");
    public static Color AccentText => Color.FromHex("#1E2430");
    public static Color Panel => Color.FromHex("#1E2430").WithAlpha(0.86f);
    public static Color PanelLight => Color.FromHex("#F4F1E8");
    public static Color Text => Color.FromHex("#FFFFFF");
    public static Color Track => Color.FromHex("#3A4356");
    public static Color Good => Color.FromHex("#46C46E");
    public static Color Bad => Color.FromHex("#E5484D");
}

/// <summary>
/// Builds widgets as scene objects with their rectangles, in the game's look. Each returns the main
/// component; place it with <c>.Layout.Place(...)</c> or <c>.Layout.Stretch(...)</c>.
/// </summary>
public static class Ui
{
    public static UiCanvas Canvas(World world, string name, int sortOrder = 0)
    {
        var obj = world.Create(name);
        // LayoutAsCanvas takes the size from the canvas, so the anchors and SizeDelta of this
        // rectangle play no part while it is the root.
        obj.Add<RectLayout>();
        var canvas = obj.Add<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle to group widgets.</summary>
    public static RectLayout Group(SceneObject parent, string name)
    {
        var obj = parent.World.Create(name, parent);
        // Until placed, the rectangle keeps RectLayout's defaults: 100 by 100, centred in its
        // parent.
        return obj.Add<RectLayout>();
    }

    public static Image Panel(SceneObject parent, string name, Color? color = null, float roundness = 0.12f)
    {
        var image = Create<Image>(parent, name);
        image.Color = color ?? UiTheme.Panel;
        image.Roundness = roundness;
        return image;
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Color? color = null)
    {
        var image = Create<Image>(parent, name);
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static RawImage RawImage(SceneObject parent, string name, Texture? texture)
    {
        var raw = Create<RawImage>(parent, name);
        raw.Texture = texture;
        return raw;
    }

    public static Text Text(SceneObject parent, string name, string value, float size = 24, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var text = Create<Text>(parent, name);
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? UiTheme.Text;
        text.Align = align;
        return text;
    }

    /// <summary>A rounded button with a centred label (the child "Label").</summary>
    public static Button Button(SceneObject parent, string name, string label, Action? onClick = null, Color? color = null, float fontSize = 26)
    {
        var image = Panel(parent, name, color ?? UiTheme.Accent, 0.35f);
        // Sits on the same object as the image, so TargetGraphic finds that image without being
        // set and the state tints colour the whole button.
        var button = image.Object.Add<Button>();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        var text = Text(image.Object, "Label", label, fontSize, UiTheme.AccentText);
        text.Bold = true;
        // Insets the label 8 units left and right: a 200 wide button leaves 184 for the text
        // before it wraps.
        text.Layout.Stretch(8, 0, 8, 0);
        return button;
    }

    /// <summary>A horizontal slider: a track ("Background"), a fill ("Fill Area/Fill") and a round handle ("Handle Slide Area/Handle").</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var root = Group(parent, name);
        root.SizeDelta = new Vector2(300, 28);
        var track = Panel(root.Object, "Background", UiTheme.Track, 1f);
        track.Layout.Stretch(0, 8, 0, 8);

        var fillArea = Group(root.Object, "Fill Area");
        fillArea.Stretch(0, 8, 0, 8);
        var fill = Panel(fillArea.Object, "Fill", UiTheme.Accent, 1f);
        fill.RaycastTarget = false;
        fill.Layout.AnchorMin = Vector2.Zero;
        fill.Layout.AnchorMax = new Vector2(0, 1);
        fill.Layout.SizeDelta = Vector2.Zero;

        var slideArea = Group(root.Object, "Handle Slide Area");
        // The handle's centre travels along this area, and Slider reads pointer positions as
        // fractions of it. In a 300 wide slider it is 276 wide, so the 28 wide handle overhangs
        // the root by only 2 units at either end.
        slideArea.Stretch(12, 0, 12, 0);
        var handle = Panel(slideArea.Object, "Handle", Color.White, 1f);
        handle.Layout.SizeDelta = new Vector2(28, 0);

        var slider = root.Object.Add<Slider>();
        // The root has no image of its own, so the state tints need the handle named as their
        // target.
        slider.TargetGraphic = handle;
        slider.FillRect = fill.Layout;
        slider.HandleRect = handle.Layout;
        slider.SetValueWithoutNotify(0);
        slider.MinValue = min;
        slider.MaxValue = max;
        // Comes last because values are clamped to the current range. With min 5, max 10 and value
        // 7, setting MinValue moves 0 to 1 (the range is briefly 1 to 5), MaxValue moves it to 5,
        // and this call then gives 7, a fraction of 0.4.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A progress bar: a rounded track with a horizontally filled image ("Fill") inside; returns the fill.</summary>
    public static Image FillBar(SceneObject parent, string name, float amount = 0, Color? fillColor = null, Color? trackColor = null)
    {
        var track = Panel(parent, name, trackColor ?? UiTheme.Track, 0.6f);
        track.Layout.SizeDelta = new Vector2(300, 22);
        var fill = Panel(track.Object, "Fill", fillColor ?? UiTheme.Good, 0.6f);
        fill.Layout.Stretch(3, 3, 3, 3);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = amount;
        fill.RaycastTarget = false;
        // Its Layout is the inset inside the track; to move or resize the whole bar, use the
        // parent object's rectangle.
        return fill;
    }

    private static T Create<T>(SceneObject parent, string name)
        where T : Component, new()
    {
        var world = parent.World;
        world.BeginBuild();
        try
        {
            var obj = world.Create(name, parent);
            // Added before the widget, so a component that looks for its object's rectangle finds
            // this one.
            obj.Add<RectLayout>();
            return obj.Add<T>();
        }
        finally
        {
            // In a finally block so that BeginBuild is matched even when creating the object or
            // component throws.
            world.EndBuild();
        }
    }
}
