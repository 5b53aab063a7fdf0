/*
 * Checks the rewarded videos whose prize the game itself hands out, with unlocking a garage car as
 * the worked case. Start builds the game, puts a garage with three cars on its second, locked car,
 * and saves the car reward as the kind being asked for. Tests then call ShowAd, finish or close
 * the overlay, and read the car's saved value, the static IsRewarded flag and the number of video
 * requests. The flag goes up on ShowAd and comes down when a finished video is settled, so it
 * tells whether a reward is still owed.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Monetisation;
using Fareway.Platform.Ads;
using Fareway.Platform.Services;
using static Fareway.Tests.Monetisation.AdStandIns;

namespace Fareway.Tests.Monetisation;

/// <summary>The rewarded videos the game grants in code, over the stand-in networks: which network shows, and that only a video watched to the end pays, once.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RewardedVideoManagerTests
{
    /// <summary>
    /// The optional record callback runs after the order is set, so a test can override other ad
    /// settings, or the order itself, before the ads start.
    /// </summary>
    private static (GameWorld Game, PlayerScroller Garage) Start(string order = "AU", Action<PrimaryAdNetwork, SecondaryAdNetwork>? outcomes = null, Action<AdsDataManager>? record = null)
    {
        var game = WithServices(outcomes, r =>
        {
            r.RewardedAds = order;
            record?.Invoke(r);
        });
        var cars = Enumerable.Range(0, 3).Select(i => game.World.Create("Car " + i)).ToList();
        var garage = game.World.Create("Garage").Add(new PlayerScroller { playerCars = cars });
        StartAds(game);
        // The garage is on car 1, locked, and the player asks for the video that unlocks it.
        garage.ChangePlayerCar_Next();
        // The saved kind decides what a finished video grants, so a test for another kind must
        // overwrite it after Start returns.
        SavedKeys.Reward.Write(game.World.Store, RewardedVideoManager.CarReward);
        return (game, garage);
    }

    /// <summary>
    /// Reads 0 while the car is locked and 1 once it is unlocked.
    /// </summary>
    private static int Car1(GameWorld game) => SavedKeys.Car(1).Read(game.World.Store);

    /// <summary>
    /// Counts the manager's own requests; the controller's go to the same network under the kind
    /// "rewarded ad" and would otherwise upset the comparisons.
    /// </summary>
    private static int VideoRequests(GameWorld game) => game.World.GetSystem<PrimaryAdNetwork>().Requests.Count(r => r.Kind == "rewarded video");

    private static RewardedVideoManager Manager => RewardedVideoManager.Instance!;

    /// <summary>Order, first network's video loaded, second network's rewarded placement ready: the unit that shows.</summary>
    public static TheoryData<string, bool, bool, string?> Orders() => new()
    {
        { "AU", true, true, PrimaryRewarded },
        { "AU", true, false, PrimaryRewarded },
        { "AU", false, true, SecondaryRewarded },
        { "AU", false, false, null },
        { "UA", true, true, SecondaryRewarded },
        { "UA", true, false, PrimaryRewarded },
        { "UA", false, true, SecondaryRewarded },
        { "UA", false, false, null },
        { "AUO", true, true, null },
        { "A", true, true, null },
        { "ua", true, true, null },
        { "", true, true, null },
    };

    /// <summary>
    /// The rows leave networks unanswered in turn. For "AU", false, true the first network has no
    /// video, so the second one's unit shows. The rows "A", "ua" and "AUO" show nothing with both
    /// networks ready, so the match is exact and case-sensitive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void The_order_string_picks_the_first_ready_network_and_anything_but_AU_or_UA_shows_nothing(string order, bool primaryReady, bool secondaryReady, string? shown)
    {
        var (game, _) = Start(order, (primary, secondary) =>
        {
            if (!primaryReady)
            {
                primary.SetOutcome(PrimaryRewarded, AdLoadOutcome.NeverAnswers);
            }

            if (!secondaryReady)
            {
                secondary.SetOutcome(SecondaryRewarded, AdLoadOutcome.NeverAnswers);
            }
        });

        Manager.ShowAd();
        game.Step();

        if (shown is null)
        {
            Assert.True(NoAdShown(game));
        }
        else
        {
            Assert.Equal(shown, ShownUnit(game));
        }

        // ShowAd raises the flag even when no network could show a video, so a true value does not
        // prove that one is running.
        Assert.True(RewardedVideoManager.IsRewarded);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Finishing the video does three things: it unlocks the car on show, clears the flag and sends
    /// one new request. The replacement is not ready at once, hence the 1.5 seconds before IsLoaded
    /// is asked.
    /// </summary>
    [Fact]
    public void A_first_network_video_watched_to_the_end_unlocks_the_car_on_show_and_a_new_video_loads()
    {
        var (game, garage) = Start();
        var requests = VideoRequests(game);
        Manager.ShowAd();
        WatchToTheEnd(game);

        Assert.Equal(1, Car1(game));
        Assert.False(RewardedVideoManager.IsRewarded);
        Assert.Equal(requests + 1, VideoRequests(game));
        game.StepSeconds(1.5);
        Assert.True(AdsDataManager.Instance!.rewardBasedVideoAd!.IsLoaded());
    }

    /// <summary>
    /// Closing early still sends a replacement request, so loading the next video hangs on the
    /// close and not on the reward. The flag stays up because nothing was paid.
    /// </summary>
    [Fact]
    public void A_first_network_video_closed_early_grants_nothing_and_is_replaced()
    {
        var (game, _) = Start();
        var requests = VideoRequests(game);
        Manager.ShowAd();
        CloseEarly(game);

        Assert.Equal(0, Car1(game));
        Assert.True(RewardedVideoManager.IsRewarded);
        Assert.Equal(requests + 1, VideoRequests(game));
    }

    [Fact]
    public void Rewarded_videos_started_twice_still_hear_each_video_once()
    {
        var (game, _) = Start();
        Manager.StartRewardedVideos();
        game.StepSeconds(1.5);
        // Counted after the second start has settled, so that any request it made is left out. If
        // the handlers were attached twice, one watched video would send two requests and the
        // count would rise by 2 instead of 1.
        var requests = VideoRequests(game);
        Manager.ShowAd();
        WatchToTheEnd(game);

        Assert.Equal(requests + 1, VideoRequests(game));
        Assert.Single(game.World.GetSystem<SecondaryAdNetwork>().Listeners, l => ReferenceEquals(l, Manager));
    }

    /// <summary>
    /// The manager also hears second network videos that the controller shows. The saved kind is
    /// still the car reward and the garage still stands on the locked car, so what holds the unlock
    /// back is that ShowAd was never called and no reward is owed.
    /// </summary>
    [Fact]
    public void A_video_the_player_did_not_ask_the_garage_for_unlocks_no_car()
    {
        var (game, _) = Start("UA");
        RewardedVideoController.Instance!.ShowRewardedVideo("cash");
        Assert.Equal(SecondaryRewarded, ShownUnit(game));
        WatchToTheEnd(game);
        Assert.Equal(0, Car1(game));
    }

    /// <summary>
    /// A skip leaves the reward owed, and the manager does not check which placement ends next. The
    /// later video is therefore shown straight on the network under another placement, and it still
    /// unlocks the car and clears the flag.
    /// </summary>
    [Fact]
    public void A_skipped_second_network_video_grants_nothing_and_the_next_finished_video_of_any_placement_does()
    {
        var (game, _) = Start("UA");
        Manager.ShowAd();
        Assert.Equal(SecondaryRewarded, ShownUnit(game));
        CloseEarly(game);
        Assert.Equal(0, Car1(game));
        Assert.True(RewardedVideoManager.IsRewarded);

        var secondary = game.World.GetSystem<SecondaryAdNetwork>();
        Assert.True(secondary.IsReady("fareway-video"));
        secondary.Show("fareway-video");
        WatchToTheEnd(game);
        Assert.Equal(1, Car1(game));
        Assert.False(RewardedVideoManager.IsRewarded);
    }

    [Fact]
    public void A_second_network_video_that_fails_warns_and_grants_nothing()
    {
        var (game, _) = Start("UA");
        Manager.ShowAd();
        // The overlay is closed first, so the failure passed in by hand is what the warning count
        // below measures.
        Overlay(game).Close();
        // The stand-in never fails a video it has begun; a real network may, and tells its listeners so.
        Manager.OnSecondaryAdFinish(SecondaryRewarded, SecondaryShowResult.Failed);
        Assert.Equal(0, Car1(game));
        Assert.Equal(1, game.Logged(RewardedVideoManager.FailedMessage));
    }

    /// <summary>
    /// Start has saved the car reward, so each kind is written over it before the show. Even "car"
    /// is not the value the manager looks for, so the car stays locked, yet the flag is cleared as
    /// it is after a paid video.
    /// </summary>
    [Theory]
    [InlineData("cash")]
    [InlineData("car")]
    [InlineData("")]
    public void Other_reward_kinds_grant_nothing_but_end_the_reward(string kind)
    {
        var (game, _) = Start();
        SavedKeys.Reward.Write(game.World.Store, kind);
        Manager.ShowAd();
        WatchToTheEnd(game);
        Assert.Equal(0, Car1(game));
        Assert.False(RewardedVideoManager.IsRewarded);
    }

    /// <summary>
    /// Only this unit's load fails; the network itself is in its Ready mode, which is why the
    /// expected text is built from that mode. The "AU" order then passes over the failed video to
    /// the second network.
    /// </summary>
    [Fact]
    public void A_failed_load_is_logged_with_the_networks_message()
    {
        var (game, _) = Start(outcomes: (primary, _) => primary.SetOutcome(PrimaryRewarded, AdLoadOutcome.Fails));
        Assert.Contains(game.LogSink.Messages, m => m == "HandleRewardBasedVideoFailedToLoad event received with message: " + AdNetworkTimings.FailureMessage(AdNetworkMode.Ready));
        Manager.ShowAd();
        game.Step();
        Assert.Equal(SecondaryRewarded, ShownUnit(game));
    }

    [Fact]
    public void The_test_switch_loads_the_networks_test_unit()
    {
        var (game, _) = Start(record: r => r.primaryTestMode_TestAdUnits = true);
        var request = game.World.GetSystem<PrimaryAdNetwork>().Requests.Last(r => r.Kind == "rewarded video");
        Assert.Equal(PrimaryAdNetworkTestIds.Rewarded, request.UnitId);
        // The ad held by the data manager is the network's one shared object, so whoever loads or
        // shows through either reference acts on the same video.
        Assert.Same(game.World.GetSystem<PrimaryAdNetwork>().SharedRewardedVideo, AdsDataManager.Instance!.rewardBasedVideoAd);
    }

    /// <summary>
    /// No request is sent at start-up, so the first network has no video and the "AU" order falls
    /// through to the second.
    /// </summary>
    [Fact]
    public void With_rewarded_videos_off_the_start_up_loads_none_and_a_show_finds_nothing()
    {
        var (game, _) = Start(record: r => r.RewardedAdsOnOff = false);
        Assert.Equal(0, VideoRequests(game));
        Manager.ShowAd();
        game.Step();
        // The manager does not ask the switch: the second network's video shows.
        Assert.Equal(SecondaryRewarded, ShownUnit(game));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The newcomer removes the whole object it sits on, not just its component, so a manager
    /// should not share an object with anything that must survive. The step gives that removal a
    /// frame to take effect.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_stays_across_loads()
    {
        var (game, _) = Start();
        var first = Manager;
        var second = game.World.Create("Another manager");
        second.Add<RewardedVideoManager>();
        game.Step();
        Assert.Same(first, RewardedVideoManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.True(first.Object.KeptAcrossLoads);
    }

    /// <summary>
    /// Here both networks are switched off as a whole, rather than one unit being left unanswered.
    /// Three seconds are stepped so that a late answer or error would have time to appear.
    /// </summary>
    [Fact]
    public void With_no_network_reachable_nothing_shows_and_the_game_goes_on()
    {
        var (game, garage) = Start(outcomes: (primary, secondary) =>
        {
            primary.Mode = AdNetworkMode.Off;
            secondary.Mode = AdNetworkMode.Off;
        });
        Manager.ShowAd();
        game.StepSeconds(3);
        Assert.True(NoAdShown(game));
        Assert.Equal(0, Car1(game));
        Assert.Empty(game.Errors);
    }
}
