using Fareway.Mission;
using Fareway.Platform.Ads;
using Fareway.Platform.Core;
using Fareway.Platform.Services;
using Fareway.Platform.UI;

namespace Fareway.Monetisation;

/// <summary>
/// Serves the rewarded videos whose grants the scene wires: the first network's newer rewarded ad and the
/// second network's rewarded placement, tried in the order of the record's "RewardedAds" ("AU", "UA",
/// anything else nothing). It grants nothing itself: it passes each ad event on to its event lists, and
/// the scene binds what reacts (the dozen-video offer) to them. <see cref="OnUserEarnedRewardEvent"/> is
/// raised once for each video it showed that was watched to the end, from either network, and never for
/// one closed early or skipped. Lives for the whole run.
/// </summary>
public sealed class RewardedVideoController : Behaviour
{
    /// <summary>The reward kinds the scene's reward buttons pass.</summary>
    public static readonly IReadOnlyList<string> RewardKinds = ["cash", "mode", "model", "level", "timer", "levelrespawn", "double"];

    public static RewardedVideoController? Instance;

    public UiEvent OnAdLoadedEvent { get; } = new();
    public UiEvent OnAdFailedToLoadEvent { get; } = new();
    public UiEvent OnAdOpeningEvent { get; } = new();
    public UiEvent OnAdFailedToShowEvent { get; } = new();
    public UiEvent OnUserEarnedRewardEvent { get; } = new();
    public UiEvent OnAdClosedEvent { get; } = new();

    /// <summary>Never raised: leaving the game from an ad is not reported by the network's newer ad.</summary>
    public UiEvent OnAdLeavingApplicationEvent { get; } = new();

    /// <summary>The first network's rewarded ad loaded or loading.</summary>
    private IRewardedAd? whichAd;

    /// <summary>Set when this controller shows a video, cleared when its reward is handled.</summary>
    private bool isReward;

    internal bool IsReward => isReward;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        if (Instance is null || Instance.IsRemoved)
        {
            Instance = this;
            World.KeepAcrossLoads(Object);
        }
        else
        {
            World.DestroyImmediately(Object);
        }
    }

    protected override void OnFirstFrame()
    {
        if (AdsDataManager.Instance is { RewardedAdsOnOff: true })
        {
            RequestRewardedAd();
        }
    }

    protected override void OnRemoved()
    {
        Detach(whichAd);
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Loads a first-network rewarded ad for the rewarded unit, when rewarded videos are on.</summary>
    public void RequestRewardedAd()
    {
        if (AdsDataManager.Instance is not { RewardedAdsOnOff: true } record)
        {
            return;
        }

        Guarded(() =>
        {
            var ad = World.GetSystem<PrimaryAdNetwork>().CreateRewardedAd(record.PrimaryRewardedID);
            // The ad it replaces has had its show; its events no longer speak for this controller.
            Detach(whichAd);
            whichAd?.Destroy();
            whichAd = ad;
            ad.Load();
            ad.Loaded += AdLoaded;
            ad.FailedToLoad += AdFailedToLoad;
            ad.Opening += AdOpening;
            ad.FailedToShow += AdFailedToShow;
            ad.Closed += AdClosed;
            ad.UserEarnedReward += UserEarnedReward;
        });
    }

    /// <summary>The same, without arguments, for binding to an event list (the closed event, say).</summary>
    public void RequestRewardedVideos() => RequestRewardedAd();

    /// <summary>Bound to the scene's reward buttons, each with its reward kind: saves it under "Rewarded" and shows a video.</summary>
    public void ShowRewardedVideo(string whichReward)
    {
        SavedKeys.Rewarded.Write(World.Store, whichReward);
        if (AdsDataManager.Instance is not { RewardedAdsOnOff: true } record)
        {
            return;
        }

        Guarded(() =>
        {
            switch (record.RewardedAds)
            {
                case "AU":
                    if (LoadedAd().IsLoaded())
                    {
                        isReward = true;
                        whichAd!.Show();
                    }
                    else
                    {
                        var content = World.GetSystem<SecondaryAdNetwork>().GetPlacementContent(record.secondaryRewardedID);
                        isReward = true;
                        if (content.IsShowableAd)
                        {
                            content.Show(AdFinished);
                        }
                    }

                    break;
                case "UA":
                    var placement = World.GetSystem<SecondaryAdNetwork>().GetPlacementContent(record.secondaryRewardedID);
                    if (placement.IsShowableAd)
                    {
                        isReward = true;
                        placement.Show(AdFinished);
                    }
                    else
                    {
                        isReward = true;
                        if (LoadedAd().IsLoaded())
                        {
                            whichAd!.Show();
                        }
                    }

                    break;
            }
        });
    }

    /// <summary>How a second-network video this controller showed ended: watched to the end pays, skipped or failed does not.</summary>
    public void AdFinished(SecondaryShowResult result)
    {
        if (result == SecondaryShowResult.Finished)
        {
            Earned();
        }
        else if (IsKnownKind())
        {
            isReward = false;
        }
    }

    private void UserEarnedReward(AdReward reward) => Earned();

    private void Earned()
    {
        if (!isReward)
        {
            return;
        }

        if (IsKnownKind())
        {
            isReward = false;
        }

        OnUserEarnedRewardEvent.Invoke(LogError);
    }

    private bool IsKnownKind() => RewardKinds.Contains(SavedKeys.Rewarded.Read(World.Store));

    private void AdLoaded() => OnAdLoadedEvent.Invoke(LogError);

    private void AdFailedToLoad(string message) => OnAdFailedToLoadEvent.Invoke(LogError);

    private void AdOpening() => OnAdOpeningEvent.Invoke(LogError);

    private void AdFailedToShow(string message) => OnAdFailedToShowEvent.Invoke(LogError);

    private void AdClosed() => OnAdClosedEvent.Invoke(LogError);

    private IRewardedAd LoadedAd() => whichAd ?? throw new InvalidOperationException("no rewarded ad was ever requested (rewarded videos were off when the controller started)");

    private void Detach(IRewardedAd? ad)
    {
        if (ad is null)
        {
            return;
        }

        ad.Loaded -= AdLoaded;
        ad.FailedToLoad -= AdFailedToLoad;
        ad.Opening -= AdOpening;
        ad.FailedToShow -= AdFailedToShow;
        ad.Closed -= AdClosed;
        ad.UserEarnedReward -= UserEarnedReward;
    }

    private void LogError(Exception ex) => World.Log.Error($"A rewarded video's event handler failed: {ex}");

    private void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            World.Log.Error($"Rewarded video: {ex.Message}");
        }
    }
}
