using System.Numerics;

namespace Fareway.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing and dragging along
/// the slider. It stretches its fill rectangle to the value and moves its handle there. Change handlers
/// run whenever the value changes, from the pointer or from code (<see cref="SetValueWithoutNotify"/>
/// changes it quietly).
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1;
    private float value;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; }

    /// <summary>The fill's rectangle, stretched from the start to the value.</summary>
    public RectLayout? FillRect { get; set; }

    /// <summary>The handle's rectangle, kept at the value.</summary>
    public RectLayout? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : Math.Clamp((value - min) / (max - min), 0, 1);
        set => Value = min + (max - min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEvent e) => Follow(e);

    public override void OnDrag(PointerEvent e) => Follow(e);

    private void Follow(PointerEvent e)
    {
        if (!IsInteractable())
        {
            return;
        }

        var track = HandleRect?.ParentLayout() ?? FillRect?.ParentLayout() ?? Layout;
        var point = track.NormalizedPoint(e.CanvasPosition);
        var t = Direction switch
        {
            SliderDirection.RightToLeft => 1 - point.X,
            SliderDirection.TopToBottom => point.Y,
            SliderDirection.BottomToTop => 1 - point.Y,
            _ => point.X,
        };
        NormalizedValue = t;
    }

    private void Set(float newValue, bool notify)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        var clamped = float.IsFinite(newValue) ? Math.Clamp(newValue, lo, hi) : lo;
        if (WholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        var changed = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (changed && notify && IsCreated)
        {
            OnValueChanged.Invoke(value, ReportError);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var (axis, reverse) = Direction switch
        {
            SliderDirection.RightToLeft => (0, true),
            SliderDirection.TopToBottom => (1, false),
            SliderDirection.BottomToTop => (1, true),
            _ => (0, false),
        };
        if (FillRect is { } fill)
        {
            var lo = reverse ? 1 - t : 0;
            var hi = reverse ? 1 : t;
            fill.AnchorMin = axis == 0 ? new Vector2(lo, 0) : new Vector2(0, lo);
            fill.AnchorMax = axis == 0 ? new Vector2(hi, 1) : new Vector2(1, hi);
        }

        if (HandleRect is { } handle)
        {
            var at = reverse ? 1 - t : t;
            handle.AnchorMin = axis == 0 ? new Vector2(at, 0) : new Vector2(0, at);
            handle.AnchorMax = axis == 0 ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }
}
