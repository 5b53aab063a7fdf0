using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>
/// The panel a taxi scene shows while its missions are not in the build yet: it says so and offers HOME
/// (Esc, Backspace or the pad's B too), so a player who reaches the scene is never left without a way out.
/// </summary>
public static class ComingSoonPanelBuilder
{
    public const string PanelName = "Coming soon panel";

    public static Image Build(World world, string title)
    {
        var canvas = Ui.Canvas(world, "HUD");
        canvas.MinimumSize = HudRoom.MinimumCanvas;
        var panel = PanelKit.Frame(canvas.Object, PanelName, title, UiTheme.Accent);
        var message = Ui.Text(panel.Object, "Message", "The taxi missions here are coming soon.", 24);
        message.Layout.Place(Anchor.Center, new Vector2(0, -20), new Vector2(460, 90));
        void Home() => world.Scenes.Load(Mission.GameFlow.MainMenuIndex);
        PanelKit.Button(panel.Object, "Home", "HOME", new Vector2(0, -40), Home, UiTheme.PanelLight);
        panel.Object.Get<FocusScope>()!.OnBack.AddListener(Home);
        panel.Object.SetActive(true);
        return panel;
    }
}
