using System.Numerics;

namespace Fareway.Platform.Input;

/// <summary>
/// The input of the current frame. A host (the window backend, or a test) sets what is held and queues
/// presses between frames; at the start of each frame the world turns that into a snapshot with the
/// keys that went down this frame. Taps shorter than a frame are kept as presses, never lost.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] heldBefore = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] queuedPress = new bool[(int)Key.Count];
    private readonly bool[] mouseHeld = new bool[(int)MouseButton.Count];
    private readonly bool[] mouseHeldBefore = new bool[(int)MouseButton.Count];
    private readonly bool[] mousePressed = new bool[(int)MouseButton.Count];
    private readonly bool[] mouseReleased = new bool[(int)MouseButton.Count];
    private readonly bool[] queuedClick = new bool[(int)MouseButton.Count];
    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] padHeldBefore = new bool[(int)GamepadButton.Count];
    private readonly bool[] padPressed = new bool[(int)GamepadButton.Count];

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Size of the drawing area in pixels (the UI scales from its 1280x720 reference to this).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float ScrollDelta { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Whether a player stand-in (an autopilot) moves the pointer instead of the host's mouse.</summary>
    public bool PointerDriven => drivenPointer is not null;

    private Vector2? drivenPointer;
    private bool drivenLeftDown;

    // ---- what the game reads

    public bool IsHeld(Key key) => held[(int)key];

    public bool WasPressed(Key key) => pressed[(int)key];

    public bool WasReleased(Key key) => released[(int)key];

    public bool IsHeld(MouseButton button) => mouseHeld[(int)button];

    public bool WasPressed(MouseButton button) => mousePressed[(int)button];

    public bool WasReleased(MouseButton button) => mouseReleased[(int)button];

    public float Axis(GamepadAxis axis) => axes[(int)axis];

    public bool IsHeld(GamepadButton button) => padHeld[(int)button];

    public bool WasPressed(GamepadButton button) => padPressed[(int)button];

    public bool AnyKeyPressed()
    {
        foreach (var p in pressed)
        {
            if (p)
            {
                return true;
            }
        }

        return false;
    }

    // ---- what hosts and tests feed in

    public void SetHeld(Key key, bool down) => held[(int)key] = down;

    /// <summary>Queues a press for the next frame, even if the key is up again by then.</summary>
    public void Tap(Key key) => queuedPress[(int)key] = true;

    public void SetHeld(MouseButton button, bool down) => mouseHeld[(int)button] = down;

    public void Click(MouseButton button = MouseButton.Left) => queuedClick[(int)button] = true;

    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetHeld(GamepadButton button, bool down) => padHeld[(int)button] = down;

    /// <summary>
    /// Puts the pointer at <paramref name="position"/> with the left button held or not, from the next frame on
    /// and until <see cref="ReleasePointer"/>, whatever the host feeds from the real mouse: an autopilot clicks
    /// through the same pointer events a mouse makes, in a window as well as headless.
    /// </summary>
    public void DrivePointer(Vector2 position, bool leftDown)
    {
        drivenPointer = position;
        drivenLeftDown = leftDown;
    }

    /// <summary>Gives the pointer back to the host's mouse.</summary>
    public void ReleasePointer() => drivenPointer = null;

    /// <summary>Releases everything (a window losing focus; a test starting over).</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(mouseHeld);
        Array.Clear(padHeld);
        Array.Clear(axes);
    }

    internal void BeginFrame()
    {
        if (drivenPointer is { } driven)
        {
            MousePosition = driven;
            mouseHeld[(int)MouseButton.Left] = drivenLeftDown;
        }

        for (var i = 0; i < held.Length; i++)
        {
            pressed[i] = (held[i] && !heldBefore[i]) || queuedPress[i];
            released[i] = !held[i] && heldBefore[i];
            heldBefore[i] = held[i];
            queuedPress[i] = false;
        }

        for (var i = 0; i < mouseHeld.Length; i++)
        {
            mousePressed[i] = (mouseHeld[i] && !mouseHeldBefore[i]) || queuedClick[i];
            mouseReleased[i] = (!mouseHeld[i] && mouseHeldBefore[i]) || (queuedClick[i] && !mouseHeld[i]);
            mouseHeldBefore[i] = mouseHeld[i];
            queuedClick[i] = false;
        }

        for (var i = 0; i < padHeld.Length; i++)
        {
            padPressed[i] = padHeld[i] && !padHeldBefore[i];
            padHeldBefore[i] = padHeld[i];
        }
    }
}
