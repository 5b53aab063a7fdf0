using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.UI;

/// <summary>The side of the screen a panel slides from or to; None keeps it in place (fade or pop only).</summary>
public enum SlideEdge
{
    None,
    Left,
    Right,
    Top,
    Bottom,
}

public enum PanelAnimationState
{
    /// <summary>At its home position, not moving.</summary>
    Shown,

    /// <summary>Out of view, waiting for an in-movement.</summary>
    Hidden,
    MovingIn,
    MovingOut,
}

/// <summary>
/// A panel's prepared movements: <see cref="PlayIn"/> slides it from <see cref="InFrom"/> to its home
/// position and <see cref="PlayOut"/> slides it away to <see cref="OutTo"/>, each with its own duration,
/// delay and easing, optionally fading (through a <see cref="WidgetGroup"/>) and popping in scale. Both
/// play for the panel and every animated element below it. When the panel is switched on it waits out of
/// view for its in-movement (unless <see cref="StartHidden"/> is off).
///
/// Movements run in real time by default, so a panel shown while the game is paused at a time scale of
/// 0.001 still slides in its own duration; set <see cref="UseScaledTime"/> to tie them to game time.
/// Callers that show a panel switch it on and then play it in; to hide one, they play it out and switch
/// it off once the movement had time to finish.
/// </summary>
public sealed class PanelAnimation : Behaviour
{
    private Vector2? home;
    private float elapsed;

    public SlideEdge InFrom { get; set; } = SlideEdge.Left;

    public SlideEdge OutTo { get; set; } = SlideEdge.Left;

    public float InDuration { get; set; } = 0.45f;

    public float OutDuration { get; set; } = 0.35f;

    /// <summary>Seconds before the in-movement starts (staggers the elements of a panel).</summary>
    public float InDelay { get; set; }

    public float OutDelay { get; set; }

    public Ease InEase { get; set; } = Ease.OutBack;

    public Ease OutEase { get; set; } = Ease.InCubic;

    /// <summary>Also fades the opacity in and out.</summary>
    public bool Fade { get; set; }

    /// <summary>Also grows from <see cref="PopScale"/> to full size coming in, and shrinks going out.</summary>
    public bool Pop { get; set; }

    public float PopScale { get; set; } = 0.6f;

    public bool UseScaledTime { get; set; }

    public bool StartHidden { get; set; } = true;

    public PanelAnimationState State { get; private set; } = PanelAnimationState.Shown;

    public bool IsPlaying => State is PanelAnimationState.MovingIn or PanelAnimationState.MovingOut;

    /// <summary>The anchored position the panel rests at when shown (taken from the layout at first use).</summary>
    public Vector2 Home
    {
        get => home ??= Layout.AnchoredPosition;
        set => home = value;
    }

    public RectLayout Layout => Object.Get<RectLayout>() ?? Object.Add<RectLayout>();

    /// <summary>Plays the in-movement of this panel and, with <paramref name="withChildren"/>, of every animated element below it.</summary>
    public void PlayIn(bool withChildren = true) => BeginTargets(withChildren, PanelAnimationState.MovingIn);

    /// <summary>Plays the out-movement of this panel and, with <paramref name="withChildren"/>, of every animated element below it.</summary>
    public void PlayOut(bool withChildren = true) => BeginTargets(withChildren, PanelAnimationState.MovingOut);

    /// <summary>Puts the panel at rest at its home position at once.</summary>
    public void ShowNow()
    {
        State = PanelAnimationState.Shown;
        Apply(PanelAnimationState.MovingIn, 1);
    }

    /// <summary>Puts the panel out of view at once, where its in-movement starts.</summary>
    public void HideNow()
    {
        State = PanelAnimationState.Hidden;
        Apply(PanelAnimationState.MovingIn, 0);
    }

    protected override void OnEnabled()
    {
        _ = Home;
        if (StartHidden && State != PanelAnimationState.MovingIn)
        {
            HideNow();
        }
    }

