/*
 * Builds the end panel of a lost level, switched off by PanelKit's frame until other code shows
 * it. Only the FailReason component is returned; it sits on the panel object and holds both the
 * reason label and the driving controls.
 */
using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>The panel of a lost fare: why it was lost, RETRY and HOME; the driving controls go while it is up.</summary>
public static class FailPanelBuilder
{
    public static FailReason Build(SceneObject root, ILevelButtons hud, SceneObject driveControls)
    {
        var failed = PanelKit.Frame(root, "Level failed panel", "FARE LOST", UiTheme.Bad);
        // Starts with the text for an unknown loss, so the label is not blank before a specific
        // reason is set.
        var reason = Ui.Text(failed.Object, "Fail reason", FailReason.Describe(FareLoss.Unknown), 24);
        reason.Layout.Place(Anchor.Center, new Vector2(0, -20), new Vector2(460, 90));
        PanelKit.Button(failed.Object, "Retry", "RETRY", new Vector2(110, -40), hud.onRestartClick);
        PanelKit.Button(failed.Object, "Home", "HOME", new Vector2(-110, -40), hud.onHomeClick, UiTheme.PanelLight);
        Promotion.PromotionBuilder.UnderPanel(failed.Object, Fareway.Promotion.AdType.Small_2);
        PanelAdsBuilder.Attach(failed.Object, Monetisation.PanelType.Fail);
        return failed.Object.Add(new FailReason { label = reason, driveControls = driveControls });
    }
}
