using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.UI;

/// <summary>
/// Lets every panel be used without a mouse. While a <see cref="FocusScope"/> panel is on screen, the
/// arrow keys, the gamepad's d-pad or its left stick move a focus to the nearest usable button or slider
/// of the front panel in the pressed direction; Enter, the keypad's Enter or the gamepad's A presses the
/// focused button; left and right move a focused slider by a twentieth of its range; Esc, Backspace or B
/// run the panel's back. The focus is drawn as a frame round the widget on a canvas of its own, above
/// every other, and shows the widget's hovered look. The front panel is the last one drawn that has a
/// usable widget, or is modal; a key acts only on a panel that was already in front the frame before, so the press
/// that opens a panel is not also taken as a press on it. Moving the mouse hides the frame until the next key.
/// </summary>
public sealed class FocusNavigator : WorldSystem
{
    /// <summary>The stick must pass this far to move the focus, and come back inside <see cref="StickRelease"/> before it moves it again.</summary>
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.3f;

    /// <summary>Thickness of the focus frame and its distance outside the widget, in canvas units.</summary>
    public const float FrameThickness = 4f;
    public const float FrameGap = 5f;

    public static Color FrameColor => Color.FromHex("#FFFFFF");

    private readonly List<Selectable> candidates = [];
    private readonly Image?[] frame = new Image?[4];
    private UiCanvas? canvas;
    private FocusScope? front;
    private FocusScope? frontBefore;
    private Vector2 stickDirection;
    private Vector2 lastMouse;
    private bool shown;

    /// <summary>After the UI system's layout and pointer, so a focus press lands in the same frame as a click would.</summary>
    public override int Order => -99;

    /// <summary>The widget the focus is on, or null.</summary>
    public Selectable? Focused => World.TryGetSystem<UiSystem>()?.Focused;

    /// <summary>Whether the focus frame is drawn (after a navigation key, until the mouse moves).</summary>
    public bool FrameShown => shown && Focused is not null;

    /// <summary>The front focus panel as of this frame, or null.</summary>
    public FocusScope? Front => front;

    protected override void Frame()
    {
        var ui = World.TryGetSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        FindFront(ui);
        var input = World.Input;
        if (input.MousePosition != lastMouse)
        {
            lastMouse = input.MousePosition;
            shown = false;
        }

        if (ui.Focused is { } focused && !candidates.Contains(focused))
        {
            ui.Focused = null;
        }

        var settled = front is not null && ReferenceEquals(front, frontBefore);
        frontBefore = front;
        if (settled)
        {
            HandleKeys(ui, input);
        }

        PlaceFrame(ui);
    }

    /// <summary>Moves the focus as the arrow <paramref name="direction"/> would (screen axes, y down); returns whether it moved.</summary>
    public bool Move(Vector2 direction)
    {
        var ui = World.GetSystem<UiSystem>();
        shown = true;
        if (ui.Focused is not { } from)
        {
            ui.Focused = FirstOf(front);
            return ui.Focused is not null;
        }

        var origin = Centre(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (ReferenceEquals(candidate, from))
            {
                continue;
            }

            var d = Centre(candidate) - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2.5f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best is null)
        {
            return false;
        }

        ui.Focused = best;
        return true;
    }