    protected override void OnFrame()
    {
        if (!IsPlaying)
        {
            return;
        }

        elapsed += UseScaledTime ? World.Time.Delta : World.Time.UnscaledDelta;
        var moving = State;
        var delay = moving == PanelAnimationState.MovingIn ? InDelay : OutDelay;
        var duration = moving == PanelAnimationState.MovingIn ? InDuration : OutDuration;
        var t = elapsed < delay ? 0 : duration <= 0 ? 1 : (elapsed - delay) / duration;
        Apply(moving, t);
        if (t >= 1)
        {
            State = moving == PanelAnimationState.MovingIn ? PanelAnimationState.Shown : PanelAnimationState.Hidden;
        }
    }

    private void BeginTargets(bool withChildren, PanelAnimationState moving)
    {
        if (withChildren)
        {
            BeginBelow(Object, moving);
        }
        else
        {
            Begin(moving);
        }
    }

    // The hierarchy is walked in place, not collected into a list first: a panel played for the first time
    // mid-level would otherwise grow that list then.
    private static void BeginBelow(SceneObject obj, PanelAnimationState moving)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is PanelAnimation { IsRemoved: false } animation)
            {
                animation.Begin(moving);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            BeginBelow(children[i].Object, moving);
        }
    }

    private void Begin(PanelAnimationState moving)
    {
        _ = Home;
        State = moving;
        elapsed = 0;
        var delay = moving == PanelAnimationState.MovingIn ? InDelay : OutDelay;
        var duration = moving == PanelAnimationState.MovingIn ? InDuration : OutDuration;
        if (delay <= 0 && duration <= 0)
        {
            Apply(moving, 1);
            State = moving == PanelAnimationState.MovingIn ? PanelAnimationState.Shown : PanelAnimationState.Hidden;
        }
        else
        {
            Apply(moving, 0);
        }
    }

    /// <summary>Poses the panel at fraction <paramref name="t"/> of a movement.</summary>
    private void Apply(PanelAnimationState moving, float t)
    {
        var layout = Layout;
        var homePosition = Home;
        var into = moving == PanelAnimationState.MovingIn;
        var eased = Easing.Evaluate(into ? InEase : OutEase, t);
        // 0 is at home, 1 is away.
        var away = into ? 1 - eased : eased;
        var edge = into ? InFrom : OutTo;
        layout.AnchoredPosition = homePosition + OffscreenShift(edge, homePosition) * away;
        if (Fade)
        {
            var group = Object.Get<WidgetGroup>() ?? Object.Add<WidgetGroup>();
            group.Alpha = 1 - Math.Clamp(away, 0, 1);
        }

        if (Pop)
        {
            var s = PopScale + (1 - PopScale) * (1 - away);
            layout.Scale = new Vector2(s, s);
        }
    }

    /// <summary>How far (in the parent's units) the panel must move from home to be just out of view past an edge.</summary>
    private Vector2 OffscreenShift(SlideEdge edge, Vector2 homePosition)
    {
        if (edge == SlideEdge.None)
        {
            return Vector2.Zero;
        }

        var layout = Layout;
        var current = layout.AnchoredPosition;
        layout.AnchoredPosition = homePosition;
        layout.RefreshLayout();
        var (x, y, w, h) = layout.CanvasBounds();
        var canvasSize = layout.Canvas?.Size ?? UiCanvas.DefaultReferenceSize;
        layout.AnchoredPosition = current;
        var parentScale = layout.ParentLayout() is { } parent ? new Vector2(parent.LocalToCanvas.M11, parent.LocalToCanvas.M22) : Vector2.One;
        const float margin = 8;
        var shift = edge switch
        {
            SlideEdge.Left => new Vector2(-(x + w) - margin, 0),
            SlideEdge.Right => new Vector2(canvasSize.X - x + margin, 0),
            SlideEdge.Top => new Vector2(0, -(y + h) - margin),
            _ => new Vector2(0, canvasSize.Y - y + margin),
        };
        return new Vector2(shift.X / NonZero(parentScale.X), shift.Y / NonZero(parentScale.Y));
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1 : v;
}
