using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>
/// The pause panel: RESUME, RESTART, the steering style switch, CHOOSE STEERING (a page of the three styles,
/// each of which resumes the level) and HOME. The pause button and keys bring it in.
/// </summary>
public static class PausePanelBuilder
{
    public static SceneObject Build(SceneObject root, ILevelButtons hud)
    {
        var paused = PanelKit.Frame(root, "Pause panel", "PAUSED", UiTheme.Accent, showIn: false);
        // Back resumes (B or Backspace; Esc and P already resume through the pause keys).
        var scope = paused.Object.Get<FocusScope>()!;
        scope.EscapeGoesBack = false;
        scope.OnBack.AddListener(hud.onResumeClick);
        var buttonSize = new Vector2(260, 44);
        PanelKit.Button(paused.Object, "Resume", "RESUME", new Vector2(0, -230), hud.onResumeClick, size: buttonSize);
        PanelKit.Button(paused.Object, "Restart", "RESTART", new Vector2(0, -180), hud.onRestartClick, UiTheme.PanelLight, buttonSize);
        var steering = PanelKit.Button(paused.Object, "Controls", "STEERING: BUTTONS", new Vector2(0, -130), hud.ChangeControls, UiTheme.PanelLight, new Vector2(320, 44));
        paused.Object.Add(new SteeringLabel { label = steering.Object.FindChild("Label")!.Get<Text>() });
        var choices = BuildSteeringChoices(paused.Object);
        PanelKit.Button(paused.Object, "Choose steering", "CHOOSE STEERING", new Vector2(0, -80), () => choices.SetActive(true), UiTheme.PanelLight, new Vector2(320, 44));
        PanelKit.Button(paused.Object, "Home", "HOME", new Vector2(0, -30), hud.onHomeClick, UiTheme.PanelLight, buttonSize);
        Promotion.PromotionBuilder.UnderPanel(paused.Object, Fareway.Promotion.AdType.Small_4);
        // Drawn over the pause buttons, so it comes last.
        choices.Transform.SetSiblingIndex(paused.Object.Transform.Children.Count - 1);
        PanelAdsBuilder.Attach(paused.Object, Monetisation.PanelType.Pause);
        return paused.Object;
    }

    /// <summary>The steering page over the pause buttons: WHEEL, BUTTONS and TILT resume the level in that style; BACK returns to the pause buttons.</summary>
    private static SceneObject BuildSteeringChoices(SceneObject paused)
    {
        var page = Ui.Panel(paused, "Steering choices", UiTheme.Panel.WithAlpha(1f));
        page.Layout.Stretch(0, 96, 0, 0);
        var scope = page.Object.Add<FocusScope>();
        var chooser = paused.Add(new Menus.ControlSelection { settingpanel = paused, choices = page.Object });
        var size = new Vector2(260, 44);
        PanelKit.Button(page.Object, "Wheel", "WHEEL", new Vector2(0, -230), chooser.steeringcontrol, size: size);
        PanelKit.Button(page.Object, "Buttons", "BUTTONS", new Vector2(0, -180), chooser.Buttoncontrol, size: size);
        PanelKit.Button(page.Object, "Tilt", "TILT", new Vector2(0, -130), chooser.Tiltcontrol, size: size);
        PanelKit.Button(page.Object, "Back", "BACK", new Vector2(0, -30), () => page.Object.SetActive(false), UiTheme.PanelLight, size);
        scope.OnBack.AddListener(() => page.Object.SetActive(false));
        page.Object.SetActive(false);
        return page.Object;
    }
}
