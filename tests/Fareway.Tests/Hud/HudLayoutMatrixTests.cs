using System.Numerics;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Tests.Hud;

/// <summary>
/// The level HUD laid out at window sizes of every common shape (16:9, 21:9, 32:9, 4:3, portrait, the
/// smallest window) with each steering style: nothing shown overlaps anything else shown, nothing leaves
/// the window, no caption shows on or through an open panel, an open panel leaves the countdown, map,
/// target, wallet and speed in view, the crossed-out speaker of a muted game keeps clear of them all, and at window sizes the desktop allows the
/// smallest text is still readable.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HudLayoutMatrixTests
{
    /// <summary>Pixels the smallest text must be tall to be read.</summary>
    private const float ReadablePixels = 10;

    private static readonly (int Width, int Height)[] Sizes =
    [
        (1280, 720), (1920, 1080), (2560, 1080), (3440, 1440), (3840, 1080), (5120, 1440),
        (1024, 768), (1600, 1200), (500, 1100), (720, 1280), (1080, 1920), (800, 450), (UiCanvas.SmallestWindowWidth, UiCanvas.SmallestWindowHeight),
    ];

    /// <summary>The boxes of the driving HUD: the play panel's and the driving controls' parts, the brief and the notices.</summary>
    private static readonly string[] DrivingBoxes =
    [
        "Play panel/Time box", "Play panel/Target", "Play panel/Map frame", "Play panel/Wallet", "Play panel/Pause button", "Play panel/Speed box",
        "driveControls/Steering wheel", "driveControls/Steer left", "driveControls/Steer right", "driveControls/Tilt hint",
        "driveControls/Accelerator", "driveControls/Brake",
        "Brief/Info panel", "Notices/Crash", "Notices/HumanDead", "Notices/driver", MuteKey.IconName,
    ];

    /// <summary>What a paused or finished player still reads: the countdown, the map, the target, the wallet and the speed.</summary>
    private static readonly string[] Readouts =
    [
        "Play panel/Time box", "Play panel/Target", "Play panel/Map frame", "Play panel/Wallet", "Play panel/Pause button", "Play panel/Speed box",
    ];

    private static readonly string[] Captions = ["Brief/Info panel", "Notices/Crash", "Notices/HumanDead", "Notices/driver"];

    public static TheoryData<int, int, SteeringStyle> Matrix()
    {
        var data = new TheoryData<int, int, SteeringStyle>();
        foreach (var (width, height) in Sizes.Distinct())
        {
            foreach (var style in Enum.GetValues<SteeringStyle>())
            {
                data.Add(width, height, style);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void The_driving_hud_and_the_pause_panel_keep_apart(int width, int height, SteeringStyle style)
    {
        var level = new HudAtSize(width, height, style);

        // The opening: the controls, the brief and the play panel come in; nothing crosses on the way.
        while (level.Game.Host.Elapsed < GamePlayLevel.OpeningSeconds)
        {
            level.Game.Step();
            AssertApart(level, DrivingBoxes, inside: false);
        }

        Assert.True(level.Shown("Brief/Info panel"), "the brief is up during the opening");
        Assert.True(level.Shown(MuteKey.IconName), "the mute icon is up");
        var taxi = TaxiOnCanvas(level);
        var brief = Bounds(level.Box("Brief/Info panel"));
        Assert.False(Overlap(taxi, brief), $"{level}: the brief {Describe(brief)} covers the taxi {Describe(taxi)}");
        AssertApart(level, DrivingBoxes, inside: true);
        AssertReadable(level);

        foreach (var notice in new[] { "Notices/Crash", "Notices/HumanDead", "Notices/driver" })
        {
            level.Box(notice).SetActive(true);
            level.Game.Step();
            AssertApart(level, DrivingBoxes, inside: true);
            level.Box(notice).SetActive(false);
        }

        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        AssertPanel(level, "Pause panel");
        level.Box("Notices/driver").SetActive(true);
        level.Game.Step();
        AssertPanel(level, "Pause panel");
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void The_end_panels_fit_and_cover_no_caption(int width, int height, SteeringStyle style)
    {
        foreach (var (won, panel) in new[] { (true, "Level complete panel"), (false, "Level failed panel") })
        {
            var level = new HudAtSize(width, height, style);
            level.Game.StepSeconds(GamePlayLevel.OpeningSeconds);
            gamePlay.iswin = won;
            level.Game.Press(level.Level.Mission.levelComplete);
            level.Game.StepSeconds(1);
            AssertPanel(level, panel);
        }
    }

    private static void AssertPanel(HudAtSize level, string name)
    {
        var panel = level.Box(name);
        Assert.True(level.Shown(name), $"{name} is up");
        var bounds = Bounds(panel);
        var canvas = level.Canvas.Size;
        Assert.True(Inside(bounds, canvas), $"{level}: {name} {Describe(bounds)} leaves the {canvas} canvas");

        var parts = Children(panel).Where(c => level.Visible(c)).ToList();
        for (var i = 0; i < parts.Count; i++)
        {
            Assert.True(Inside(Bounds(parts[i]), canvas), $"{level}: {name}/{parts[i].Name} leaves the canvas");
            for (var j = i + 1; j < parts.Count; j++)
            {
                Assert.False(Overlap(Bounds(parts[i]), Bounds(parts[j])), $"{level}: {name}/{parts[i].Name} overlaps {name}/{parts[j].Name}");
            }
        }

        foreach (var caption in Captions)
        {
            Assert.False(level.Shown(caption) && Overlap(Bounds(level.Box(caption)), bounds), $"{level}: {caption} shows on the {name}");
        }

        foreach (var readout in Readouts.Where(level.Shown))
        {
            var covered = Bounds(level.Box(readout));
            Assert.False(Overlap(covered, bounds), $"{level}: {name} {Describe(bounds)} covers {readout} {Describe(covered)}");
        }

        AssertApart(level, DrivingBoxes, inside: true);
        AssertReadable(level);
    }

    private static void AssertApart(HudAtSize level, string[] boxes, bool inside)
    {
        var shown = boxes.Where(level.Shown).ToList();
        var canvas = level.Canvas.Size;
        for (var i = 0; i < shown.Count; i++)
        {
            var a = Bounds(level.Box(shown[i]));
            if (inside)
            {
                Assert.True(Inside(a, canvas), $"{level}: {shown[i]} {Describe(a)} leaves the {canvas} canvas");
            }

            for (var j = i + 1; j < shown.Count; j++)
            {
                var b = Bounds(level.Box(shown[j]));
                Assert.False(Overlap(a, b), $"{level} at {level.Game.Host.Elapsed:F2} s: {shown[i]} {Describe(a)} overlaps {shown[j]} {Describe(b)}");
            }
        }
    }

    /// <summary>Every text shown is at least <see cref="ReadablePixels"/> tall, at window sizes the desktop allows.</summary>
    private static void AssertReadable(HudAtSize level)
    {
        if (level.Width < UiCanvas.SmallestWindowWidth || level.Height < UiCanvas.SmallestWindowHeight)
        {
            return;
        }

        foreach (var widget in level.World.GetSystem<UiSystem>().DrawList)
        {
            if (widget is Text { Value.Length: > 0 } text && text.DrawColor.A > 0.01f && text.Layout.Canvas == level.Canvas)
            {
                var m = text.Layout.LocalToCanvas;
                var pixels = text.FontSize * level.Canvas.ScaleFactor * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
                Assert.True(pixels >= ReadablePixels - 0.01f, $"{level}: '{text.Value}' ({text.Object.Name}) is {pixels:F1} px tall");
            }
        }
    }

    /// <summary>The box on the canvas around the taxi as the chase camera shows it: its body from the wheels to the roof sign.</summary>
    private static (float X, float Y, float W, float H) TaxiOnCanvas(HudAtSize level)
    {
        var camera = level.World.Find("Main camera")!.Get<Camera>()!;
        var car = level.Level.Car.Transform;
        var screen = level.World.Input.ScreenSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            foreach (var y in new[] { 0f, 1.9f })
            {
                foreach (var z in new[] { -2.3f, 2.3f })
                {
                    var point = car.Position + car.Right * x + Vector3.UnitY * y + car.Forward * z;
                    var at = camera.WorldToScreen(point, screen, out var inFront) / level.Canvas.ScaleFactor;
                    Assert.True(inFront, $"{level}: the taxi is behind the camera");
                    min = Vector2.Min(min, at);
                    max = Vector2.Max(max, at);
                }
            }
        }

        return (min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static IEnumerable<SceneObject> Children(SceneObject parent)
    {
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            yield return parent.Transform.GetChild(i).Object;
        }
    }

    private static (float X, float Y, float W, float H) Bounds(SceneObject obj) => obj.Get<RectLayout>()!.CanvasBounds();

    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        const float slack = 0.5f;
        return a.X + a.W > b.X + slack && b.X + b.W > a.X + slack && a.Y + a.H > b.Y + slack && b.Y + b.H > a.Y + slack;
    }

    private static bool Inside((float X, float Y, float W, float H) a, Vector2 canvas) =>
        a.X >= -0.5f && a.Y >= -0.5f && a.X + a.W <= canvas.X + 0.5f && a.Y + a.H <= canvas.Y + 0.5f;

    private static string Describe((float X, float Y, float W, float H) r) => $"[{r.X:F0},{r.Y:F0} {r.W:F0}x{r.H:F0}]";

    /// <summary>The level at one window size and steering style.</summary>
    private sealed class HudAtSize
    {
        public HudAtSize(int width, int height, SteeringStyle style)
        {
            (Width, Height, Style) = (width, height, style);
            Level = new GamePlayLevel(width: width, height: height, style: style, settle: false);

            // Muted, as a player who pressed M last time starts: the speaker icon is up beside everything else.
            Level.World.Input.Tap(Key.M);
            Canvas = Game.Widget("HUD").Get<UiCanvas>()!;
        }

        public int Width { get; }

        public int Height { get; }

        public SteeringStyle Style { get; }

        public GamePlayLevel Level { get; }

        public GameWorld Game => Level.Game;

        public World World => Level.World;

        public UiCanvas Canvas { get; }

        public SceneObject Box(string path) => Game.Widget("HUD/" + path);

        /// <summary>Shown: active, and not faded out (a group's opacity, or a widget's own colour).</summary>
        public bool Shown(string path)
        {
            var root = Game.World.Find("HUD")!;
            var obj = root;
            foreach (var name in path.Split('/'))
            {
                obj = obj.FindChild(name);
                if (obj is null)
                {
                    return false;
                }
            }

            return Visible(obj);
        }

        public bool Visible(SceneObject obj)
        {
            if (!obj.ActiveInHierarchy)
            {
                return false;
            }

            var layout = obj.Get<RectLayout>()!;
            if (layout.GroupAlpha <= 0.01f)
            {
                return false;
            }

            return obj.Get<Widget>() is not { } widget || widget.DrawColor.A > 0.01f || obj.Transform.ChildCount > 0;
        }

        public override string ToString() => $"{Width}x{Height} {Style}";
    }
}
