/*
 * Checks how InputMap turns raw device readings into the game's keys, mouse and gamepad state,
 * with no window or hardware. Most tests set fields on a FakeDevice and call Rig.Frame, which has
 * the map read the device into the world's InputState and then steps the world; the asserts look
 * at what that frame saw. A Rig keeps its device, map and world from frame to frame, so the order
 * of Frame calls matters: presses and releases are judged against the frame before. The stick and
 * trigger conversions are called directly, without a rig.
 */
using System.Numerics;
using Fareway.Desktop.Backend;
using Fareway.Platform.Core;
using Fareway.Platform.Hosting;
using Fareway.Platform.Input;
using Raylib_cs;
using PadAxis = Fareway.Platform.Input.GamepadAxis;
using PadButton = Fareway.Platform.Input.GamepadButton;
using PlatformMouse = Fareway.Platform.Input.MouseButton;

namespace Fareway.Desktop.Tests;

/// <summary>The window's input mapping, fed from a device that answers as raylib would, without a window.</summary>
public class InputMapTests
{
    /// <summary>A world whose frames start from what the mapping read off the fake device.</summary>
    private sealed class Rig
    {
        public FakeDevice Device { get; } = new();

        public InputMap Map { get; } = new();

        public World World { get; } = new();

        public InputState Input => World.Input;

        /// <summary>Reads the device and runs a frame, as the window host does.</summary>
        public void Frame()
        {
            Map.Read(Device, Input);
            // The host is new for each frame but the world is the same, so what was held in the
            // last frame still decides what counts as pressed or released in this one.
            new HeadlessHost(World).Step();
        }
    }

    [Fact]
    public void Held_keys_map_to_the_game_s_keys_and_escape_also_holds_back()
    {
        var rig = new Rig();
        rig.Device.Down.UnionWith([KeyboardKey.W, KeyboardKey.Left, KeyboardKey.Escape, KeyboardKey.F12]);

        rig.Frame();

        Assert.True(rig.Input.IsHeld(Key.W));
        Assert.True(rig.Input.IsHeld(Key.Left));
        Assert.True(rig.Input.IsHeld(Key.Escape));
        Assert.True(rig.Input.IsHeld(Key.Back));
        Assert.True(rig.Input.IsHeld(Key.F12));
        Assert.False(rig.Input.IsHeld(Key.S));
    }

