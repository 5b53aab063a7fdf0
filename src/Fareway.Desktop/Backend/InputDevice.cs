using System.Numerics;
using Raylib_cs;

namespace Fareway.Desktop.Backend;

/// <summary>
/// What the input mapping reads from the window each frame, in raylib's own terms: the calls
/// <see cref="RaylibInputDevice"/> makes, and that a test can answer without a window or a GPU.
/// </summary>
internal interface IInputDevice
{
    bool IsWindowFocused { get; }

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key of the queue of keys that went down since the last frame, or 0 when it is empty.</summary>
    int NextKeyPressed();

    Vector2 ScreenSize { get; }

    Vector2 MousePosition { get; }

    float MouseWheel { get; }

    bool IsMouseDown(MouseButton button);

    /// <summary>The pointer is over the window.</summary>
    bool IsCursorOnScreen { get; }

    /// <summary>
    /// Reads the mouse buttons' presses and releases since the last frame one by one, where the display server
    /// reports them so (X11); null where only the state at each frame is known. A press counts only when
    /// <paramref name="windowTakesPresses"/>.
    /// </summary>
    ButtonTransitions? PollButtonEvents(bool windowTakesPresses);

    bool IsGamepadAvailable { get; }

    /// <summary>The first gamepad's axis as raylib reports it: sticks -1 to 1, triggers -1 (rest) to 1.</summary>
    float GamepadAxis(GamepadAxis axis);

    bool IsGamepadButtonDown(GamepadButton button);
}

/// <summary>
/// The input device of the raylib window: the first gamepad, the keyboard and the mouse, whose buttons are read
/// from the X server's event stream where there is one, so that no quick click is lost between two frames.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private X11ButtonEvents? buttonEvents;

    /// <summary>Opens the button event reader once the window is open; says why quick clicks follow the window's state alone where it cannot.</summary>
    public void Open(Action<string> note)
    {
        buttonEvents = X11ButtonEvents.TryOpen(out var problem);
        if (problem is not null)
        {
            note("input: a click shorter than a frame may be missed: " + problem + ".");
        }
    }

    public bool IsWindowFocused => Raylib.IsWindowFocused();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public int NextKeyPressed() => Raylib.GetKeyPressed();

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public float MouseWheel => Raylib.GetMouseWheelMove();

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public bool IsCursorOnScreen => Raylib.IsCursorOnScreen();

    public ButtonTransitions? PollButtonEvents(bool windowTakesPresses)
    {
        buttonEvents?.Poll(windowTakesPresses);
        return buttonEvents?.Buttons;
    }

    public void Dispose()
    {
        buttonEvents?.Dispose();
        buttonEvents = null;
    }

    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(0);

    public float GamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);

    public bool IsGamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
}
