/*
 * Starts the ad services in a fresh world, sets how each ad source will answer, then asks
 * AdsController for a placement and reads what came up. In an order string A is the interstitial,
 * U the second network's video and then its image, and O the cross promotion. AdsGame does the
 * set-up and the stepping, and its Shown method turns the screen into one of those short names.
 * AdsDataManager, AdsController and CrossPromotion are reached through statics, so the tests sit
 * in one xUnit collection, which keeps them from running in parallel. Settings have to be on the
 * record before the start-up, which is when the requests go out.
 */
using System.Text.Json;
using Fareway.Monetisation;
using Fareway.Platform.Ads;
using Fareway.Platform.Services;
using Fareway.Scenes;

namespace Fareway.Tests.Monetisation;

/// <summary>Which source a placement's order string reaches, with sources ready, never ready and failing.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdPlacementTests
{
    /// <summary>A source's state when the placement is asked: loaded, still waiting, or failed to fill.</summary>
    public enum Source
    {
        Ready,
        NotReady,
        Failing,
        /// <summary>
        /// Gives the network no fixed answer for the ad unit, so the outcome follows from the
        /// network's mode.
        /// </summary>
        AsTheModeSays,
    }

    /// <summary>
    /// The rows pin down how an order is read. Unknown letters such as X or ? are passed over, and
    /// a lower-case a does not count as A. At most three letters are tried: "AAAU" shows nothing
    /// although the video is ready. An order that runs out before its third letter with nothing
    /// shown logs an error, as "A" and the empty string do, while "XYZ" ends silently.
    /// </summary>
    public static TheoryData<string, Source, Source, Source, bool, string, bool> Orders => new()
    {
        // order, interstitial, video, image, promotion manager present, what shows, an error logged
        { "AUO", Source.Ready, Source.Ready, Source.Ready, true, "A", false },
        { "AUO", Source.NotReady, Source.NotReady, Source.Ready, true, "U image", false },
        { "AUO", Source.Failing, Source.Ready, Source.Ready, true, "U video", false },
        { "AUO", Source.Failing, Source.Failing, Source.Failing, true, "O", false },
        { "AUO", Source.NotReady, Source.NotReady, Source.NotReady, true, "O", false },
        { "AUO", Source.NotReady, Source.NotReady, Source.NotReady, false, "", false },
        { "OA", Source.Ready, Source.Ready, Source.Ready, true, "O", false },
        { "OA", Source.Ready, Source.Ready, Source.Ready, false, "A", false },
        { "UA", Source.Ready, Source.Failing, Source.Failing, true, "A", false },
        { "A", Source.NotReady, Source.Ready, Source.Ready, true, "", true },
        { "A", Source.Failing, Source.Ready, Source.Ready, true, "", true },
        { "XU", Source.Ready, Source.Ready, Source.Ready, true, "U video", false },
        { "X?A", Source.Ready, Source.Ready, Source.Ready, true, "A", false },
        { "XYZ", Source.Ready, Source.Ready, Source.Ready, true, "", false },
        { "X", Source.Ready, Source.Ready, Source.Ready, true, "", true },
        { "", Source.Ready, Source.Ready, Source.Ready, true, "", true },
        { "aUO", Source.Ready, Source.NotReady, Source.NotReady, true, "O", false },
        { "AAAU", Source.NotReady, Source.Ready, Source.Ready, true, "", false },
        { "UUUA", Source.Ready, Source.NotReady, Source.NotReady, false, "", false },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_order_string_shows_the_first_source_that_has_an_ad(string order, Source inter, Source video, Source image, bool promotion, string shown, bool error)
    {
        // The fail placement stands in for the others here, since what is tested is the reading of
        // the order and not the placement.
        var ads = AdsGame.Started(record => record.FailAds = order, inter, video, image);
        var promo = new RecordingPromotion();
        // Null plays the part of a game without a promotion manager, in which case an O is passed
        // over and the next letter gets its turn.
        CrossPromotion.FullScreen = promotion ? promo : null;

        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());

        Assert.Equal(shown, ads.Shown(promo));
        Assert.Equal(error, ads.Game.Errors.Any());
    }

    [Fact]
    public void A_placement_switched_off_shows_nothing_and_logs_nothing()
    {
        var ads = AdsGame.Started(record => record.FailAdsOnOff = false);
        // Counted after the start-up has written its own messages, so any difference afterwards
        // comes from the placement.
        var before = ads.Game.LogSink.Messages.Count();
        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("", ads.Shown(null));
        Assert.Equal(before, ads.Game.LogSink.Messages.Count());
    }

    [Fact]
    public void Each_placement_reads_its_own_switch_and_order_with_the_cross_promotion_show_of_its_row()
    {
        var ads = AdsGame.Started(record =>
        {
            // With O everywhere, every placement ends at the promotion, and the name of the
            // recorded call shows which one asked.
            record.ExitAds = record.FailAds = record.PauseAds = record.CompleteAds = record.LevelLoadingAds = record.SplashLoadingAds = "O";
        });
        var promo = new RecordingPromotion();
        CrossPromotion.FullScreen = promo;
        var controller = AdsController.Instance!;
        ads.Game.Press(() =>
        {
            controller.ShowExitAds();
            controller.ShowFailAds();
            controller.ShowPauseAds();
            controller.ShowCompleteAds();
            controller.ShowLevelLoadingAds();
            controller.ShowSplashLoadingAds();
        });
        // The last two entries are equal because the level loading and splash placements use the
        // same promotion show.
        Assert.Equal(["exit", "fail", "pause", "complete", "loading", "loading"], promo.Calls);

        promo.Calls.Clear();
        // The same order with the switch on, but for row 6, which has no promotion show, so
        // nothing may be recorded.
        ads.Game.Press(() => controller.ShowInterstital("O", true, 6));
        Assert.Empty(promo.Calls);
    }

    [Fact]
    public void SplashLoadingAdsOnOff_false_before_the_start_up_means_no_interstitial_so_an_A_ends_with_an_error_and_UA_still_shows_the_second_network()
    {
        // The splash switch also decides whether the interstitial is requested at start-up. With
        // no interstitial object, an A ends the placement with an error and the U after it is not
        // tried. This differs from an interstitial that was requested but has not loaded, which
        // lets the next letter have its turn.
        var ads = AdsGame.Started(record =>
        {
            record.SplashLoadingAdsOnOff = false;
            record.FailAds = "AU";
            record.PauseAds = "UA";
        });
        Assert.Null(AdsDataManager.Instance!.InterstitialAd);
        Assert.DoesNotContain(ads.Primary.Requests, r => r.Kind == "interstitial");

        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("", ads.Shown(null));
        Assert.Contains(ads.Game.Errors, e => e.Contains("never requested", StringComparison.Ordinal));

        // U comes first in this order, so the video is found before the missing interstitial is
        // reached.
        ads.Game.Press(() => AdsController.Instance!.ShowPauseAds());
        Assert.Equal("U video", ads.Shown(null));
        // The splash placement itself is off too.
        Assert.False(AdsDataManager.Instance.SplashLoadingAdsOnOff);
    }

    [Fact]
    public void A_remote_payload_switching_the_splash_placement_off_before_the_start_up_stops_the_interstitial_request()
    {
        // Built without Start, because the payload has to be applied before the networks start for
        // it to affect the requests.
        var ads = new AdsGame();
        // The random part of the name keeps simultaneous runs from sharing a file, and the finally
        // block removes it even when a check fails.
        var file = Path.Combine(Path.GetTempPath(), $"fareway-ads-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, "{ \"SplashLoadingAdsOnOff\": false }");
        try
        {
            var remote = ads.Game.World.GetSystem<RemoteSettings>();
            remote.Fetch(file);
            // The fetch finishes outside the frame loop. Its values are looked for on the record
            // only after the world has been stepped.
            Assert.True(remote.WaitForFetch());
            ads.Game.Step(2);
            Assert.False(AdsDataManager.Instance!.SplashLoadingAdsOnOff);
        }
        finally
        {
            File.Delete(file);
        }

        ads.Start();
        Assert.Null(AdsDataManager.Instance.InterstitialAd);
        // The banner request proves that the start-up really ran, so the missing interstitial is
        // due to the switch.
        Assert.Contains(ads.Primary.Requests, r => r.Kind == "banner");
    }

    [Fact]
    public void The_exit_placement_keeps_its_switch_and_order_whatever_the_remote_settings_say()
    {
        var ads = AdsGame.Started(_ => { });
        var remote = ads.Game.World.GetSystem<RemoteSettings>();
        var file = Path.Combine(Path.GetTempPath(), $"fareway-ads-{Guid.NewGuid():N}.json");
        // FailAdsOnOff is in the payload as a control. Seeing it turn false shows that the payload
        // was applied, so the unchanged exit values were left alone on purpose.
        File.WriteAllText(file, JsonSerializer.Serialize(new { ExitAdsOnOff = false, ExitAds = "U", FailAdsOnOff = false }));
        try
        {
            remote.Fetch(file);
            Assert.True(remote.WaitForFetch());
            ads.Game.Step(2);
        }
        finally
        {
            File.Delete(file);
        }

        var record = AdsDataManager.Instance!;
        Assert.False(record.FailAdsOnOff);
        Assert.True(record.ExitAdsOnOff);
        Assert.Equal(AdSettingsValues.PlacementOrder, record.ExitAds);

        // The switched-off fail placement is asked first and leaves the screen empty, so the A
        // that follows must come from the exit placement.
        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("", ads.Shown(null));
        ads.Game.Press(() => AdsController.Instance!.ShowExitAds());
        Assert.Equal("A", ads.Shown(null));
    }

    [Fact]
    public void A_placement_asked_for_before_the_networks_finished_starting_shows_nothing_and_the_next_one_after_does()
    {
        var ads = new AdsGame(AdNetworkMode.Slow);
        // Calls InitAds directly because AdsGame.Start would step until the networks had finished,
        // and this test needs the time before that.
        ads.Game.Press(() => AdsStarter.Instance!.InitAds());
        ads.Game.StepSeconds(1);
        Assert.False(AdsDataManager.isAdsInit);

        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("", ads.Shown(null));
        Assert.Contains(ads.Game.Errors, e => e.Contains("never requested", StringComparison.Ordinal));

        // The start-up completes on the network's thread; its step runs in a later frame on the world's.
        Assert.True(ads.Game.StepUntil(() => AdsDataManager.isAdsInit, 10));
        Assert.NotEqual(Environment.CurrentManagedThreadId, ads.Primary.NetworkThreadId);
        Assert.NotNull(AdsDataManager.Instance!.InterstitialAd);
        // Finishing the start-up creates the interstitial, but its ad still has to load. A
        // placement asked between the two would find it not ready.
        Assert.True(ads.Game.StepUntil(() => AdsDataManager.Instance.InterstitialAd!.IsLoaded(), 10));
        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("A", ads.Shown(null));
    }

    [Fact]
    public void InitAds_a_second_time_after_the_networks_started_returns_at_once()
    {
        var ads = AdsGame.Started(_ => { });
        // Compared with the count before the press, so the test does not depend on how many calls
        // the first start-up made.
        var calls = ads.Primary.InitialiseCalls;
        ads.Game.Press(() => AdsStarter.Instance!.InitAds());
        Assert.Equal(calls, ads.Primary.InitialiseCalls);
    }

    [Fact]
    public void The_start_up_requests_the_banners_hidden_at_their_anchors_and_sizes()
    {
        var ads = AdsGame.Started(_ => { });
        var record = AdsDataManager.Instance!;
        var banners = new[] { record.smallBanner, record.mediumBanner, record.largeBanner, record.adaptiveBanner };
        // Loaded but not shown: the banners are fetched ahead of time and stay hidden until
        // something shows them.
        Assert.All(banners, b => Assert.False(b!.IsShown));
        Assert.All(banners, b => Assert.True(b!.IsLoaded));
        Assert.Equal(
            [record.smallBannerPosition, record.mediumBannerPosition, record.largeBannerPosition, record.adaptiveBannerPosition],
            banners.Select(b => b!.Anchor));
        Assert.Equal((320f, 50f), (record.smallBanner!.WidthInPixels, record.smallBanner.HeightInPixels));
        Assert.Equal((320f, 100f), (record.mediumBanner!.WidthInPixels, record.mediumBanner.HeightInPixels));
        Assert.Equal((300f, 250f), (record.largeBanner!.WidthInPixels, record.largeBanner.HeightInPixels));
        // Two for four banners, because the small banner is not the only one that logs this text.
        // With the small and large banners switched off, another test still finds it once.
        Assert.Equal(2, ads.Game.Logged("SmallBanner is Requested"));
        Assert.Equal(1, ads.Game.Logged("Inter is Requested"));
        Assert.Equal(1, ads.Game.Logged("HandleAdLoaded event received"));
        Assert.Contains(ads.Game.LogSink.Messages, m => m.StartsWith("Ad Height: 90, width: 1280", StringComparison.Ordinal));
    }

    [Fact]
    public void In_test_unit_mode_every_request_uses_the_networks_test_identifiers_and_real_unit_mode_is_switched_off()
    {
        var ads = AdsGame.Started(record =>
        {
            // Both test modes are asked for at once. The one with test units wins, and the
            // start-up clears the other on the record.
            record.primaryTestMode_TestAdUnits = true;
            record.primaryTestMode_RealAdUnits = true;
        });
        var record = AdsDataManager.Instance!;
        Assert.False(record.primaryTestMode_RealAdUnits);
        Assert.All(ads.Primary.Requests.Where(r => r.Kind == "banner"), r => Assert.Equal(PrimaryAdNetworkTestIds.Banner, r.UnitId));
        Assert.Equal(PrimaryAdNetworkTestIds.Interstitial, Assert.Single(ads.Primary.Requests, r => r.Kind == "interstitial").UnitId);
        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        // Checks the unit of the ad on screen as well as the requests, so the test identifier is
        // followed all the way to the display.
        Assert.Equal(PrimaryAdNetworkTestIds.Interstitial, AdOverlay.Showing(ads.Game.World)[0].UnitId);
    }

    [Fact]
    public void Banners_switched_off_are_never_requested()
    {
        var ads = AdsGame.Started(record => record.SmallBannerAdsOnOff = record.LargeBannerAdsOnOff = false);
        var record = AdsDataManager.Instance!;
        // A banner that is switched off leaves its field null, so code using these fields has to
        // allow for that.
        Assert.Null(record.smallBanner);
        Assert.Null(record.largeBanner);
        Assert.NotNull(record.mediumBanner);
        Assert.Equal(1, ads.Game.Logged("SmallBanner is Requested"));
    }

    [Fact]
    public void Closing_the_interstitial_asks_for_the_next_one_and_a_show_before_it_loads_falls_through()
    {
        var ads = AdsGame.Started(record => record.FailAds = "AU");
        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("A", ads.Shown(null));
        ads.CloseAd();
        // One request from the start-up and one from closing the ad.
        Assert.Equal(2, ads.Game.Logged("Inter is Requested"));

        // No time has been given for the new ad to load, so the A is passed over and the U takes
        // its turn.
        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("U video", ads.Shown(null));
        ads.CloseAd();
        // Gives the second interstitial time to load, after which the same order reaches its first
        // letter again.
        ads.Game.StepSeconds(1.1);
        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("A", ads.Shown(null));
    }

    [Fact]
    public void With_no_network_reachable_every_placement_shows_nothing_and_the_game_goes_on()
    {
        // The three sources are left to the mode, because fixed outcomes would let ads fill
        // although the network is off.
        var ads = AdsGame.Started(record => record.FailAds = "AU", Source.AsTheModeSays, Source.AsTheModeSays, Source.AsTheModeSays, AdNetworkMode.Off);
        // The start-up counts as finished even with no network, so code waiting for the flag does
        // not hang.
        Assert.True(AdsDataManager.isAdsInit);
        ads.Game.Press(() => AdsController.Instance!.ShowFailAds());
        Assert.Equal("", ads.Shown(null));
        // Game time still runs at normal speed, so the placement that showed nothing did not leave
        // the game paused.
        Assert.Equal(1f, ads.Game.World.Time.Scale);
    }

    [Fact]
    public void The_consent_scene_starts_the_networks_on_its_first_frame_and_accepting_hands_the_consent_to_the_second()
    {
        // Loads the registered consent scene instead of using AdsGame, because here it is the
        // scene that has to start the networks.
        var game = new GameWorld();
        GameScenes.Register(game.World);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.Consent)!);
        var primary = game.World.GetSystem<PrimaryAdNetwork>();
        var secondary = game.World.GetSystem<SecondaryAdNetwork>();
        // Loading the scene must not start anything by itself. The single call to each network
        // comes with the first step.
        Assert.Equal(0, primary.InitialiseCalls);
        game.Step();
        Assert.Equal((1, 1), (primary.InitialiseCalls, secondary.InitialiseCalls));
        Assert.Equal(AdsDataManager.Instance!.secondaryAppID, secondary.GameId);
        Assert.False(AdsDataManager.isAdsInit);
        Assert.True(game.StepUntil(() => AdsDataManager.isAdsInit, 2));
        // The networks are up, yet no consent has been passed on. That happens only when Accept is
        // clicked.
        Assert.Empty(secondary.MetaData);

        game.Click("Consent UI/Privacy panel/Accept");
        Assert.Equal("true", secondary.MetaData["gdpr.consent"]);
    }

    [Fact]
    public void The_consent_metadata_reaches_the_second_network()
    {
        var ads = AdsGame.Started(_ => { });
        Fareway.Menus.GDPRCompliance.SendConsentMessage(ads.Game.World, true, "test");
        Assert.Equal("true", ads.Secondary.MetaData["gdpr.consent"]);
    }

    /// <summary>
    /// Notes which show was asked for and puts nothing on screen, so a promotion never counts as an
    /// overlay. Shown reads exactly one recorded call as "O".
    /// </summary>
    internal sealed class RecordingPromotion : ICrossPromotionFullScreenAds
    {
        public List<string> Calls { get; } = [];

        public void ShowExitAd() => Calls.Add("exit");

        public void ShowFailAd() => Calls.Add("fail");

        public void ShowPauseAd() => Calls.Add("pause");

        public void ShowCompleteAd() => Calls.Add("complete");

        public void ShowLoadingAd() => Calls.Add("loading");
    }

    /// <summary>The long-lived ad services on a fresh world, with the networks behaving as told.</summary>
    internal sealed class AdsGame
    {
        public AdsGame(AdNetworkMode mode = AdNetworkMode.Ready)
        {
            // Set before the services are added and stepped, so nothing in them can meet a network
            // in another mode.
            Primary.Mode = mode;
            Secondary.Mode = mode;
            LongLivedServices.AddTo(Game.World);
            Game.Step();
        }

        public GameWorld Game { get; } = new();

        public PrimaryAdNetwork Primary => Game.World.GetSystem<PrimaryAdNetwork>();

        public SecondaryAdNetwork Secondary => Game.World.GetSystem<SecondaryAdNetwork>();

        /// <summary>Sets the record up, starts the networks and lets every request answer.</summary>
        public static AdsGame Started(Action<AdsDataManager> configure, Source inter = Source.Ready, Source video = Source.Ready, Source image = Source.Ready, AdNetworkMode mode = AdNetworkMode.Ready)
        {
            var ads = new AdsGame(mode);
            var record = AdsDataManager.Instance!;
            // Order matters here. The settings come first because the outcomes are registered
            // under the unit identifiers the record then holds, and Start comes last because it
            // sends the requests those outcomes answer.
            configure(record);
            ads.Primary.SetOutcome(record.splashInterstitialID, Outcome(inter));
            ads.Secondary.SetOutcome(record.secondaryVideoID, Outcome(video));
            ads.Secondary.SetOutcome(record.secondaryImageID, Outcome(image));
            ads.Start();
            return ads;
        }

        public void Start()
        {
            Game.Press(() => AdsStarter.Instance!.InitAds());
            // Covers the time to initialise and then to load, plus half a second. With less, a
            // source that fills could still be loading when a test asks for it, and the placement
            // would move on to the next letter.
            Game.StepSeconds(AdNetworkTimings.InitSeconds(Primary.Mode) + AdNetworkTimings.LoadSeconds(Primary.Mode) + 0.5);
        }

        /// <summary>What is on screen: "A", "U video", "U image", "O" (the promotion was asked), or "".</summary>
        public string Shown(RecordingPromotion? promo)
        {
            var record = AdsDataManager.Instance!;
            var overlays = AdOverlay.Showing(Game.World);
            // Overlays and promotion calls are added up, so an order that shows one source and
            // then goes on to another fails here, whatever the test expects. Tests that show
            // several ads have to close or clear the earlier ones first.
            Assert.True(overlays.Count + (promo?.Calls.Count ?? 0) <= 1, "more than one ad came up");
            if (promo is { Calls.Count: 1 })
            {
                return "O";
            }

            if (overlays.Count == 0)
            {
                return "";
            }

            var id = overlays[0].UnitId;
            // An unknown unit is returned as it is, so a failing comparison names the ad that came
            // up.
            return id == record.splashInterstitialID ? "A" : id == record.secondaryVideoID ? "U video" : id == record.secondaryImageID ? "U image" : id;
        }

        /// <summary>Closes the ad on screen through its close control, as the player does.</summary>
        public void CloseAd()
        {
            var overlay = Assert.Single(AdOverlay.Showing(Game.World));
            // Waits a little past the network's closing delay before clicking, then confirms that
            // the overlay has gone. The time stepped here also counts towards anything else that
            // is pending.
            Game.StepSeconds(AdNetworkTimings.CloseAfterSeconds + 0.1);
            Game.Click(overlay.CloseButton.Object);
            Assert.Empty(AdOverlay.Showing(Game.World));
        }

        /// <summary>
        /// Translates the table's states into the network's own outcomes. AsTheModeSays has no arm
        /// of its own and reaches ByMode through the default, as a newly added state would until it
        /// gets one.
        /// </summary>
        private static AdLoadOutcome Outcome(Source source) => source switch
        {
            Source.Ready => AdLoadOutcome.Fills,
            Source.NotReady => AdLoadOutcome.NeverAnswers,
            Source.Failing => AdLoadOutcome.Fails,
            _ => AdLoadOutcome.ByMode,
        };
    }
}
