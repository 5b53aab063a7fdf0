using Fareway.Platform.Services;

namespace Fareway.Platform.Ads;

/// <summary>
/// The first network's one shared rewarded-video object: loaded for a unit, shown once per load as a
/// countdown. It pays (<see cref="Rewarded"/>) only when the video plays to its end; closing it sooner
/// raises <see cref="Closed"/> alone.
/// </summary>
internal sealed class SharedRewardedVideo : IRewardedVideoAd
{
    public static readonly AdReward Reward = new("coins", 1);

    private readonly PrimaryAdNetwork network;
    private string unitId = "";
    private bool loaded;
    private int generation;

    public SharedRewardedVideo(PrimaryAdNetwork network) => this.network = network;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opened;

    public event Action? Started;

    public event Action<AdReward>? Rewarded;

    public event Action? Closed;

    public event Action? LeftApplication
    {
        // The countdown has no link: the player never leaves the game from it.
        add { }
        remove { }
    }

    public void Load(string unit)
    {
        unitId = unit ?? "";
        loaded = false;
        var asked = ++generation;
        network.Request("rewarded video", unitId, (filled, message) =>
        {
            if (asked != generation)
            {
                return;
            }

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

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded)
        {
            network.Warn("The rewarded video was asked to show before it loaded; nothing is shown.");
            return;
        }

        loaded = false;
        AdOverlay.Open(network.World, AdOverlayKind.RewardedVideo, PrimaryAdNetwork.NetworkName + "'s rewarded video", unitId, _ => Closed?.Invoke(), () => Rewarded?.Invoke(Reward));
        Opened?.Invoke();
        Started?.Invoke();
    }
}
