using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>The pause panel: RESUME, RESTART, the steering style switch and HOME. The pause button and keys bring it in.</summary>
public static class PausePanelBuilder
{
    public static SceneObject Build(SceneObject root, ILevelButtons hud)
    {
        var paused = PanelKit.Frame(root, "Pause panel", "PAUSED", UiTheme.Accent, showIn: false);
        // Back resumes (B or Backspace; Esc and P already resume through the pause keys).
        var scope = paused.Object.Get<FocusScope>()!;
        scope.EscapeGoesBack = false;
        scope.OnBack.AddListener(hud.onResumeClick);
        var buttonSize = new Vector2(260, 54);
        PanelKit.Button(paused.Object, "Resume", "RESUME", new Vector2(0, -210), hud.onResumeClick, size: buttonSize);
        PanelKit.Button(paused.Object, "Restart", "RESTART", new Vector2(0, -150), hud.onRestartClick, UiTheme.PanelLight, buttonSize);
        var steering = PanelKit.Button(paused.Object, "Controls", "STEERING: BUTTONS", new Vector2(0, -90), hud.ChangeControls, UiTheme.PanelLight, new Vector2(320, 54));
        paused.Object.Add(new SteeringLabel { label = steering.Object.FindChild("Label")!.Get<Text>() });
        PanelKit.Button(paused.Object, "Home", "HOME", new Vector2(0, -30), hud.onHomeClick, UiTheme.PanelLight, buttonSize);
        return paused.Object;
    }
}
