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

    /// <summary>The button went down since the last frame (it may already be up again).</summary>
    bool IsMousePressed(MouseButton button);

    bool IsGamepadAvailable { get; }

    /// <summary>The first gamepad's axis as raylib reports it: sticks -1 to 1, triggers -1 (rest) to 1.</summary>
    float GamepadAxis(GamepadAxis axis);

    bool IsGamepadButtonDown(GamepadButton button);
}

/// <summary>The input device of the raylib window: the first gamepad, the keyboard and the mouse.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    public bool IsWindowFocused => Raylib.IsWindowFocused();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public int NextKeyPressed() => Raylib.GetKeyPressed();

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public float MouseWheel => Raylib.GetMouseWheelMove();

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public bool IsMousePressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);

    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(0);

    public float GamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);

    public bool IsGamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
}
