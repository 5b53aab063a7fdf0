using System.Numerics;
using Fareway.Menus;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Scenes.Menu;

namespace Fareway.Scenes;

/// <summary>Builds the loading screen that forwards to the menu: the animated word on the game's backdrop, and the two-second forwarder.</summary>
public static class LoadingScene
{
    public static void Build(World world)
    {
        var canvas = Ui.Canvas(world, "Loading UI");
        var backdrop = Ui.Panel(canvas.Object, "Backdrop", MenuKit.Night, 0);
        backdrop.Layout.Stretch();
        MenuKit.Title(canvas.Object, new Vector2(0, 120), 72);
        var panel = MenuKit.Panel(canvas.Object, "Loading panel", "", new Vector2(520, 150), new Vector2(0, 60));
        var word = MenuKit.LoadingWord(panel.Object);
        word.Layout.Place(Anchor.Center, new Vector2(60, 0), new Vector2(300, 60));
        panel.Object.Add(new TextAnimator { loadingText = word });
        panel.Object.SetActive(true);
        world.Create("Loading").Add<loading>();
    }
}
