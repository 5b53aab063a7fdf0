using Fareway.Platform.Services;

namespace Fareway.Platform.Ads;

/// <summary>
/// The first network's newer rewarded ad: one object per unit and load, shown once as a countdown. It
/// pays (<see cref="UserEarnedReward"/>) only when the video plays to its end; closing it sooner raises
/// <see cref="Closed"/> alone. Asked to show before it has loaded, it says so through <see cref="FailedToShow"/>.
/// </summary>
internal sealed class StandInRewardedAd : IRewardedAd
{
    private readonly PrimaryAdNetwork network;
    private bool loaded;
    private bool loading;
    private bool destroyed;

    public StandInRewardedAd(PrimaryAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action<string>? FailedToShow;

    public event Action? Closed;

    public event Action<AdReward>? UserEarnedReward;

    public string UnitId { get; }

    public void Load()
    {
        if (destroyed || loading || loaded)
        {
            return;
        }

        loading = true;
        network.Request("rewarded ad", UnitId, (filled, message) =>
        {
            if (destroyed)
            {
                return;
            }

            loading = false;
            loaded = filled;
            if (filled)
            {
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke(message);
            }
        });
    }

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            FailedToShow?.Invoke("The ad has not loaded.");
            return;
        }

        loaded = false;
        AdOverlay.Open(network.World, AdOverlayKind.RewardedVideo, PrimaryAdNetwork.NetworkName + "'s rewarded ad", UnitId, _ => Closed?.Invoke(), () => UserEarnedReward?.Invoke(SharedRewardedVideo.Reward));
        Opening?.Invoke();
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
    }
}
