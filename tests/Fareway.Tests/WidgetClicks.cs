using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.UI;

namespace Fareway.Tests;

/// <summary>
/// Clicks widgets as a player's mouse does: the pointer moves to the middle of the widget's rectangle on
/// the laid-out canvas, the left button goes down for one frame and comes up on the next, and the event
/// system routes both. A widget that is hidden, covered by another or outside the window cannot be
/// clicked, and says so.
/// </summary>
internal static class WidgetClicks
{
    /// <summary>The active object at a path of names from a root object, such as "HUD/Pause panel/Resume".</summary>
    public static SceneObject Widget(this GameWorld game, string path)
    {
        var names = path.Split('/');
        var found = game.World.Find(names[0]) ?? throw new InvalidOperationException($"no active object '{names[0]}'");
        foreach (var name in names.Skip(1))
        {
            found = found.FindChild(name) ?? throw new InvalidOperationException($"'{found.Name}' has no child '{name}' (looking for '{path}')");
        }

        return found;
    }

    /// <summary>Presses and releases the left button over the widget at <paramref name="path"/>.</summary>
    public static void Click(this GameWorld game, string path) => game.Click(game.Widget(path));

    /// <summary>Presses and releases the left button over <paramref name="widget"/>.</summary>
    public static void Click(this GameWorld game, SceneObject widget)
    {
        game.PointerDown(widget);
        game.PointerUp();
    }

    /// <summary>Moves the pointer over the widget and holds the left button down there for one frame.</summary>
    public static void PointerDown(this GameWorld game, SceneObject widget)
    {
        var input = game.World.Input;
        input.MousePosition = game.ScreenPointOf(widget);
        input.SetHeld(MouseButton.Left, true);
        game.Step();
    }

    /// <summary>Moves the pointer (the button still held) to a screen point and steps a frame.</summary>
    public static void DragTo(this GameWorld game, Vector2 screen)
    {
        game.World.Input.MousePosition = screen;
        game.Step();
    }

    /// <summary>Lets the left button go where the pointer is and steps a frame.</summary>
    public static void PointerUp(this GameWorld game)
    {
        game.World.Input.SetHeld(MouseButton.Left, false);
        game.Step();
    }

    /// <summary>
    /// The window pixel at the middle of the widget as last laid out, checked to be one the widget would
    /// get: inside the window, and the top-most hit there belongs to the widget's pointer handler.
    /// </summary>
    public static Vector2 ScreenPointOf(this GameWorld game, SceneObject widget)
    {
        var ui = game.World.GetSystem<UiSystem>();
        ui.UpdateLayout();
        if (!widget.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"'{widget.Name}' is not shown, so it cannot be clicked");
        }

        var layout = widget.Get<RectLayout>() ?? throw new InvalidOperationException($"'{widget.Name}' has no rectangle");
        var canvas = layout.Canvas ?? throw new InvalidOperationException($"'{widget.Name}' is on no canvas");
        var (a, b, c, d) = layout.CanvasCorners();
        var screen = canvas.CanvasToScreen((a + b + c + d) / 4);
        var size = game.World.Input.ScreenSize;
        if (screen.X < 0 || screen.Y < 0 || screen.X >= size.X || screen.Y >= size.Y)
        {
            throw new InvalidOperationException($"'{widget.Name}' lies outside the {size.X}x{size.Y} window, at {screen}");
        }

        var hit = ui.HitTest(screen);
        var handler = UiSystem.FindHandler(widget);
        if (hit is null || handler is null || !ReferenceEquals(UiSystem.FindHandler(hit.Object), handler))
        {
            throw new InvalidOperationException($"a click at the middle of '{widget.Name}' would reach '{hit?.Object.Name ?? "nothing"}' instead");
        }

        return screen;
    }
}
