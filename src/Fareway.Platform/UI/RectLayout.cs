using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.UI;

/// <summary>Where a rectangle is pinned in its parent: the nine points and the common stretches.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// The rectangle of a user-interface object, in canvas units (the 1280x720 reference, y pointing down,
/// origin at the top-left). Anchors are fractions of the parent's rectangle, (0, 0) its top-left and
/// (1, 1) its bottom-right; when the two anchors differ the rectangle stretches with the parent, grown by
/// <see cref="SizeDelta"/>. The pivot (a fraction of this rectangle) sits at the anchor point moved by
/// <see cref="AnchoredPosition"/>; rotation (degrees, clockwise on screen) and scale turn about it.
/// </summary>
public sealed class RectLayout : Component
{
    private Vector2 size;
    private Matrix3x2 toCanvas = Matrix3x2.Identity;
    private Matrix3x2 fromCanvas = Matrix3x2.Identity;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point, in the parent's units (positive y is down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size when both anchors are one point; how much larger than the anchored area when they differ.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Degrees, clockwise on screen, about the pivot.</summary>
    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    // ---- computed by the layout pass

    /// <summary>The rectangle's actual size in its own units.</summary>
    public Vector2 RectSize => size;

    /// <summary>The top-left corner relative to the pivot, in its own units.</summary>
    public Vector2 LocalMin => -Pivot * size;

    /// <summary>From this rectangle's own space (origin at the pivot) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas => toCanvas;

    /// <summary>The canvas this rectangle was last laid out in.</summary>
    public UiCanvas? Canvas { get; internal set; }

    /// <summary>The opacity of every widget group above, multiplied.</summary>
    public float GroupAlpha { get; internal set; } = 1;

    /// <summary>Whether the widget groups above allow interaction.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>Whether the widget groups above let the pointer hit this rectangle.</summary>
    public bool GroupBlocksTouches { get; internal set; } = true;

    /// <summary>Pins this rectangle at one of the nine points of its parent, with the pivot at the same point.</summary>
    public RectLayout Place(Anchor anchor, Vector2 position, Vector2 size)
    {
        var point = AnchorPoint(anchor);
        AnchorMin = AnchorMax = Pivot = point;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    public static Vector2 AnchorPoint(Anchor anchor) => new((int)anchor % 3 * 0.5f, (int)anchor / 3 * 0.5f);

    /// <summary>The four corners in canvas units: top-left, top-right, bottom-right, bottom-left.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) CanvasCorners()
    {
        var min = LocalMin;
        var max = min + size;
        return (Vector2.Transform(min, toCanvas), Vector2.Transform(new Vector2(max.X, min.Y), toCanvas), Vector2.Transform(max, toCanvas), Vector2.Transform(new Vector2(min.X, max.Y), toCanvas));
    }

    /// <summary>The smallest upright box around the rectangle, in canvas units: (left, top, width, height).</summary>
    public (float X, float Y, float Width, float Height) CanvasBounds()
    {
        var (a, b, c, d) = CanvasCorners();
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return (min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether a point in canvas units lies inside the (possibly turned) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var local = Vector2.Transform(canvasPoint, fromCanvas) - LocalMin;
        return local.X >= 0 && local.Y >= 0 && local.X <= size.X && local.Y <= size.Y;
    }

    /// <summary>A canvas point as a fraction of this rectangle: (0, 0) its top-left, (1, 1) its bottom-right.</summary>
    public Vector2 NormalizedPoint(Vector2 canvasPoint)
    {
        var local = Vector2.Transform(canvasPoint, fromCanvas) - LocalMin;
        return new Vector2(size.X > 0 ? local.X / size.X : 0, size.Y > 0 ? local.Y / size.Y : 0);
    }

    /// <summary>Lays out this rectangle and those above it now, without waiting for the frame's layout pass.</summary>
    public void RefreshLayout()
    {
        var parent = ParentLayout();
        if (parent is null)
        {
            if (Object.Get<UiCanvas>() is { } canvas)
            {
                canvas.UpdateScale(World.Input.ScreenSize);
                LayoutAsCanvas(canvas);
            }
            else
            {
                LayoutIn(null);
            }

            return;
        }

        parent.RefreshLayout();
        LayoutIn(parent);
    }

    /// <summary>The nearest rectangle above this one (objects without a rectangle in between are skipped).</summary>
    public RectLayout? ParentLayout()
    {
        if (Object.Get<UiCanvas>() is { } own && own.IsRoot)
        {
            return null;
        }

        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.Get<RectLayout>() is { } layout)
            {
                return layout;
            }
        }

        return null;
    }

    internal void LayoutAsCanvas(UiCanvas canvas)
    {
        size = canvas.Size;
        toCanvas = Matrix3x2.CreateTranslation(Pivot * size);
        Matrix3x2.Invert(toCanvas, out fromCanvas);
        Canvas = canvas;
    }

    internal void LayoutIn(RectLayout? parent)
    {
        var parentSize = parent?.size ?? Vector2.Zero;
        var parentMin = parent?.LocalMin ?? Vector2.Zero;
        var anchorMinPos = parentMin + parentSize * AnchorMin;
        var anchorMaxPos = parentMin + parentSize * AnchorMax;
        size = Vector2.Max(Vector2.Zero, anchorMaxPos - anchorMinPos + SizeDelta);
        var pivotPos = anchorMinPos + (anchorMaxPos - anchorMinPos) * Pivot + AnchoredPosition;
        var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pivotPos);
        toCanvas = parent is null ? local : local * parent.toCanvas;
        if (!Matrix3x2.Invert(toCanvas, out fromCanvas))
        {
            fromCanvas = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        }

        Canvas = parent?.Canvas;
    }
}