    private void HandleKeys(UiSystem ui, InputState input)
    {
        var direction = Vector2.Zero;
        if (input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DPadUp))
        {
            direction = new Vector2(0, -1);
        }
        else if (input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DPadDown))
        {
            direction = new Vector2(0, 1);
        }
        else if (input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DPadLeft))
        {
            direction = new Vector2(-1, 0);
        }
        else if (input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DPadRight))
        {
            direction = new Vector2(1, 0);
        }
        else
        {
            direction = StickStep(input);
        }

        if (direction != Vector2.Zero)
        {
            if (direction.Y == 0 && ui.Focused is Slider slider && shown)
            {
                Nudge(slider, direction.X);
            }
            else
            {
                Move(direction);
            }
        }

        if (input.WasPressed(Key.Enter) || input.WasPressed(GamepadButton.South))
        {
            shown = true;
            if (ui.Focused is Button button)
            {
                button.Press();
            }
            else if (ui.Focused is null)
            {
                ui.Focused = FirstOf(front);
            }
        }

        var back = input.WasPressed(Key.Backspace) || input.WasPressed(GamepadButton.East) || (front!.EscapeGoesBack && input.WasPressed(Key.Escape));
        if (back && front!.OnBack.Count > 0)
        {
            front.OnBack.Invoke(ex => World.Log.Error($"{front.Object.Name} (focus back): {ex}"));
        }
    }

    /// <summary>A move of the left stick past <see cref="StickPress"/>, once until it comes back to the middle.</summary>
    private Vector2 StickStep(InputState input)
    {
        var stick = new Vector2(input.Axis(GamepadAxis.LeftX), input.Axis(GamepadAxis.LeftY));
        if (stickDirection != Vector2.Zero)
        {
            if (stick.Length() < StickRelease)
            {
                stickDirection = Vector2.Zero;
            }

            return Vector2.Zero;
        }

        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickPress)
        {
            return Vector2.Zero;
        }

        stickDirection = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        return stickDirection;
    }

    private static void Nudge(Slider slider, float sign)
    {
        var step = slider.WholeNumbers ? 1 : (slider.MaxValue - slider.MinValue) / 20f;
        slider.Value += sign * step;
    }

    private void FindFront(UiSystem ui)
    {
        candidates.Clear();
        front = null;
        var scopes = ui.Scopes;
        for (var i = scopes.Count - 1; i >= 0 && front is null; i--)
        {
            var scope = scopes[i];
            var all = ui.Selectables;
            for (var j = 0; j < all.Count; j++)
            {
                var s = all[j];
                if (ReferenceEquals(s.Scope, scope) && Usable(s))
                {
                    candidates.Add(s);
                }
            }

            if (candidates.Count > 0 || scope.Modal)
            {
                front = scope;
            }
        }
    }

    private bool Usable(Selectable s)
    {
        if (!s.IsInteractable() || !s.Object.ActiveInHierarchy || s.Layout.GroupAlpha < 0.05f || s.Layout.Canvas is not { } c)
        {
            return false;
        }

        var centre = c.CanvasToScreen(CanvasCentre(s));
        var screen = World.Input.ScreenSize;
        return centre.X >= 0 && centre.Y >= 0 && centre.X < screen.X && centre.Y < screen.Y;
    }

    private Selectable? FirstOf(FocusScope? scope)
    {
        if (scope?.FirstSelected is { } first && candidates.Contains(first))
        {
            return first;
        }

        return candidates.Count > 0 ? candidates[0] : null;
    }

    private static Vector2 CanvasCentre(Selectable s)
    {
        var (a, b, c, d) = s.Layout.CanvasCorners();
        return (a + b + c + d) / 4;
    }

    private static Vector2 Centre(Selectable s) => s.Layout.Canvas is { } canvas ? canvas.CanvasToScreen(CanvasCentre(s)) : CanvasCentre(s);

    private void PlaceFrame(UiSystem ui)
    {
        var target = shown ? ui.Focused : null;
        if (target is null)
        {
            if (canvas is { IsRemoved: false })
            {
                canvas.Object.SetActive(false);
            }

            return;
        }

        EnsureCanvas();
        canvas!.Object.SetActive(true);
        var source = target.Layout.Canvas!;
        var (a, b, c, d) = target.Layout.CanvasCorners();
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // Through the screen, in case the two canvases scale differently.
        min = canvas.ScreenToCanvas(source.CanvasToScreen(min)) - new Vector2(FrameGap);
        max = canvas.ScreenToCanvas(source.CanvasToScreen(max)) + new Vector2(FrameGap);
        var t = FrameThickness;
        var size = max - min;
        Bar(0, min, new Vector2(size.X, t));
        Bar(1, new Vector2(min.X, max.Y - t), new Vector2(size.X, t));
        Bar(2, min, new Vector2(t, size.Y));
        Bar(3, new Vector2(max.X - t, min.Y), new Vector2(t, size.Y));
    }

    private void Bar(int i, Vector2 topLeft, Vector2 size) => frame[i]!.Layout.Place(Anchor.TopLeft, topLeft, size);

    private void EnsureCanvas()
    {
        if (canvas is { IsRemoved: false } && !canvas.Object.IsDestroyed)
        {
            return;
        }

        canvas = Ui.Canvas(World, "Focus frame", int.MaxValue);
        World.KeepAcrossLoads(canvas.Object);
        for (var i = 0; i < frame.Length; i++)
        {
            var bar = Ui.Panel(canvas.Object, "Edge", FrameColor, 0);
            bar.RaycastTarget = false;
            frame[i] = bar;
        }
    }
}
