using Fareway.Platform.Input;
using Raylib_cs;
using PadAxis = Fareway.Platform.Input.GamepadAxis;
using PadButton = Fareway.Platform.Input.GamepadButton;
using PlatformMouse = Fareway.Platform.Input.MouseButton;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Turns what the window's input device reports into the world's input state once a frame:
/// <list type="bullet">
/// <item>While the window is not focused nothing is held (a key let go in another window never reaches
/// this one, so it would stay down), and the keys that went down meanwhile are dropped.</item>
/// <item>The device's queue of keys that went down is read whole, so a tap shorter than a frame is still a
/// press; Esc also presses Back, F11 and F12 are kept for the host (full screen, screenshot).</item>
/// <item>The mouse buttons follow the device's stream of presses and releases where it has one, so a click
/// that went down and up within one frame is kept as a click; elsewhere they follow the state at each frame.</item>
/// <item>The sticks read 0 inside a dead zone; the triggers, which rest at -1, read 0 to 1.</item>
/// </list>
/// </summary>
internal sealed class InputMap
{
    /// <summary>Stick values nearer the centre than this read as centred (a resting stick is never quite at 0).</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>The most keys read from the press queue in one frame (the device's queue is short; this only guards the loop).</summary>
    public const int MaxPressesPerFrame = 64;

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

    private static readonly (PlatformMouse Button, Raylib_cs.MouseButton Raylib)[] MouseButtons =
    [
        (PlatformMouse.Left, Raylib_cs.MouseButton.Left), (PlatformMouse.Right, Raylib_cs.MouseButton.Right), (PlatformMouse.Middle, Raylib_cs.MouseButton.Middle),
    ];

    private static readonly (PadAxis Axis, Raylib_cs.GamepadAxis Raylib)[] Sticks =
    [
        (PadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX), (PadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (PadAxis.RightX, Raylib_cs.GamepadAxis.RightX), (PadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
    ];

    private readonly Key[] byRaylib = new Key[512];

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

    public void Read(IInputDevice device, InputState input)
    {
        FullscreenPressed = false;
        ScreenshotPressed = false;
        input.ScreenSize = device.ScreenSize;
        input.MousePosition = device.MousePosition;

        if (!device.IsWindowFocused)
        {
            input.ReleaseAll();
            input.ScrollDelta = 0;
            input.GamepadConnected = false;
            device.PollButtonEvents(windowTakesPresses: false)?.ReleaseAll();
            for (var i = 0; i < MaxPressesPerFrame && device.NextKeyPressed() != 0; i++)
            {
            }

            return;
        }

        foreach (var (key, raylib) in Keys)
        {
            input.SetHeld(key, device.IsKeyDown(raylib));
        }

        input.SetHeld(Key.Back, device.IsKeyDown(KeyboardKey.Escape));
        ReadPresses(device, input);

        input.ScrollDelta = device.MouseWheel;
        var events = device.PollButtonEvents(windowTakesPresses: device.IsCursorOnScreen);
        foreach (var (button, raylib) in MouseButtons)
        {
            if (events is null)
            {
                input.SetHeld(button, device.IsMouseDown(raylib));
                continue;
            }

            input.SetHeld(button, events.IsDown((int)button));
            if (events.QuickClicks((int)button) > 0)
            {
                input.Click(button);
            }
        }

        var pad = device.IsGamepadAvailable;
        input.GamepadConnected = pad;
        if (!pad)
        {
            return;
        }

        foreach (var (axis, raylib) in Sticks)
        {
            input.SetAxis(axis, Stick(device.GamepadAxis(raylib)));
        }

        input.SetAxis(PadAxis.LeftTrigger, Trigger(device.GamepadAxis(Raylib_cs.GamepadAxis.LeftTrigger)));
        input.SetAxis(PadAxis.RightTrigger, Trigger(device.GamepadAxis(Raylib_cs.GamepadAxis.RightTrigger)));
        foreach (var (button, raylib) in PadButtons)
        {
            input.SetHeld(button, device.IsGamepadButtonDown(raylib));
        }
    }

    /// <summary>A stick's value with its dead zone: 0 nearer the centre than <see cref="StickDeadZone"/>, else as read.</summary>
    public static float Stick(float raw) => !float.IsFinite(raw) || MathF.Abs(raw) < StickDeadZone ? 0 : Math.Clamp(raw, -1f, 1f);

    /// <summary>A trigger from raylib's -1 (at rest) to 1 (pulled full), as 0 to 1.</summary>
    public static float Trigger(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1) * 0.5f, 0f, 1f) : 0f;

    /// <summary>The game's key for a raylib key code, or <see cref="Key.None"/>.</summary>
    public Key KeyOf(int code) => code > 0 && code < byRaylib.Length ? byRaylib[code] : Key.None;

    private void ReadPresses(IInputDevice device, InputState input)
    {
        // The press queue keeps taps shorter than a frame.
        for (var i = 0; i < MaxPressesPerFrame; i++)
        {
            var code = device.NextKeyPressed();
            if (code == 0)
            {
                break;
            }

            var key = KeyOf(code);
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
    }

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
