/*
 * Builds the end panel of a won level on PanelKit's frame, which comes back switched off, so
 * nothing shows until other code activates it. The behaviours that work on the labels are
 * components on the panel object itself, each given its label here. The caller receives the panel
 * to show and the RewardDisplay to start the count with.
 */
using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>The complete panel and the reward count the level's intro starts.</summary>
public sealed record CompletePanel(SceneObject Panel, RewardDisplay Reward);

/// <summary>The panel of a delivered fare: the coins earned, the new balance, NEXT and HOME.</summary>
public static class CompletePanelBuilder
{
    public static CompletePanel Build(SceneObject root, ILevelButtons hud)
    {
        var complete = PanelKit.Frame(root, "Level complete panel", "FARE DELIVERED", UiTheme.Good);
        var reward = Ui.Text(complete.Object, "Reward", "+0", 44, UiTheme.Accent);
        reward.Bold = true;
        reward.Layout.Place(Anchor.Center, new Vector2(0, -40), new Vector2(400, 56));
        Ui.Text(complete.Object, "Reward caption", "coins earned", 20).Layout.Place(Anchor.Center, new Vector2(0, 4), new Vector2(400, 30));
        // Kept in a variable because the returned record hands this same component to the caller.
        var rewardDisplay = complete.Object.Add(new RewardDisplay { label = reward });
        var balance = Ui.Text(complete.Object, "Balance", "0", 22, align: TextAlign.MiddleCenter);
        balance.Layout.Place(Anchor.Center, new Vector2(0, 40), new Vector2(400, 30));
        complete.Object.Add(new BalanceLabel { label = balance });
        // Buttons default to 180 wide, so centres at 110 and -110 span 20 to 200 and -200 to -20,
        // leaving a 40-unit gap.
        PanelKit.Button(complete.Object, "Next", "NEXT", new Vector2(110, -40), hud.onNextLevel);
        PanelKit.Button(complete.Object, "Home", "HOME", new Vector2(-110, -40), hud.onHomeClick, UiTheme.PanelLight);
        Promotion.PromotionBuilder.UnderPanel(complete.Object, Fareway.Promotion.AdType.Small_3);
        PanelAdsBuilder.Attach(complete.Object, Monetisation.PanelType.Complete);
        return new CompletePanel(complete.Object, rewardDisplay);
    }
}
