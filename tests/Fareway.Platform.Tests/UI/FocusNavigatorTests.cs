/*
 * Checks moving the focus between controls by keys, gamepad and stick, and how the focused control
 * and its panel react. Each test builds its own Scene with two overlapping panels, feeds input
 * into the world and steps frames, since input takes effect when a frame runs. Results are read
 * from the UI system's focus, the list of pressed names and the count of back actions. Which panel
 * is in front decides where the keys go.
 */
using System.Numerics;
using Fareway.Platform.Input;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

public class FocusNavigatorTests
{
    /// <summary>
    /// A panel with a 3x2 grid of buttons (a1 a2 a3 over b1 b2 b3) and a slider under them, and behind it a
    /// second panel with one button, drawn first, so the grid's panel is the front one.
    /// </summary>
    private sealed class Scene
    {
        public readonly TestWorld T = new();
        public readonly List<string> Pressed = [];
        public readonly FocusScope Front;
        public readonly FocusScope Behind;
        public readonly Slider Slider;
        public int Backs;

        public Scene()
        {
            var canvas = Ui.Canvas(T.World, "Canvas");
            var behind = Ui.Panel(canvas.Object, "Behind");
            behind.Layout.Stretch();
            Behind = behind.Object.Add<FocusScope>();
            // Its press is recorded too, so a key that leaks to the panel behind shows up in
            // Pressed.
            Ui.Button(behind.Object, "Hidden", "H", () => Pressed.Add("hidden")).Layout.Place(Anchor.TopLeft, new Vector2(10, 10), new Vector2(50, 50));

            var panel = Ui.Panel(canvas.Object, "Front");
            panel.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(800, 500));
            Front = panel.Object.Add<FocusScope>();
            Front.OnBack.AddListener(() => Backs++);
            for (var row = 0; row < 2; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    // A fresh local in each pass gives every press handler its own name; the loop
                    // variables are shared by all passes.
                    var name = (row == 0 ? "a" : "b") + (col + 1);
                    Ui.Button(panel.Object, name, name, () => Pressed.Add(name)).Layout.Place(Anchor.TopLeft, new Vector2(50 + 250 * col, 50 + 150 * row), new Vector2(200, 100));
                }
            }

