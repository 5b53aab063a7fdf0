/*
 * Drives the two simulated ad networks of a test world from request to closed card, checking their
 * events and what is drawn. Each test builds its own TestWorld, asks it for PrimaryAdNetwork or
 * SecondaryAdNetwork, and moves time on by hand with Step or StepSeconds, so loads, waits and
 * videos pass only as the test steps. Full-screen ads are found through AdOverlay.Showing and
 * closed by the Click helpers, which go through layout and mouse input rather than calling the ad.
 * The margins in the waits matter: an ad takes one second to load in the Ready mode, and the tests
 * step 1.1.
 */
using System.Numerics;
using Fareway.Platform.Ads;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Services;
using Fareway.Platform.UI;
using Xunit;

namespace Fareway.Platform.Tests.Ads;

public sealed class AdNetworkTests
{
    [Fact]
    public void The_first_network_calls_back_on_its_own_thread_once_it_has_started()
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<PrimaryAdNetwork>();
        // Null stands for "not called yet". The two waits bracket the start: nothing after 0.4
        // seconds, called by 0.6.
        int? callbackThread = null;
        network.Initialize(_ => callbackThread = Environment.CurrentManagedThreadId);

        t.StepSeconds(0.4);
        Assert.Null(callbackThread);
        t.StepSeconds(0.2);
        Assert.NotNull(callbackThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbackThread);
        Assert.True(network.Initialised);
    }

    [Fact]
    public void What_the_callback_hands_to_the_main_thread_executor_runs_on_the_worlds_thread_in_a_later_frame()
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<PrimaryAdNetwork>();
        int? stepThread = null;
        long? callbackFrame = null;
        long? stepFrame = null;
        network.Initialize(_ =>
        {
            // Read on the network's thread, while the inner action reads its own frame on the
            // thread that steps the world.
            callbackFrame = t.World.Time.FrameCount;
            network.RunOnMainThread(() =>
            {
                stepThread = Environment.CurrentManagedThreadId;
                stepFrame = t.World.Time.FrameCount;
            });
        });

        t.StepSeconds(1);
        Assert.Equal(Environment.CurrentManagedThreadId, stepThread);
        // Strictly greater, so an executor that ran the action in the callback's own frame would
        // fail. A comparison with null is false, so this also fails if either of the two never
        // ran.
        Assert.True(stepFrame > callbackFrame);
    }

    /// <summary>
    /// Each row gives the mode, the outcome set for the unit, whether the ad fills (null for no
    /// answer) and the load time in seconds. The mode alone sets the time, and an outcome other
    /// than ByMode replaces only the result: Failing with Fills still takes 1.5 seconds, but ends
    /// loaded.
    /// </summary>
    public static TheoryData<AdNetworkMode, AdLoadOutcome, bool?, double> Loads => new()
    {
        { AdNetworkMode.Ready, AdLoadOutcome.ByMode, true, 1 },
        { AdNetworkMode.Slow, AdLoadOutcome.ByMode, true, 8 },
        { AdNetworkMode.Failing, AdLoadOutcome.ByMode, false, 1.5 },
        { AdNetworkMode.Off, AdLoadOutcome.ByMode, false, 2 },
        { AdNetworkMode.Ready, AdLoadOutcome.Fails, false, 1 },
        { AdNetworkMode.Failing, AdLoadOutcome.Fills, true, 1.5 },
        { AdNetworkMode.Ready, AdLoadOutcome.NeverAnswers, null, 1 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void An_interstitial_fills_fails_or_never_answers_after_the_modes_load_time(AdNetworkMode mode, AdLoadOutcome outcome, bool? fills, double seconds)
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<PrimaryAdNetwork>();
        network.Mode = mode;
        network.SetOutcome("inter", outcome);
        var inter = network.CreateInterstitial("inter");
        var events = new List<string>();
        inter.Loaded += () => events.Add("loaded");
        inter.FailedToLoad += m => events.Add("failed: " + m);
        inter.Load();

        // Stops a tenth of a second short of the load time, so the Slow row is still silent at 7.9
        // seconds. The 60 seconds that follow leave room for any answer, and for a second one that
        // should not come; in the NeverAnswers row they show that the silence lasts.
        t.StepSeconds(seconds - 0.1);
        Assert.Empty(events);
        t.StepSeconds(60);
        switch (fills)
        {
            case true:
                // Comparing the whole list also rules out a repeated event or a failure beside the
                // success.
                Assert.Equal(["loaded"], events);
                Assert.True(inter.IsLoaded());
                break;
            case false:
                Assert.Single(events);
                Assert.StartsWith("failed: ", events[0]);
                Assert.False(inter.IsLoaded());
                break;
            default:
                Assert.Empty(events);
                Assert.False(inter.IsLoaded());
                break;
        }
    }

    [Fact]
    public void A_request_without_a_unit_identifier_never_fills()
    {
        var t = new TestWorld();
        var inter = t.World.GetSystem<PrimaryAdNetwork>().CreateInterstitial("");
        string? failure = null;
        inter.FailedToLoad += m => failure = m;
        inter.Load();
        t.StepSeconds(2);
        // Fails on a null message too, so it also proves that the failure was reported.
        Assert.Contains("empty", failure);
        Assert.False(inter.IsLoaded());
    }

    [Fact]
    public void An_interstitial_is_a_card_over_everything_whose_close_control_comes_after_a_short_wait_and_closes_it_through_the_pointer()
    {
        var t = new TestWorld();
        var inter = LoadedInterstitial(t);
        var closed = 0;
        var opened = 0;
        inter.Opened += () => opened++;
        inter.Closed += () => closed++;

        // Showing uses the ad up: one frame later it is no longer loaded, though its card is still
        // open.
        inter.Show();
        t.Step();
        var overlay = Assert.Single(AdOverlay.Showing(t.World));
        Assert.Equal(1, opened);
        Assert.False(inter.IsLoaded());
        var canvas = overlay.Object.Get<UiCanvas>()!;
        // The card's canvas must be the last in the UI system's list, which is what the test takes
        // as lying over everything else.
        Assert.Equal(canvas, t.World.GetSystem<UiSystem>().Canvases[^1]);
        Assert.False(overlay.CanClose);

        // The backdrop takes a click anywhere without closing anything.
        Click(t, new Vector2(40, 40));
        Assert.Single(AdOverlay.Showing(t.World));
        // The frames already stepped since Show count towards the wait as well, so stepping the
        // full wait here is certain to pass it.
        t.StepSeconds(AdNetworkTimings.CloseAfterSeconds);
        Assert.True(overlay.CanClose);
        Click(t, overlay.CloseButton.Object);
        Assert.Empty(AdOverlay.Showing(t.World));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_card_counts_real_time_so_it_can_be_closed_while_the_game_is_stopped()
    {
        var t = new TestWorld();
        var inter = LoadedInterstitial(t);
        // Time stops only after the ad has loaded, so the test speaks for the card's wait and not
        // for loading in a stopped game.
        t.World.Time.Scale = 0;
        inter.Show();
        t.StepSeconds(AdNetworkTimings.CloseAfterSeconds + 0.1);
        var overlay = Assert.Single(AdOverlay.Showing(t.World));
        Assert.True(overlay.CanClose);
        // The ad must leave the scale as it found it; a card that set time running again would
        // resume the game behind it.
        Assert.Equal(0f, t.World.Time.Scale);
    }

    [Fact]
    public void A_shown_interstitial_is_used_up_and_showing_it_again_shows_nothing()
    {
        var t = new TestWorld();
        var inter = LoadedInterstitial(t);
        inter.Show();
        // Must be longer than CloseAfterSeconds. Otherwise the click would find the close control
        // not ready, and the first card would still be up at the last check.
        t.StepSeconds(3);
        Click(t, AdOverlay.Showing(t.World)[0].CloseButton.Object);
        inter.Show();
        t.Step();
        Assert.Empty(AdOverlay.Showing(t.World));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end_and_can_be_closed_early(bool watch)
    {
        var t = new TestWorld();
        // One video object belongs to the network and is given its unit at Load, unlike
        // interstitials, which are created for a unit.
        var video = t.World.GetSystem<PrimaryAdNetwork>().SharedRewardedVideo;
        var events = new List<string>();
        video.Rewarded += r => events.Add("rewarded");
        video.Closed += () => events.Add("closed");
        video.Load("rewarded");
        t.StepSeconds(1.1);
        Assert.True(video.IsLoaded());
        video.Show();
        t.Step();
        var overlay = Assert.Single(AdOverlay.Showing(t.World));
        // The video can be closed from its first frame, where an interstitial makes the player
        // wait.
        Assert.True(overlay.CanClose);
        if (watch)
        {
            t.StepSeconds(AdNetworkTimings.VideoSeconds);
            // The reward comes when the video ends, with the card still open, so it precedes the
            // close event.
            Assert.Equal(["rewarded"], events);
        }
        else
        {
            // Stops a second before the end. The click below steps two more frames, which must not
            // carry the video over the line, or the early close would be paid.
            t.StepSeconds(AdNetworkTimings.VideoSeconds - 1);
        }

        Click(t, overlay.CloseButton.Object);
        Assert.Equal(watch ? ["rewarded", "closed"] : ["closed"], events);
        Assert.Empty(AdOverlay.Showing(t.World));
    }

    [Fact]
    public void A_newer_rewarded_ad_says_it_failed_to_show_when_asked_before_it_loaded()
    {
        var t = new TestWorld();
        var ad = t.World.GetSystem<PrimaryAdNetwork>().CreateRewardedAd("r");
        string? failed = null;
        ad.FailedToShow += m => failed = m;
        ad.Show();
        // No frame is stepped after Show, so the failure has to be raised within the call itself.
        Assert.NotNull(failed);
        Assert.Empty(AdOverlay.Showing(t.World));
    }

    [Fact]
    public void A_banner_is_a_labelled_rectangle_at_its_anchor_drawn_only_while_shown_with_an_ad()
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<PrimaryAdNetwork>();
        var banner = network.CreateBanner("small", 320, 50, BannerAnchor.Bottom);
        banner.Load();
        // Hiding while the request is under way doesn't cancel it: the ad still arrives, but its
        // panel starts inactive. Before that there is no panel at all, which is why the search
        // includes inactive objects.
        banner.Hide();
        Assert.DoesNotContain(t.World.FindComponents<Image>(includeInactive: true), i => i.Object.Name == "Banner small");
        t.StepSeconds(1.1);
        Assert.True(banner.IsLoaded);
        var panel = t.World.FindComponents<Image>(includeInactive: true).Single(i => i.Object.Name == "Banner small");
        Assert.False(panel.Object.ActiveSelf);

        banner.Show();
        // Laying out by hand brings the bounds up to date without stepping a frame.
        t.World.GetSystem<UiSystem>().UpdateLayout();
        Assert.True(panel.Object.ActiveInHierarchy);
        var (x, y, w, h) = panel.Layout.CanvasBounds();
        Assert.Equal((320f, 50f), (w, h));
        // The canvas is 1280 by 720 with y growing downwards, so a 320 by 50 banner at the bottom
        // centre has its corner at (480, 670): 480 + 160 = 640 and 670 + 50 = 720. At the top
        // right the corner moves to (960, 0).
        Assert.Equal(640f, x + w / 2, 0.01f);
        Assert.Equal(720f, y + h, 0.01f);

        banner.SetPosition(BannerAnchor.TopRight);
        t.World.GetSystem<UiSystem>().UpdateLayout();
        (x, y, w, h) = panel.Layout.CanvasBounds();
        Assert.Equal((1280f, 0f), (x + w, y));

        banner.Destroy();
        t.Step();
        Assert.Empty(network.Banners);
        Assert.DoesNotContain(t.World.FindComponents<Image>(), i => i.Object.Name == "Banner small");
    }

    [Fact]
    public void A_banner_that_never_filled_draws_nothing_even_when_shown()
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<PrimaryAdNetwork>();
        network.Mode = AdNetworkMode.Failing;
        var banner = network.CreateBanner("small", 320, 50, BannerAnchor.Bottom);
        banner.Load();
        t.StepSeconds(2);
        banner.Show();
        // IsShown records what was asked for, not whether anything is drawn.
        Assert.True(banner.IsShown);
        Assert.DoesNotContain(t.World.FindComponents<Image>(), i => i.Object.Name == "Banner small");
    }

    [Fact]
    public void The_second_networks_placements_load_once_it_has_started_and_its_listeners_hear_each_one()
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<SecondaryAdNetwork>();
        // Placements set up before Initialize wait for the network. Their loads count from its
        // start, so at 0.6 seconds it has started but nothing is ready, and a second later the
        // video is.
        network.SetUpPlacement("video", SecondaryPlacementKind.Video);
        network.SetUpPlacement("image", SecondaryPlacementKind.Image);
        network.SetOutcome("image", AdLoadOutcome.Fails);
        var listener = new Listener();
        network.AddListener(listener);
        Assert.False(network.IsReady("video"));
        network.Initialize("game", testMode: false);
        t.StepSeconds(0.6);
        Assert.True(network.Initialised);
        Assert.False(network.IsReady("video"));
        t.StepSeconds(1);
        Assert.True(network.IsReady("video"));
        Assert.False(network.IsReady("image"));
        Assert.Contains("ready video", listener.Heard);
        // The listener adds "error " itself; the network's message begins at "Placement".
        Assert.Contains(listener.Heard, h => h.StartsWith("error Placement 'image'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The seconds are the least time watched, since a card that can't be closed yet is left up for
    /// SkipAfterSeconds more. The one-second rows must still count as skipped after that extra
    /// wait.
    /// </summary>
    [Theory]
    [InlineData(SecondaryPlacementKind.Video, 1.0, SecondaryShowResult.Skipped)]
    [InlineData(SecondaryPlacementKind.Video, 6.0, SecondaryShowResult.Finished)]
    [InlineData(SecondaryPlacementKind.Image, 2.5, SecondaryShowResult.Finished)]
    [InlineData(SecondaryPlacementKind.Rewarded, 1.0, SecondaryShowResult.Skipped)]
    [InlineData(SecondaryPlacementKind.Rewarded, 6.0, SecondaryShowResult.Finished)]
    public void A_second_network_ad_finishes_only_when_watched_and_loads_again(SecondaryPlacementKind kind, double watched, SecondaryShowResult expected)
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<SecondaryAdNetwork>();
        network.SetUpPlacement("p", kind);
        var listener = new Listener();
        network.AddListener(listener);
        network.Initialize("game", false);
        t.StepSeconds(2);
        SecondaryShowResult? callback = null;
        network.GetPlacementContent("p").Show(r => callback = r);
        Assert.Contains("start p", listener.Heard);
        t.StepSeconds(watched);
        // An ad watched to its end stays up until it is closed, so the overlay is there in the
        // six-second rows too.
        var overlay = Assert.Single(AdOverlay.Showing(t.World));
        if (!overlay.CanClose)
        {
            t.StepSeconds(AdNetworkTimings.SkipAfterSeconds);
        }

        Click(t, overlay.CloseButton.Object);
        Assert.Equal(expected, callback);
        // The finish must be the last thing heard when the card closes. The reload announces
        // itself only after further frames.
        Assert.Equal($"finish p {expected}", listener.Heard[^1]);
        Assert.False(network.IsReady("p"));
        // Nothing asks for a new load here; the placement fetches its next ad by itself once the
        // last was shown.
        t.StepSeconds(1.1);
        Assert.True(network.IsReady("p"));
    }

    [Fact]
    public void Showing_a_placement_that_is_not_ready_fails_at_once_and_shows_nothing()
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<SecondaryAdNetwork>();
        var listener = new Listener();
        network.AddListener(listener);
        SecondaryShowResult? result = null;
        // The placement was never set up and the network never started. The result and the error
        // both arrive inside Show, with no frame stepped.
        network.GetPlacementContent("p").Show(r => result = r);
        Assert.Equal(SecondaryShowResult.Failed, result);
        Assert.Contains(listener.Heard, h => h.StartsWith("error", StringComparison.Ordinal));
        Assert.Empty(AdOverlay.Showing(t.World));
    }

    [Fact]
    public void With_no_network_reachable_the_second_network_never_starts_and_nothing_becomes_ready()
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<SecondaryAdNetwork>();
        network.Mode = AdNetworkMode.Off;
        network.SetUpPlacement("video", SecondaryPlacementKind.Video);
        var listener = new Listener();
        network.AddListener(listener);
        network.Initialize("game", false);
        t.StepSeconds(30);
        Assert.False(network.Initialised);
        Assert.False(network.IsReady("video"));
        // Listeners are told why nothing will come, so waiting code need not rely on a timeout.
        Assert.Contains(listener.Heard, h => h.Contains("not reachable", StringComparison.Ordinal));
    }

    [Fact]
    public void The_consent_metadata_is_kept_by_the_network()
    {
        var t = new TestWorld();
        var network = t.World.GetSystem<SecondaryAdNetwork>();
        network.SetMetaData("gdpr", "consent", "true");
        // The category and the key are joined with a dot to make the stored name.
        Assert.Equal("true", network.MetaData["gdpr.consent"]);
    }

    [Fact]
    public void A_full_screen_ad_stays_up_through_a_scene_load()
    {
        var t = new TestWorld();
        var inter = LoadedInterstitial(t);
        t.World.Scenes.Register(new Platform.Scenes.SceneDefinition(0, ["Next"], _ => { }));
        inter.Show();
        t.World.Scenes.Load(0);
        // A few frames let the requested load take place; the card must outlive it.
        t.Step(3);
        Assert.Single(AdOverlay.Showing(t.World));
    }

    /// <summary>
    /// Gives back an interstitial ready to show, having moved the world on by 1.1 seconds. It
    /// relies on the network's default mode, and the load needs no call to Initialize.
    /// </summary>
    private static IInterstitialAd LoadedInterstitial(TestWorld t)
    {
        var inter = t.World.GetSystem<PrimaryAdNetwork>().CreateInterstitial("inter");
        inter.Load();
        t.StepSeconds(1.1);
        Assert.True(inter.IsLoaded());
        return inter;
    }

    /// <summary>
    /// Clicks the middle of a widget, which must have a RectLayout on a canvas. The layout is
    /// refreshed first so that the corners are current, and their average is the centre: corners at
    /// x 100 and 200, y 100 and 140 give (150, 120).
    /// </summary>
    private static void Click(TestWorld t, SceneObject widget)
    {
        var ui = t.World.GetSystem<UiSystem>();
        ui.UpdateLayout();
        var layout = widget.Get<RectLayout>()!;
        var (a, b, c, d) = layout.CanvasCorners();
        Click(t, layout.Canvas!.CanvasToScreen((a + b + c + d) / 4));
    }

    /// <summary>
    /// Holds the button for one frame and releases it in the next, so every click moves the world
    /// on by two frames. Without the step between, no frame would see the button down.
    /// </summary>
    private static void Click(TestWorld t, Vector2 screen)
    {
        t.World.Input.MousePosition = screen;
        t.World.Input.SetHeld(MouseButton.Left, true);
        t.Step();
        t.World.Input.SetHeld(MouseButton.Left, false);
        t.Step();
    }

    /// <summary>
    /// Writes down each call in order as one line of text, a word for the kind of event and then
    /// its details, such as "finish p Skipped". Tests rely on both the wording and the order.
    /// </summary>
    private sealed class Listener : ISecondaryAdListener
    {
        public List<string> Heard { get; } = [];

        public void OnSecondaryAdReady(string placementId) => Heard.Add("ready " + placementId);

        public void OnSecondaryAdError(string message) => Heard.Add("error " + message);

        public void OnSecondaryAdStart(string placementId) => Heard.Add("start " + placementId);

        public void OnSecondaryAdFinish(string placementId, SecondaryShowResult result) => Heard.Add($"finish {placementId} {result}");
    }
}
