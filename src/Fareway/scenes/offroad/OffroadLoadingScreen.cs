using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Scenes.Menu;

namespace Fareway.Scenes.Offroad;

/// <summary>The screen shown while the off-road map is made: the game's backdrop, the scene's title, a bar, a line saying what is being made, and a way home should it fail.</summary>
public static class OffroadLoadingScreen
{
    public const string CanvasName = "Map loading UI";

    public static (SceneObject Screen, Image Bar, Text Stage, SceneObject Home) Build(World world)
    {
        var canvas = Ui.Canvas(world, CanvasName, sortOrder: 50);
        var backdrop = Ui.Panel(canvas.Object, "Backdrop", MenuKit.Night, 0);
        backdrop.Layout.Stretch();
        var title = Ui.Text(canvas.Object, "Title", "OFF-ROAD TAXI", 56, UiTheme.Accent);
        title.Bold = true;
        title.Layout.Place(Anchor.Center, new Vector2(0, -90), new Vector2(700, 80));
        var bar = Ui.FillBar(canvas.Object, "Map bar", 0f, UiTheme.Accent);
        bar.Object.Transform.Parent!.Object.Get<RectLayout>()!.Place(Anchor.Center, new Vector2(0, 10), new Vector2(560, 26));
        var stage = Ui.Text(canvas.Object, "Stage", "SHAPING THE HILLS", 22, UiTheme.PanelLight);
        stage.Layout.Place(Anchor.Center, new Vector2(0, 60), new Vector2(700, 40));
        // Shown only if the map cannot be made, so the player is never left on this screen.
        var home = Ui.Button(canvas.Object, "Home", "HOME", () => world.Scenes.Load(Mission.GameFlow.MainMenuIndex));
        home.Object.Get<RectLayout>()!.Place(Anchor.Center, new Vector2(0, 130), new Vector2(220, 64));
        home.Object.SetActive(false);
        return (canvas.Object, bar, stage, home.Object);
    }
}