            Slider = Ui.Slider(panel.Object, "Slider", 0, 1, 0.5f);
            Slider.Layout.Place(Anchor.TopLeft, new Vector2(300, 400), new Vector2(200, 30));
            T.Step(2);
        }

        public Selectable? Focused => T.World.GetSystem<UiSystem>().Focused;

        public string? FocusedName => Focused?.Object.Name;

        /// <summary>
        /// Taps a key and runs the one frame that handles it, so the result can be checked straight
        /// after.
        /// </summary>
        public void Tap(Key key)
        {
            T.World.Input.Tap(key);
            T.Step();
        }
    }

    [Fact]
    public void The_first_arrow_focuses_the_front_panels_first_button_and_the_next_ones_move_to_the_nearest_that_way()
    {
        var s = new Scene();
        Assert.Null(s.Focused);
        s.Tap(Key.Right);
        Assert.Equal("a1", s.FocusedName);
        // The third Right finds nothing beyond a3 and stays there instead of wrapping round. The
        // slider sits under the middle column, so Down from b2 reaches it and Up returns to b2.
        var expected = new (Key Key, string Name)[] { (Key.Right, "a2"), (Key.Right, "a3"), (Key.Right, "a3"), (Key.Down, "b3"), (Key.Left, "b2"), (Key.Down, "Slider"), (Key.Up, "b2"), (Key.Up, "a2") };
        foreach (var (key, name) in expected)
        {
            s.Tap(key);
            Assert.Equal(name, s.FocusedName);
        }

        // The focused button shows the hovered look once a further frame has run.
        s.T.Step();
        Assert.Equal(SelectableState.Hovered, s.Focused!.State);
    }

    [Fact]
    public void Enter_and_the_pads_a_press_the_focused_button_and_b_backspace_run_the_panels_back()
    {
        var s = new Scene();
        s.Tap(Key.Down);
        s.Tap(Key.Enter);
        Assert.Equal(["a1"], s.Pressed);
        // The button is held for one frame and released in the next, and the two frames together
        // must count as one press.
        s.T.World.Input.SetHeld(GamepadButton.South, true);
        s.T.Step();
        s.T.World.Input.SetHeld(GamepadButton.South, false);
        s.T.Step();
        Assert.Equal(["a1", "a1"], s.Pressed);

        s.Tap(Key.Backspace);
        s.Tap(Key.Escape);
        // East stays held from here on, yet the count remains 3 in the later frame: holding it
        // does not repeat the back action.
        s.T.World.Input.SetHeld(GamepadButton.East, true);
        s.T.Step();
        Assert.Equal(3, s.Backs);
        s.Front.EscapeGoesBack = false;
        s.Tap(Key.Escape);
        Assert.Equal(3, s.Backs);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_by_a_twentieth()
    {
        var s = new Scene();
        s.T.World.GetSystem<UiSystem>().Focused = s.Slider;
        // Up leaves the slider for b2 and Down comes back, while Left and Right below change its
        // value and keep the focus.
        s.Tap(Key.Up);
        s.Tap(Key.Down);
        Assert.Same(s.Slider, s.Focused);
        s.Tap(Key.Right);
        // A twentieth of the range 0 to 1 is 0.05, so 0.5 becomes 0.55, and two steps back make
        // 0.45.
        Assert.Equal(0.55f, s.Slider.Value, 4);
        s.Tap(Key.Left);
        s.Tap(Key.Left);
        Assert.Equal(0.45f, s.Slider.Value, 4);
    }

    [Fact]
    public void A_panel_that_comes_to_the_front_takes_keys_from_the_next_frame_on_and_a_hidden_button_loses_the_focus()
    {
        var s = new Scene();
        s.Front.Object.SetActive(false);
        s.T.Step();
        s.T.World.Input.Tap(Key.Enter);
        // The panel returns in the same frame as the Enter tap, and that key must reach neither
        // panel.
        s.Front.Object.SetActive(true);
        s.T.Step();
        Assert.Empty(s.Pressed);
        Assert.Equal(0, s.Backs);

        s.Tap(Key.Down);
        Assert.Equal("a1", s.FocusedName);
        s.T.World.Find("a1")!.SetActive(false);
        s.T.Step();
        Assert.Null(s.Focused);

        s.Front.Object.SetActive(false);
        // This frame lets the panel behind become the front one; a key tapped together with the
        // change would be dropped, as above.
        s.T.Step();
        s.Tap(Key.Down);
        Assert.Equal("Hidden", s.FocusedName);
    }

    [Fact]
    public void The_stick_moves_once_per_push_and_the_mouse_hides_the_frame()
    {
        var s = new Scene();
        var input = s.T.World.Input;
        s.Tap(Key.Down);
        input.SetAxis(GamepadAxis.LeftX, 0.8f);
        // Five frames of a held stick move the focus one button, not five.
        s.T.Step(5);
        Assert.Equal("a2", s.FocusedName);
        // Falling back to 0.1 counts as letting go, so the stick need not reach exactly zero
        // before the next push.
        input.SetAxis(GamepadAxis.LeftX, 0.1f);
        s.T.Step();
        input.SetAxis(GamepadAxis.LeftX, 0.8f);
        s.T.Step();
        Assert.Equal("a3", s.FocusedName);

        var navigator = s.T.World.GetSystem<FocusNavigator>();
        Assert.True(navigator.FrameShown);
        s.T.Step();
        Assert.True(s.T.World.Find("Focus frame")!.ActiveSelf);
        input.MousePosition = new Vector2(5, 5);
        s.T.Step();
        Assert.False(navigator.FrameShown);
    }
}
