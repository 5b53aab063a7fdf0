/*
 * Opens a real race level with no autopilot, sets a window size, lets the HUD come in and
 * recomputes the layout. The boxes that are active are then reduced to bounds on the canvas and
 * compared with the canvas edges and with each other. Positions are in canvas units, not window
 * pixels, so the canvas size is read back from the layout.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Tests.Race;

/// <summary>The race HUD at window sizes of every common shape: what the race adds keeps apart from the level HUD's boxes and from each other, inside the window.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RaceHudLayoutTests
{
    private static readonly string[] Boxes =
    [
        "Play panel/Time box", "Play panel/Target", "Play panel/Map frame", "Play panel/Wallet", "Play panel/Pause button", "Play panel/Speed box",
        "Play panel/Rival target", "Play panel/Race status", "Play panel/Rival view", "Play panel/More games",
        "driveControls/Steer left", "driveControls/Steer right", "driveControls/Accelerator", "driveControls/Brake",
        "Brief/Info panel",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    [InlineData(720, 1280)]
    public void The_race_boxes_keep_apart_from_the_level_hud(int width, int height)
    {
        var run = new RaceRun(level: 3, autopilot: false);
        run.Game.World.Input.ScreenSize = new Vector2(width, height);
        run.Settle();
        var ui = run.Game.World.GetSystem<UiSystem>();
        ui.UpdateLayout();

        // Inactive boxes are dropped here, so a box hidden at this level is not checked.
        var shown = Boxes.Select(path => run.Game.Widget("HUD/" + path)).Where(b => b.ActiveInHierarchy).ToList();
        // Without this, a brief that had not come in would be left out of the comparison
        // unnoticed.
        Assert.Contains(shown, b => b.Name == "Info panel");
        var canvas = shown[0].Get<RectLayout>()!.Canvas!.Size;
        for (var i = 0; i < shown.Count; i++)
        {
            var a = Bounds(shown[i]);
            Assert.True(a.Min.X >= -0.5f && a.Min.Y >= -0.5f && a.Max.X <= canvas.X + 0.5f && a.Max.Y <= canvas.Y + 0.5f, $"{width}x{height}: {shown[i].Name} {a} leaves the {canvas} canvas");
            for (var j = i + 1; j < shown.Count; j++)
            {
                var b = Bounds(shown[j]);
                // Half a unit of overlap is allowed: a box ending at 100 and one starting at 99.6
                // pass, since 99.6 is not below 99.5.
                var overlap = a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;
                Assert.False(overlap, $"{width}x{height}: {shown[i].Name} {a} overlaps {shown[j].Name} {b}");
            }
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject box)
    {
        // Taking the extremes of all four corners gives the enclosing upright box even if the
        // layout is turned.
        var (a, b, c, d) = box.Get<RectLayout>()!.CanvasCorners();
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
