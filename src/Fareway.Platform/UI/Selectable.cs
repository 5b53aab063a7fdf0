using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.UI;

public enum SelectableState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>The tints a button or slider gives its target graphic in each state.</summary>
public sealed record SelectableColors
{
    public Color Normal { get; init; } = Color.White;

    public Color Hovered { get; init; } = new(0.9f, 0.9f, 0.9f);

    public Color Pressed { get; init; } = new(0.72f, 0.72f, 0.72f);

    public Color Disabled { get; init; } = new(0.65f, 0.65f, 0.65f, 0.55f);

    /// <summary>Seconds of real time a change of tint takes.</summary>
    public float FadeDuration { get; init; } = 0.08f;

    public Color For(SelectableState state) => state switch
    {
        SelectableState.Hovered => Hovered,
        SelectableState.Pressed => Pressed,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A widget that can be used: it has an interactable switch and tints its target graphic (the image on its
/// own object unless set) for its normal, hovered, pressed and disabled looks. It is usable only while
/// interactable, live, and every widget group above it is interactable.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    private Widget? target;
    private bool targetSet;
    private Color tint = Color.White;

    public bool Interactable { get; set; } = true;

    public SelectableColors Colors { get; set; } = new();

    public Widget? TargetGraphic
    {
        get => targetSet ? target : Object.Get<Image>();
        set
        {
            target = value;
            targetSet = true;
        }
    }

    public SelectableState State { get; internal set; }

    /// <summary>The focus panel this widget lies in, as of the last layout (null outside any).</summary>
    public FocusScope? Scope { get; internal set; }

    public RectLayout Layout => Object.Get<RectLayout>() ?? Object.Add<RectLayout>();

    public bool IsInteractable() => Interactable && IsLive && Layout.GroupInteractable;

    bool IPointerHandler.AcceptsPointer => IsInteractable();

    public virtual void OnPointerDown(PointerEvent e)
    {
    }

    public virtual void OnDrag(PointerEvent e)
    {
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
    }

    internal void ApplyState(SelectableState state, float realDelta)
    {
        State = state;
        var goal = Colors.For(state);
        var fade = Colors.FadeDuration;
        var step = fade <= 0 ? 1 : realDelta / fade;
        tint = new Color(Toward(tint.R, goal.R, step), Toward(tint.G, goal.G, step), Toward(tint.B, goal.B, step), Toward(tint.A, goal.A, step));
        if (TargetGraphic is { } graphic)
        {
            graphic.StateTint = tint;
        }
    }

    private static float Toward(float from, float to, float step) => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    protected void ReportError(Exception ex) => World.Log.Error($"{Object.Name} ({GetType().Name}): {ex}");

    protected override void OnCreate() => _ = Layout;
}

/// <summary>A button: runs its click handlers when pressed and released over it while interactable, with the UI's click sound.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public override void OnPointerClick(PointerEvent e) => Press();

    /// <summary>Clicks the button from code, as the pointer would (only when interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            World.TryGetSystem<UiSystem>()?.PlayClick();
            OnClick.Invoke(ReportError);
        }
    }
}
