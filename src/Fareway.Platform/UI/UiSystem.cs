using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Input;

namespace Fareway.Platform.UI;

/// <summary>
/// Lays out every canvas each frame, lists the widgets in drawing order for the renderer, and routes the
/// mouse: a press goes to the nearest <see cref="IPointerHandler"/> on or above the top-most widget under
/// the pointer that is hit-testable (its groups block touches); a non-interactable handler swallows it. The
/// pressed handler gets the drags and the release, and a click when released over it.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<UiCanvas> canvases = [];
    private readonly List<Widget> drawList = [];
    private readonly List<Selectable> selectables = [];
    private readonly List<FocusScope> scopes = [];
    private readonly PointerEvent pointer = new();
    private IPointerHandler? pressed;
    private UiCanvas? pressedCanvas;
    private Vector2 lastPointer;
    private int registrations;
    private float textScale = 1;

    /// <summary>Runs before the other systems, so click handlers' sounds and changes land in the same frame.</summary>
    public override int Order => -100;

    /// <summary>The sound every button makes when clicked (by pointer, key or code), as an interface sound; none when null.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>How loud the click plays, asked at each click (the game's effects volume); full when null.</summary>
    public Func<float>? ClickVolume { get; set; }

    internal void PlayClick()
    {
        if (ClickSound is { } clip)
        {
            World.GetSystem<AudioSystem>().FireAndForget(clip, ClickVolume?.Invoke() ?? 1);
        }
    }

    /// <summary>Character widths for text layout (the desktop sets the real font's).</summary>
    public FontMetrics Font { get; set; } = FontMetrics.Estimate;

    /// <summary>Character widths of the bold face.</summary>
    public FontMetrics BoldFont { get; set; } = FontMetrics.EstimateBold;

    /// <summary>
    /// The player's text size for every text of every canvas, 1 as built (1.25 and 1.5 for larger); each
    /// text grows by it as far as its rectangle allows.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1;
    }

    /// <summary>The widths a text is laid out with.</summary>
    public FontMetrics FontFor(Text text) => text.Bold ? BoldFont : Font;

    /// <summary>Root canvases, lowest sort order first.</summary>
    public IReadOnlyList<UiCanvas> Canvases => canvases;

    /// <summary>Live widgets of every canvas in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Widget> DrawList => drawList;

    /// <summary>The pointer is over a widget that stops it (game code ignores such clicks in the world).</summary>
    public bool IsPointerOverUi { get; private set; }

    public IPointerHandler? Hovered { get; private set; }

    public IPointerHandler? Pressed => pressed;

    /// <summary>Buttons and sliders of every canvas in drawing order, as of the last layout, with the panel each belongs to.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>Shown focus panels in drawing order (the front one last), as of the last layout.</summary>
    public IReadOnlyList<FocusScope> Scopes => scopes;

    /// <summary>The widget the keyboard or gamepad focus is on (it shows its hovered look), or null.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>Every world with a user interface can be used from the keyboard and the gamepad too.</summary>
    protected override void Attached() => World.GetSystem<FocusNavigator>();

    /// <summary>Lays every canvas out now and rebuilds the drawing order.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        drawList.Clear();
        selectables.Clear();
        scopes.Clear();
        var screen = World.Input.ScreenSize;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsLive || !canvas.IsRoot)
            {
                continue;
            }

            canvas.UpdateScale(screen);
            var layout = canvas.Layout;
            layout.LayoutAsCanvas(canvas);
            Visit(canvas.Object, layout, 1, true, true, canvas, null, isRoot: true);
        }
    }

    /// <summary>The top-most hit-testable widget at a screen point, or null.</summary>
    public Widget? HitTest(Vector2 screen)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            var layout = w.Layout;
            if (w.RaycastTarget && layout.GroupBlocksTouches && layout.Canvas is { } canvas && layout.Contains(canvas.ScreenToCanvas(screen)))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>The nearest live pointer handler on the object or above it, within its canvas.</summary>
    public static IPointerHandler? FindHandler(SceneObject from)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler handler && components[i].IsLive)
                {
                    return handler;
                }
            }

            if (t.Object.Get<UiCanvas>() is { IsRoot: true })
            {
                break;
            }
        }

        return null;
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        canvas.Registration = ++registrations;
        canvases.Add(canvas);
    }

    internal void RemoveCanvas(UiCanvas canvas) => canvases.Remove(canvas);

    protected override void Frame()
    {
        UpdateLayout();
        if (RoutePointer())
        {
            UpdateLayout();
        }

        var dt = World.Time.UnscaledDelta;
        foreach (var s in selectables)
        {
            var state = !s.IsInteractable() ? SelectableState.Disabled
                : ReferenceEquals(pressed, s) ? SelectableState.Pressed
                : ReferenceEquals(Hovered, s) || ReferenceEquals(Focused, s) ? SelectableState.Hovered
                : SelectableState.Normal;
            s.ApplyState(state, dt);
        }
    }

    private void Visit(SceneObject obj, RectLayout parent, float alpha, bool interactable, bool blocks, UiCanvas canvas, FocusScope? scope, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var layout = obj.Get<RectLayout>();
        if (layout is not null && !isRoot)
        {
            layout.LayoutIn(parent);
            layout.Canvas = canvas;
        }

        if (obj.Get<WidgetGroup>() is { IsLive: true } group)
        {
            if (group.IgnoreParentGroups)
            {
                (alpha, interactable, blocks) = (group.Alpha, group.Interactable, group.BlocksTouches);
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksTouches;
            }
        }

        if (layout is not null)
        {
            layout.GroupAlpha = alpha;
            layout.GroupInteractable = interactable;
            layout.GroupBlocksTouches = blocks;
            parent = layout;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Widget { IsLive: true } widget:
                    drawList.Add(widget);
                    if (widget is Text text)
                    {
                        text.SizeScale = textScale;
                    }

                    break;
                case Selectable { IsLive: true } selectable:
                    selectable.Scope = scope;
                    selectables.Add(selectable);
                    break;
                case FocusScope { IsLive: true } focusScope:
                    scope = focusScope;
                    scopes.Add(focusScope);
                    break;
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].Object, parent, alpha, interactable, blocks, canvas, scope, isRoot: false);
        }
    }

    /// <summary>Delivers this frame's pointer events; returns whether any handler was called.</summary>
    private bool RoutePointer()
    {
        var input = World.Input;
        var screen = input.MousePosition;
        var hit = HitTest(screen);
        IsPointerOverUi = hit is not null;
        var handler = hit is null ? null : FindHandler(hit.Object);
        var accepts = handler is not null && handler.AcceptsPointer;
        Hovered = accepts ? handler : null;
        var delivered = false;

        if (pressed is Component { IsLive: false })
        {
            pressed = null;
        }

        if (input.WasPressed(MouseButton.Left))
        {
            pressed = accepts ? handler : null;
            pressedCanvas = hit?.Layout.Canvas;
            if (pressed is not null)
            {
                Fill(screen, pressedCanvas!);
                pointer.PressPosition = pointer.CanvasPosition;
                pointer.Delta = Vector2.Zero;
                delivered |= Deliver(pressed, static (h, e) => h.OnPointerDown(e));
            }
        }
        else if (pressed is not null && input.IsHeld(MouseButton.Left) && screen != lastPointer)
        {
            Fill(screen, pressedCanvas!);
            delivered |= Deliver(pressed, static (h, e) => h.OnDrag(e));
        }

        if (pressed is not null && (input.WasReleased(MouseButton.Left) || !input.IsHeld(MouseButton.Left)))
        {
            var target = pressed;
            pressed = null;
            Fill(screen, pressedCanvas!);
            delivered |= Deliver(target, static (h, e) => h.OnPointerUp(e));
            if (ReferenceEquals(target, handler) && target.AcceptsPointer)
            {
                delivered |= Deliver(target, static (h, e) => h.OnPointerClick(e));
            }
        }

        lastPointer = screen;
        return delivered;
    }

    private void Fill(Vector2 screen, UiCanvas canvas)
    {
        var canvasPoint = canvas.ScreenToCanvas(screen);
        pointer.Delta = canvasPoint - pointer.CanvasPosition;
        pointer.ScreenPosition = screen;
        pointer.CanvasPosition = canvasPoint;
        pointer.Button = MouseButton.Left;
    }

    private bool Deliver(IPointerHandler handler, Action<IPointerHandler, PointerEvent> step)
    {
        try
        {
            step(handler, pointer);
        }
        catch (Exception ex)
        {
            var owner = handler as Component;
            World.Log.Error($"{owner?.Object.Name} ({handler.GetType().Name}, pointer): {ex}");
        }

        return true;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is almost always sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    private static int Compare(UiCanvas a, UiCanvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Registration.CompareTo(b.Registration);
}
