using Fareway.Monetisation;
using Fareway.Platform.Ads;
using Fareway.Platform.UI;
using Fareway.Scenes;

namespace Fareway.Tests.Monetisation;

/// <summary>
/// The game's stand-in ad networks as a test meets them: started as the consent scene starts them, and
/// their full-screen videos watched to the end or closed early through the pointer, as a player does.
/// </summary>
internal static class AdStandIns
{
    public const string PrimaryRewarded = "fareway-rewarded";
    public const string SecondaryRewarded = "fareway-rewarded-video";

    /// <summary>The services a run starts with, in a world with no scene, for the tests of the rewarded behaviours alone.</summary>
    public static GameWorld WithServices(Action<PrimaryAdNetwork, SecondaryAdNetwork>? outcomes = null, Action<AdsDataManager>? record = null)
    {
        var game = new GameWorld();
        outcomes?.Invoke(game.World.GetSystem<PrimaryAdNetwork>(), game.World.GetSystem<SecondaryAdNetwork>());
        LongLivedServices.AddTo(game.World);
        record?.Invoke(AdsDataManager.Instance!);
        game.Step();
        return game;
    }

    /// <summary>Starts the networks as the consent scene does, and waits until they have started and their first loads are answered.</summary>
    public static void StartAds(GameWorld game)
    {
        AdsStarter.Instance!.InitAds();
        Assert.True(game.StepUntil(() => AdsDataManager.isAdsInit, 5), "the ad networks did not start");
        game.StepSeconds(AdNetworkTimings.LoadSeconds(AdNetworkMode.Ready) + 0.5);
    }

    /// <summary>The one ad up on the screen.</summary>
    public static AdOverlay Overlay(GameWorld game) => Assert.Single(AdOverlay.Showing(game.World));

    /// <summary>The unit or placement the ad on the screen was asked for.</summary>
    public static string ShownUnit(GameWorld game) =>
        Overlay(game).Object.FindChild("Card")!.FindChild("Unit")!.Get<Text>()!.Value["unit ".Length..];

    public static bool NoAdShown(GameWorld game) => AdOverlay.Showing(game.World).Count == 0;

    /// <summary>Lets the video on the screen play to its end, then closes it with the pointer.</summary>
    public static void WatchToTheEnd(GameWorld game)
    {
        var overlay = Overlay(game);
        Assert.True(game.StepUntil(() => overlay.Watched, AdNetworkTimings.VideoSeconds + 1), "the video did not play to its end");
        game.Click(overlay.CloseButton.Object);
        game.Step();
        Assert.True(NoAdShown(game));
    }

    /// <summary>Closes the video on the screen with the pointer a second after it began.</summary>
    public static void CloseEarly(GameWorld game)
    {
        var overlay = Overlay(game);
        game.StepSeconds(1);
        Assert.False(overlay.Watched);
        if (!overlay.CanClose)
        {
            Assert.True(game.StepUntil(() => overlay.CanClose, AdNetworkTimings.SkipAfterSeconds + 1));
        }

        game.Click(overlay.CloseButton.Object);
        game.Step();
        Assert.True(NoAdShown(game));
    }
}
