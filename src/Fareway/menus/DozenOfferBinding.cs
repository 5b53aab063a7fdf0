using Fareway.Monetisation;
using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>
/// Ties the menu's dozen-video offer to the long-lived rewarded video controller while the menu scene is
/// on: a video watched to the end pays the prize of the video the chain is at and moves the chain on, and
/// a closed video has the controller load the next one. The ties go with the scene, so the controller
/// never calls into a menu that was unloaded.
/// </summary>
public sealed class DozenOfferBinding : Behaviour
{
    public DozenVideoManager? offer;

    /// <summary>Coins paid for each video of the chain, in chain order.</summary>
    public int[] prizes = [];

    private RewardedVideoController? boundTo;

    protected override void OnFirstFrame()
    {
        if (RewardedVideoController.Instance is not { } controller)
        {
            return;
        }

        boundTo = controller;
        controller.OnUserEarnedRewardEvent.AddListener(PayPrize);
        controller.OnUserEarnedRewardEvent.AddListener(offer!.DozenReward);
        controller.OnAdClosedEvent.AddListener(controller.RequestRewardedVideos);
    }

    protected override void OnRemoved()
    {
        if (boundTo is not { } controller)
        {
            return;
        }

        controller.OnUserEarnedRewardEvent.RemoveListener(PayPrize);
        controller.OnUserEarnedRewardEvent.RemoveListener(offer!.DozenReward);
        controller.OnAdClosedEvent.RemoveListener(controller.RequestRewardedVideos);
        boundTo = null;
    }

    /// <summary>The prize of the video just watched, before the chain moves on.</summary>
    public void PayPrize()
    {
        var video = DozenVideoManager.watchedVideos;
        if (video >= 0 && video < prizes.Length)
        {
            TotalCoins.staticInstance?.AddCoins(prizes[video]);
        }
    }
}
