using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>The panel of a lost fare: why it was lost, RETRY and HOME.</summary>
public static class FailPanelBuilder
{
    public static SceneObject Build(SceneObject root, playUICityTAxi hud)
    {
        var failed = PanelKit.Frame(root, "Level failed panel", "FARE LOST", UiTheme.Bad);
        Ui.Text(failed.Object, "Fail reason", "The fare did not arrive. Try again!", 24).Layout.Place(Anchor.Center, new Vector2(0, -20), new Vector2(460, 60));
        PanelKit.Button(failed.Object, "Retry", "RETRY", new Vector2(110, -40), hud.onRestartClick);
        PanelKit.Button(failed.Object, "Home", "HOME", new Vector2(-110, -40), hud.onHomeClick, UiTheme.PanelLight);
        return failed.Object;
    }
}
