using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Services;
using Fareway.Platform.UI;

namespace Fareway.Monetisation;

/// <summary>
/// The dozen-video offer: a chain of up to eighteen rewarded videos, one button each, of which only the
/// next one can be started. <see cref="DozenReward"/> is bound to a rewarded video's earned-reward event:
/// each watched video moves the chain on, saves the count under "WatchedVideos" and reports the video
/// ("6thVideoCompleted"); the eighteenth closes the offer, so the chain starts from the first video at the
/// offer's next start.
/// </summary>
public sealed class DozenVideoManager : Behaviour
{
    /// <summary>The videos the chain counts.</summary>
    public const int ChainLength = 18;

    public static DozenVideoManager? Instance;

    /// <summary>Videos of the chain watched so far; mirrors the saved "WatchedVideos".</summary>
    public static int watchedVideos;

    /// <summary>One button per video of the chain, in chain order.</summary>
    public List<Button> rewardedVideoButtons = [];

    internal static void ResetStatics()
    {
        Instance = null;
        watchedVideos = 0;
    }

    /// <summary>The analytics event of the <paramref name="video"/>th video (1-based): "1stVideoCompleted", "2ndVideoCompleted", ...</summary>
    public static string CompletedEvent(int video) => video + Ordinal(video) + "VideoCompleted";

    protected override void OnCreate() => Instance = this;

    protected override void OnRemoved()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnFirstFrame()
    {
        watchedVideos = SavedKeys.WatchedVideos.Read(World.Store);
        ActivateButton();
    }

    /// <summary>Only the button of the next video can be pressed.</summary>
    public void ActivateButton()
    {
        foreach (var button in rewardedVideoButtons)
        {
            button.Interactable = false;
        }

        if (watchedVideos < 0 || watchedVideos >= rewardedVideoButtons.Count)
        {
            World.Log.Error($"The video offer has no button for video {watchedVideos + 1}: it has {rewardedVideoButtons.Count}.");
            return;
        }

        rewardedVideoButtons[watchedVideos].Interactable = true;
    }

    public void DozenReward()
    {
        var n = watchedVideos;
        if (n >= 0 && n < ChainLength - 1)
        {
            UpdateVideos();
            World.GetSystem<Analytics>().CustomEvent(CompletedEvent(n + 1));
        }
        else if (n == ChainLength - 1)
        {
            OfferIsClosed();
            World.GetSystem<Analytics>().CustomEvent(CompletedEvent(ChainLength));
        }
    }

    public void UpdateVideos()
    {
        watchedVideos++;
        SavedKeys.WatchedVideos.Write(World.Store, watchedVideos);
        ActivateButton();
    }

    /// <summary>Saves the chain as not started; the count in memory and the buttons stay until the offer starts again.</summary>
    public void OfferIsClosed() => SavedKeys.WatchedVideos.Write(World.Store, 0);

    private static string Ordinal(int n) => (n % 100) switch
    {
        11 or 12 or 13 => "th",
        _ => (n % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        },
    };
}
