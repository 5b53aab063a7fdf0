using System.Numerics;
using Fareway.Platform.Input;
using Raylib_cs;
using PadAxis = Fareway.Platform.Input.GamepadAxis;
using PadButton = Fareway.Platform.Input.GamepadButton;
using PlatformMouse = Fareway.Platform.Input.MouseButton;

namespace Fareway.Desktop.Backend;

/// <summary>Copies raylib's keyboard, mouse and first gamepad into the world's input state once a frame.</summary>
internal sealed class InputMap
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly Key[] byRaylib = new Key[512];
    private bool focused = true;

    public InputMap()
    {
        foreach (var (key, raylib) in Keys)
        {
            byRaylib[(int)raylib] = key;
        }
    }

    /// <summary>Keys pressed this frame that the host acts on itself (full screen, screenshot).</summary>
    public bool FullscreenPressed { get; private set; }

    public bool ScreenshotPressed { get; private set; }

    public void Read(InputState input)
    {
        var nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused)
        {
            input.ReleaseAll();
        }

        focused = nowFocused;
        FullscreenPressed = false;
        ScreenshotPressed = false;

        foreach (var (key, raylib) in Keys)
        {
            input.SetHeld(key, Raylib.IsKeyDown(raylib));
        }

        input.SetHeld(Key.Back, Raylib.IsKeyDown(KeyboardKey.Escape));

        // The press queue keeps taps shorter than a frame.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = code < byRaylib.Length ? byRaylib[code] : Key.None;
            if (key == Key.None)
            {
                continue;
            }

            input.Tap(key);
            switch (key)
            {
                case Key.Escape:
                    input.Tap(Key.Back);
                    break;
                case Key.F11:
                    FullscreenPressed = true;
                    break;
                case Key.F12:
                    ScreenshotPressed = true;
                    break;
            }
        }

        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.MousePosition = Raylib.GetMousePosition();
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        input.SetHeld(PlatformMouse.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetHeld(PlatformMouse.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetHeld(PlatformMouse.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        if (Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && !Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left))
        {
            input.Click(PlatformMouse.Left);
        }

        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (!pad)
        {
            return;
        }

        input.SetAxis(PadAxis.LeftX, DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)));
        input.SetAxis(PadAxis.LeftY, DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)));
        input.SetAxis(PadAxis.RightX, DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX)));
        input.SetAxis(PadAxis.RightY, DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY)));
        // Triggers rest at -1 and go to 1; the game reads 0 to 1.
        input.SetAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1) * 0.5f);
        input.SetAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1) * 0.5f);
        foreach (var (button, raylib) in PadButtons)
        {
            input.SetHeld(button, Raylib.IsGamepadButtonDown(0, raylib));
        }
    }

    private static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0 : v;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. list];
    }
}
