namespace Fareway.Desktop.Backend;

/// <summary>
/// The mouse buttons as an event stream reports them, press by press and release by release, so that a button
/// that went down and up again between two frames (a quick click, a touchpad tap) is seen as a click instead of
/// not at all. The window only reports the state at the end of each frame; this keeps what happened in between.
/// <list type="bullet">
/// <item>A press counts only where the window takes it (focused, the pointer over it); its release always
/// counts, so a button let go outside the window still ends the hold.</item>
/// <item>A press and its release within one frame give a quick click and leave the button up; a press whose
/// release comes in a later frame is an ordinary hold.</item>
/// </list>
/// Buttons are numbered 0 left, 1 right, 2 middle, as the game's mouse buttons are.
/// </summary>
internal sealed class ButtonTransitions
{
    public const int Buttons = 3;

    private readonly bool[] down = new bool[Buttons];
    private readonly bool[] pressedThisFrame = new bool[Buttons];
    private readonly int[] quickClicks = new int[Buttons];

    /// <summary>Starts a frame's batch of events: the quick clicks of the last one have been read.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressedThisFrame);
        Array.Clear(quickClicks);
    }

    public void Press(int button, bool accepted)
    {
        if ((uint)button >= Buttons || !accepted || down[button])
        {
            return;
        }

        down[button] = true;
        pressedThisFrame[button] = true;
    }

    public void Release(int button)
    {
        if ((uint)button >= Buttons || !down[button])
        {
            return;
        }

        down[button] = false;
        if (pressedThisFrame[button])
        {
            pressedThisFrame[button] = false;
            quickClicks[button]++;
        }
    }

    /// <summary>Whether the button is held at the end of this frame's events.</summary>
    public bool IsDown(int button) => down[button];

    /// <summary>Clicks of this frame whose press and release both fell inside it.</summary>
    public int QuickClicks(int button) => quickClicks[button];

    /// <summary>Lets every button go without a click (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(down);
        Array.Clear(pressedThisFrame);
        Array.Clear(quickClicks);
    }
}