    [Fact]
    public void Losing_focus_lets_go_of_everything_held_even_when_the_device_still_reports_it()
    {
        var rig = new Rig();
        rig.Device.Down.Add(KeyboardKey.W);
        rig.Device.MouseDown.Add(Raylib_cs.MouseButton.Left);
        rig.Device.Pad = true;
        rig.Device.Axes[Raylib_cs.GamepadAxis.LeftX] = 0.9f;
        rig.Device.Axes[Raylib_cs.GamepadAxis.RightTrigger] = 1f;
        rig.Device.PadDown.Add(Raylib_cs.GamepadButton.RightFaceDown);
        rig.Frame();
        Assert.True(rig.Input.IsHeld(Key.W));

        // Only the focus changes here. The key, mouse button, stick, trigger and pad button all
        // stay set on the device, so each one that reads as let go below was dropped by the
        // mapping.
        rig.Device.Focused = false;
        // A key typed while out of focus must be taken off the queue and thrown away; left there,
        // it would turn up as a press once focus came back.
        rig.Device.Queue.Enqueue((int)KeyboardKey.Space);
        rig.Frame();

        Assert.False(rig.Input.IsHeld(Key.W));
        Assert.True(rig.Input.WasReleased(Key.W));
        Assert.False(rig.Input.IsHeld(PlatformMouse.Left));
        Assert.False(rig.Input.IsHeld(PadButton.South));
        Assert.Equal(0, rig.Input.Axis(PadAxis.LeftX));
        Assert.Equal(0, rig.Input.Axis(PadAxis.RightTrigger));
        Assert.False(rig.Input.WasPressed(Key.Space));
        Assert.Empty(rig.Device.Queue);

        // Back in focus, what is really down counts again.
        rig.Device.Focused = true;
        rig.Frame();
        Assert.True(rig.Input.IsHeld(Key.W));
        // W never left the device's set, but the frame out of focus released it, so its return
        // counts as a fresh press.
        Assert.True(rig.Input.WasPressed(Key.W));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_still_a_press_and_the_host_keys_are_kept_for_the_host()
    {
        var rig = new Rig();
        foreach (var key in new[] { KeyboardKey.P, KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.F12 })
        {
            // The keys go into the queue only, never into Down, which is how a key pressed and let
            // go between two reads looks. That is why P below is pressed yet not held.
            rig.Device.Queue.Enqueue((int)key);
        }

        rig.Frame();

        Assert.True(rig.Input.WasPressed(Key.P));
        Assert.False(rig.Input.IsHeld(Key.P));
        Assert.True(rig.Input.WasPressed(Key.Escape));
        Assert.True(rig.Input.WasPressed(Key.Back));
        Assert.True(rig.Map.FullscreenPressed);
        Assert.True(rig.Map.ScreenshotPressed);

        // With the queue now empty, a second frame shows that the press and both host flags last
        // for one frame only.
        rig.Frame();
        Assert.False(rig.Input.WasPressed(Key.P));
        Assert.False(rig.Map.FullscreenPressed);
        Assert.False(rig.Map.ScreenshotPressed);
    }

    [Fact]
    public void Unknown_key_codes_are_skipped_and_an_endless_queue_cannot_hold_up_the_frame()
    {
        var rig = new Rig();
        // Two codes that the test expects to be passed over stand ahead of D, so D is seen only if
        // reading goes on after them.
        rig.Device.Queue.Enqueue(5000);
        rig.Device.Queue.Enqueue((int)KeyboardKey.KpAdd);
        rig.Device.Queue.Enqueue((int)KeyboardKey.D);
        rig.Frame();
        Assert.True(rig.Input.WasPressed(Key.D));
        Assert.Equal(Key.None, rig.Map.KeyOf(5000));
        Assert.Equal(Key.None, rig.Map.KeyOf(-1));

        // With Endless set the device never answers 0, the sign of an empty queue, so only the cap
        // can end the loop. The counter is cleared first, to count the reads of this frame alone.
        rig.Device.Endless = (int)KeyboardKey.A;
        rig.Device.QueueReads = 0;
        rig.Frame();
        Assert.True(rig.Input.WasPressed(Key.A));
        Assert.Equal(InputMap.MaxPressesPerFrame, rig.Device.QueueReads);
    }

    [Fact]
    public void The_mouse_is_copied_and_without_an_event_stream_its_buttons_follow_the_state_at_each_frame()
    {
        // Stream stays null, so PollButtonEvents returns null and the buttons have to come from
        // IsMouseDown.
        var rig = new Rig();
        rig.Device.MouseDown.Add(Raylib_cs.MouseButton.Left);
        rig.Device.Mouse = new Vector2(320, 200);
        rig.Device.Wheel = -1;
        rig.Device.Screen = new Vector2(1600, 900);

        rig.Frame();

        Assert.True(rig.Input.WasPressed(PlatformMouse.Left));
        Assert.True(rig.Input.IsHeld(PlatformMouse.Left));
        Assert.Equal(new Vector2(320, 200), rig.Input.MousePosition);
        Assert.Equal(-1, rig.Input.ScrollDelta);
        Assert.Equal(new Vector2(1600, 900), rig.Input.ScreenSize);

        rig.Device.MouseDown.Clear();
        rig.Frame();
        Assert.True(rig.Input.WasReleased(PlatformMouse.Left));
    }

    /// <summary>What a frame's batch of button events does to the game's buttons: (press?, button) in arrival order.</summary>
    public static TheoryData<string, (bool Press, int Button)[][], bool[], bool[], bool[]> ButtonStreams => new()
    {
        { "a click inside one frame", [[(true, 0), (false, 0)], []], [false, false], [true, false], [true, false] },
        { "a hold over two frames", [[(true, 0)], [(false, 0)]], [true, false], [true, false], [false, true] },
        { "release, then press again, inside one frame", [[(true, 0)], [(false, 0), (true, 0)], [(false, 0)]], [true, true, false], [true, false, false], [false, false, true] },
        { "a release with no press seen", [[(false, 0)]], [false], [false], [false] },
        { "a right click inside one frame", [[(true, 1), (false, 1)]], [false], [false], [false] },
    };

    /// <summary>
    /// Each row gives one batch of events per frame and, for the left button, one expected value
    /// per frame, so the three arrays must be as long as the batches. In the third row the second
    /// batch is a release and a new press: the button is held at both ends of that frame, so
    /// neither a press nor a release shows, and the release shows in the third frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonStreams))]
    public void With_an_event_stream_every_press_and_release_between_frames_counts_once(
        string _, (bool Press, int Button)[][] frames, bool[] heldAfterEach, bool[] pressedInEach, bool[] releasedInEach)
    {
        var rig = new Rig();
        // One stream serves all the frames of a row, so a press in one batch is still held when
        // the next batch brings its release.
        rig.Device.Stream = new ButtonTransitions();
        for (var i = 0; i < frames.Length; i++)
        {
            rig.Device.Events.AddRange(frames[i]);
            rig.Frame();
            Assert.Equal(heldAfterEach[i], rig.Input.IsHeld(PlatformMouse.Left));
            Assert.Equal(pressedInEach[i], rig.Input.WasPressed(PlatformMouse.Left));
            Assert.Equal(releasedInEach[i], rig.Input.WasReleased(PlatformMouse.Left));
        }
    }

    [Fact]
    public void A_right_click_inside_one_frame_presses_the_right_button_only()
    {
        var rig = new Rig();
        rig.Device.Stream = new ButtonTransitions();
        // Button 1 is the right button and 0 the left. The rows above look only at the left, so
        // this test shows where the click does land.
        rig.Device.Events.AddRange([(true, 1), (false, 1)]);
        rig.Frame();
        Assert.True(rig.Input.WasPressed(PlatformMouse.Right));
        Assert.True(rig.Input.WasReleased(PlatformMouse.Right));
        Assert.False(rig.Input.WasPressed(PlatformMouse.Left));
    }

    [Fact]
    public void A_press_outside_the_window_or_out_of_focus_is_not_taken_and_focus_loss_ends_a_hold()
    {
        var rig = new Rig();
        rig.Device.Stream = new ButtonTransitions();
        // The window has focus here and only the cursor is off it, so the press is refused for
        // that reason alone.
        rig.Device.CursorOn = false;
        rig.Device.Events.AddRange([(true, 0), (false, 0)]);
        rig.Frame();
        Assert.False(rig.Input.WasPressed(PlatformMouse.Left));

        rig.Device.CursorOn = true;
        rig.Device.Events.Add((true, 0));
        rig.Frame();
        Assert.True(rig.Input.IsHeld(PlatformMouse.Left));

        // Let go in another window: the hold ends when focus goes, and the late release clicks nothing.
        rig.Device.Focused = false;
        rig.Frame();
        Assert.False(rig.Input.IsHeld(PlatformMouse.Left));
        rig.Device.Focused = true;
        // The hold already ended with the focus, so this release has nothing left to end and must
        // not show as a second one.
        rig.Device.Events.Add((false, 0));
        rig.Frame();
        Assert.False(rig.Input.WasPressed(PlatformMouse.Left));
        Assert.False(rig.Input.WasReleased(PlatformMouse.Left));
    }

    /// <summary>
    /// The dead zone ends at 0.15: a reading of -0.149 gives 0, while 0.15 comes through as it is,
    /// not rescaled from the edge. Beyond full travel, 1.3 is cut to 1, and NaN reads as centred.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.149f, 0f)]
    [InlineData(0.15f, 0.15f)]
    [InlineData(-0.6f, -0.6f)]
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_read_centred_inside_the_dead_zone(float raw, float expected)
    {
        Assert.Equal(expected, InputMap.Stick(raw), 5);
    }

    /// <summary>
    /// The range from -1 to 1 is moved to 0 to 1 as (raw + 1) / 2, so 0 gives 0.5, and overshoot is
    /// cut at both ends. Infinity reads as 0, at rest, and not as a full pull.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.2f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Triggers_resting_at_minus_one_read_from_zero_to_one(float raw, float expected)
    {
        Assert.Equal(expected, InputMap.Trigger(raw), 5);
    }

    [Fact]
    public void The_first_gamepad_maps_its_sticks_triggers_and_buttons_and_nothing_without_one()
    {
        // Axes and a button are set while no pad is connected, so the first frame shows that they
        // are ignored.
        var rig = new Rig();
        rig.Device.Axes[Raylib_cs.GamepadAxis.LeftX] = -0.5f;
        rig.Device.Axes[Raylib_cs.GamepadAxis.LeftTrigger] = -1f;
        rig.Device.Axes[Raylib_cs.GamepadAxis.RightTrigger] = 0.6f;
        rig.Device.PadDown.Add(Raylib_cs.GamepadButton.RightFaceRight);
        rig.Frame();
        Assert.False(rig.Input.GamepadConnected);
        Assert.Equal(0, rig.Input.Axis(PadAxis.LeftX));

        rig.Device.Pad = true;
        rig.Frame();
        Assert.True(rig.Input.GamepadConnected);
        Assert.Equal(-0.5f, rig.Input.Axis(PadAxis.LeftX), 5);
        Assert.Equal(0f, rig.Input.Axis(PadAxis.LeftTrigger), 5);
        // (0.6 + 1) / 2 = 0.8.
        Assert.Equal(0.8f, rig.Input.Axis(PadAxis.RightTrigger), 5);
        Assert.True(rig.Input.IsHeld(PadButton.East));
        // The button was down before the pad appeared, and it counts as pressed in the first frame
        // that has a pad.
        Assert.True(rig.Input.WasPressed(PadButton.East));
    }

    /// <summary>Answers as raylib would, from what the test sets.</summary>
    private sealed class FakeDevice : IInputDevice
    {
        public bool Focused = true;
        public HashSet<KeyboardKey> Down = [];
        public Queue<int> Queue = new();
        /// <summary>
        /// When set, NextKeyPressed gives this code on every call and leaves Queue untouched.
        /// </summary>
        public int? Endless;
        /// <summary>
        /// Counts every call to NextKeyPressed, including those that find nothing.
        /// </summary>
        public int QueueReads;
        public Vector2 Screen = new(1280, 720);
        public Vector2 Mouse;
        public float Wheel;
        public HashSet<Raylib_cs.MouseButton> MouseDown = [];
        public bool CursorOn = true;

        /// <summary>The display server's button event stream, or null for a device that has none.</summary>
        public ButtonTransitions? Stream;
        /// <summary>
        /// Transitions waiting for the next poll, in arrival order. A poll with a Stream empties
        /// the list; without one they stay.
        /// </summary>
        public List<(bool Press, int Button)> Events = [];
        public bool Pad;
        public Dictionary<Raylib_cs.GamepadAxis, float> Axes = [];
        public HashSet<Raylib_cs.GamepadButton> PadDown = [];

        public bool IsWindowFocused => Focused;

        public Vector2 ScreenSize => Screen;

        public Vector2 MousePosition => Mouse;

        public float MouseWheel => Wheel;

        public bool IsGamepadAvailable => Pad;

        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);

        public int NextKeyPressed()
        {
            QueueReads++;
            // 0 means that no key is waiting, as in raylib.
            return Endless ?? (Queue.Count > 0 ? Queue.Dequeue() : 0);
        }

        public bool IsMouseDown(Raylib_cs.MouseButton button) => MouseDown.Contains(button);

        public bool IsCursorOnScreen => CursorOn;

        public ButtonTransitions? PollButtonEvents(bool windowTakesPresses)
        {
            if (Stream is null)
            {
                return null;
            }

            Stream.BeginFrame();
            foreach (var (press, button) in Events)
            {
                if (press)
                {
                    // Only a press is told whether the window takes it; a release is always passed
                    // on, wherever the cursor is.
                    Stream.Press(button, windowTakesPresses);
                }
                else
                {
                    Stream.Release(button);
                }
            }

            // Cleared so that an event is replayed in one frame only.
            Events.Clear();
            return Stream;
        }

        /// <summary>
        /// A trigger the test has not set rests at -1, which maps to 0; a default of 0 would read
        /// as half pulled.
        /// </summary>
        public float GamepadAxis(Raylib_cs.GamepadAxis axis) => Axes.GetValueOrDefault(axis, axis is Raylib_cs.GamepadAxis.LeftTrigger or Raylib_cs.GamepadAxis.RightTrigger ? -1f : 0f);

        public bool IsGamepadButtonDown(Raylib_cs.GamepadButton button) => PadDown.Contains(button);

    }
}
