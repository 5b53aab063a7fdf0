using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Ads;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>
/// Serves the rewarded videos the game grants in code: the first network's shared rewarded video and the
/// second network's rewarded placement, tried in the order of the record's "RewardedAds" ("AU" first
/// network first, "UA" the reverse, anything else nothing). The caller saves the reward kind under
/// "Reward" first; a video watched to the end grants it ("Car" unlocks the garage's car on show), once,
/// and only after a video was asked for. A video closed early or skipped grants nothing.
/// Lives for the whole run.
/// </summary>
public sealed class RewardedVideoManager : Behaviour, ISecondaryAdListener
{
    /// <summary>The reward kinds the manager knows.</summary>
    public const string CarReward = "Car";
    public const string CashReward = "cash";

    /// <summary>The warning of a second-network video that ended in an error.</summary>
    public const string FailedMessage = "The ad did not finish due to an error.";

    public static RewardedVideoManager? Instance;

    /// <summary>True from a request to show until a reward was handled: only then does a completion grant.</summary>
    private static bool isRewarded;

    /// <summary>The first network's video the handlers are on, so each event reaches them once however often the videos are started.</summary>
    private IRewardedVideoAd? attachedTo;

    private SecondaryAdNetwork? listeningTo;

    internal static bool IsRewarded => isRewarded;

    internal static void ResetStatics()
    {
        Instance = null;
        isRewarded = false;
    }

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

    protected override void OnRemoved()
    {
        Guarded(() =>
        {
            listeningTo?.RemoveListener(this);
            listeningTo = null;
            Detach();
        });
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Called by the ad start-up when rewarded videos are on: listens to both networks and loads the first network's video.</summary>
    public void StartRewardedVideos() => Guarded(() =>
    {
        isRewarded = false;
        var record = Record();
        var secondary = World.GetSystem<SecondaryAdNetwork>();
        if (!ReferenceEquals(listeningTo, secondary))
        {
            listeningTo?.RemoveListener(this);
            secondary.AddListener(this);
            listeningTo = secondary;
        }

        secondary.Initialize(record.secondaryAppID, record.secondaryTestMode);
        Starter().RequestRewardBasedVideo();
        Attach(record.rewardBasedVideoAd);
    });

    /// <summary>Shows a rewarded video from the first source of the order that has one ready; with none ready nothing shows and nothing is reported.</summary>
    public void ShowAd() => Guarded(() =>
    {
        isRewarded = true;
        var record = Record();
        switch (record.RewardedAds)
        {
            case "AU":
                _ = TryPrimary(record) || TrySecondary(record);
                break;
            case "UA":
                _ = TrySecondary(record) || TryPrimary(record);
                break;
        }
    });

    public void HandleRewardBasedVideoLoaded()
    {
    }

    public void HandleRewardBasedVideoFailedToLoad(string message) =>
        World.Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    public void HandleRewardBasedVideoOpened()
    {
    }

    public void HandleRewardBasedVideoStarted()
    {
    }

    public void HandleRewardBasedVideoRewarded(AdReward reward) => Grant();

    /// <summary>A closed video is replaced at once, so the next request finds one loaded.</summary>
    public void HandleRewardBasedVideoClosed() => Guarded(() => Starter().RequestRewardBasedVideo());

    public void HandleRewardBasedVideoLeftApplication()
    {
    }

    public void OnSecondaryAdReady(string placementId)
    {
    }

    public void OnSecondaryAdError(string message)
    {
    }

    public void OnSecondaryAdStart(string placementId)
    {
    }

    public void OnSecondaryAdFinish(string placementId, SecondaryShowResult result)
    {
        if (result == SecondaryShowResult.Finished)
        {
            Grant();
        }
        else if (result == SecondaryShowResult.Failed)
        {
            World.Log.Warning(FailedMessage);
        }
    }

    private bool TryPrimary(AdsDataManager record)
    {
        if (record.rewardBasedVideoAd is not { } video || !video.IsLoaded())
        {
            return false;
        }

        video.Show();
        return true;
    }

    private bool TrySecondary(AdsDataManager record)
    {
        var secondary = World.GetSystem<SecondaryAdNetwork>();
        if (!secondary.IsReady(record.secondaryRewardedID))
        {
            return false;
        }

        secondary.Show(record.secondaryRewardedID);
        return true;
    }

    private void Grant()
    {
        if (!isRewarded)
        {
            return;
        }

        if (SavedKeys.Reward.Read(World.Store) == CarReward)
        {
            if (PlayerScroller.Instance is { } garage)
            {
                garage.UnlockCar();
            }
            else
            {
                World.Log.Warning("A car was earned with no garage open to give it to.");
            }
        }

        isRewarded = false;
    }

    private void Attach(IRewardedVideoAd? video)
    {
        if (video is null || ReferenceEquals(video, attachedTo))
        {
            return;
        }

        Detach();
        video.Loaded += HandleRewardBasedVideoLoaded;
        video.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.Opened += HandleRewardBasedVideoOpened;
        video.Started += HandleRewardBasedVideoStarted;
        video.Rewarded += HandleRewardBasedVideoRewarded;
        video.Closed += HandleRewardBasedVideoClosed;
        video.LeftApplication += HandleRewardBasedVideoLeftApplication;
        attachedTo = video;
    }

    private void Detach()
    {
        if (attachedTo is not { } video)
        {
            return;
        }

        video.Loaded -= HandleRewardBasedVideoLoaded;
        video.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        video.Opened -= HandleRewardBasedVideoOpened;
        video.Started -= HandleRewardBasedVideoStarted;
        video.Rewarded -= HandleRewardBasedVideoRewarded;
        video.Closed -= HandleRewardBasedVideoClosed;
        video.LeftApplication -= HandleRewardBasedVideoLeftApplication;
        attachedTo = null;
    }

    private static AdsStarter Starter() => AdsStarter.Instance ?? throw new InvalidOperationException("there is no ad start-up");

    private static AdsDataManager Record() => AdsDataManager.Instance ?? throw new InvalidOperationException("there is no ad settings record");

    /// <summary>A call into the ad networks: whatever it throws is logged and the game goes on.</summary>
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
