/*
 * Drives the rewarded video controller as a scene would and checks what comes back through its
 * events. Start builds the game with a chosen order string and on/off switch, gives each event it
 * hooks a text label, then starts the ads, so a test can compare one ordered list of labels. A
 * test then shows a video for a kind such as "cash" and either watches it through or closes it
 * early. The controller is reached through its static instance, so the game must be built before
 * the controller is used.
 */
using Fareway.Mission;
using Fareway.Monetisation;
using Fareway.Platform.Ads;
using static Fareway.Tests.Monetisation.AdStandIns;

namespace Fareway.Tests.Monetisation;

/// <summary>The rewarded videos whose grants the scene wires, over the stand-in networks: which network shows, and that the earned event comes once, for a watched video only.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RewardedVideoControllerTests
{
    private static (GameWorld Game, List<string> Events) Start(string order = "AU", bool rewardedOn = true, Action<PrimaryAdNetwork, SecondaryAdNetwork>? outcomes = null)
    {
        var events = new List<string>();
        var game = WithServices(outcomes, r =>
        {
            r.RewardedAds = order;
            r.RewardedAdsOnOff = rewardedOn;
        });
        var controller = Controller;
        // The listeners go on before StartAds because the first ad is answered during that call:
        // tests find "loaded" or "failed to load" in the list as soon as Start returns.
        controller.OnAdLoadedEvent.AddListener(() => events.Add("loaded"));
        controller.OnAdFailedToLoadEvent.AddListener(() => events.Add("failed to load"));
        controller.OnAdOpeningEvent.AddListener(() => events.Add("opening"));
        controller.OnAdFailedToShowEvent.AddListener(() => events.Add("failed to show"));
        controller.OnUserEarnedRewardEvent.AddListener(() => events.Add("earned"));
        controller.OnAdClosedEvent.AddListener(() => events.Add("closed"));
        StartAds(game);
        return (game, events);
    }

    private static RewardedVideoController Controller => RewardedVideoController.Instance!;

    /// <summary>Order, first network's ad loaded, second network ready: the unit that shows.</summary>
    public static TheoryData<string, bool, bool, string?> Orders() => new()
    {
        { "AU", true, true, PrimaryRewarded },
        { "AU", false, true, SecondaryRewarded },
        { "AU", false, false, null },
        { "UA", true, true, SecondaryRewarded },
        { "UA", true, false, PrimaryRewarded },
        { "UA", false, false, null },
        { "UAO", true, true, null },
        { "XX", true, true, null },
    };

    /// <summary>
    /// Each row holds back the networks it marks as not ready, then shows. For "UA", true, false
    /// the second network has nothing, so the choice falls back to the first network's unit. "UAO"
    /// shows nothing although both are ready, so the whole string must match, not its first
    /// letters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void The_order_string_picks_the_first_ready_network_and_anything_but_AU_or_UA_shows_nothing(string order, bool adLoaded, bool secondaryReady, string? shown)
    {
        var (game, _) = Start(order, outcomes: (primary, secondary) =>
        {
            if (!adLoaded)
            {
                primary.SetOutcome(PrimaryRewarded, AdLoadOutcome.NeverAnswers);
            }

            if (!secondaryReady)
            {
                secondary.SetOutcome(SecondaryRewarded, AdLoadOutcome.NeverAnswers);
            }
        });

        Controller.ShowRewardedVideo("cash");
        game.Step();

        // The kind is saved in the rows that show nothing too, so saving does not depend on
        // finding a ready network.
        Assert.Equal("cash", SavedKeys.Rewarded.Read(game.World.Store));
        if (shown is null)
        {
            Assert.True(NoAdShown(game));
        }
        else
        {
            Assert.Equal(shown, ShownUnit(game));
        }

        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The controller's request has the kind "rewarded ad", while the manager's has "rewarded
    /// video"; filtering on the kind keeps the two apart on the shared network. Unlike the
    /// manager's, this request keeps the real unit when the test switch is on.
    /// </summary>
    [Fact]
    public void The_start_loads_one_ad_for_the_real_rewarded_unit_whatever_the_test_switch_says()
    {
        var game = WithServices(record: r => r.primaryTestMode_TestAdUnits = true);
        game.Step();
        var request = Assert.Single(game.World.GetSystem<PrimaryAdNetwork>().Requests, r => r.Kind == "rewarded ad");
        Assert.Equal(PrimaryRewarded, request.UnitId);
    }

    [Fact]
    public void A_first_network_video_watched_to_the_end_raises_the_earned_event_once()
    {
        var (game, events) = Start();
        Assert.Equal(["loaded"], events);
        Controller.ShowRewardedVideo("cash");
        WatchToTheEnd(game);
        // The earned event comes before the closed one, so a listener on closed can rely on the
        // reward having been raised already.
        Assert.Equal(["loaded", "opening", "earned", "closed"], events);
        Assert.False(Controller.IsReward);
    }

    [Fact]
    public void A_first_network_video_closed_early_raises_only_the_closed_event()
    {
        var (game, events) = Start();
        Controller.ShowRewardedVideo("cash");
        CloseEarly(game);
        Assert.Equal(["loaded", "opening", "closed"], events);
    }

    /// <summary>
    /// The "loaded" entry comes from the first network, whose ad is requested even when the order
    /// prefers the second. A second network video adds no "opening" or "closed" entry, so a scene
    /// that waits for those events hears nothing here.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_network_video_pays_only_when_watched_to_the_end(bool toTheEnd)
    {
        var (game, events) = Start("UA");
        Controller.ShowRewardedVideo("double");
        Assert.Equal(SecondaryRewarded, ShownUnit(game));
        if (toTheEnd)
        {
            WatchToTheEnd(game);
        }
        else
        {
            CloseEarly(game);
        }

        Assert.Equal(toTheEnd ? ["loaded", "earned"] : ["loaded"], events);
        Assert.False(Controller.IsReward);
    }

    /// <summary>
    /// The first ad is on screen when the new request goes out. Stepping 1.5 seconds lets the new
    /// ad load, which gives the second "loaded"; closing the old overlay then adds no "closed",
    /// because the controller no longer listens to that ad.
    /// </summary>
    [Fact]
    public void The_events_of_an_ad_replaced_by_a_new_request_no_longer_reach_the_scene()
    {
        var (game, events) = Start();
        Controller.ShowRewardedVideo("cash");
        Controller.RequestRewardedVideos();
        game.StepSeconds(1.5);
        CloseEarly(game);
        Assert.Equal(["loaded", "opening", "loaded"], events);
    }

    [Fact]
    public void A_failed_load_is_passed_on()
    {
        var (_, events) = Start(outcomes: (primary, _) => primary.SetOutcome(PrimaryRewarded, AdLoadOutcome.Fails));
        Assert.Equal(["failed to load"], events);
    }

    /// <summary>
    /// The second network is left ready here, so an empty screen shows that the controller itself
    /// obeys the switch and does not merely lack a loaded ad.
    /// </summary>
    [Fact]
    public void With_rewarded_videos_off_nothing_is_requested_or_shown_and_the_kind_is_still_saved()
    {
        var (game, _) = Start(rewardedOn: false);
        Controller.ShowRewardedVideo("timer");
        game.Step();
        Assert.DoesNotContain(game.World.GetSystem<PrimaryAdNetwork>().Requests, r => r.Kind == "rewarded ad");
        Assert.True(NoAdShown(game));
        Assert.Equal("timer", SavedKeys.Rewarded.Read(game.World.Store));
    }

    /// <summary>
    /// The start requested no ad because the switch was off. Turning it on later lets the show go
    /// ahead, but "AU" reaches for the first network's ad, which was never created: one error is
    /// logged and the second network is not tried.
    /// </summary>
    [Fact]
    public void Rewarded_videos_switched_on_after_the_start_log_one_error_on_a_show_that_needs_the_missing_ad()
    {
        var (game, _) = Start(rewardedOn: false);
        AdsDataManager.Instance!.RewardedAdsOnOff = true;
        Controller.ShowRewardedVideo("cash");
        game.Step();
        Assert.Single(game.Errors);
        Assert.True(NoAdShown(game));
    }
}
