/*
 * Checks which ads, banners and analytics events the game's panels set off. The first tests play
 * real levels through GamePlayLevel and reach the panels by losing, winning or pausing. The later
 * ones build a single panel with Panel, in a world from AdsGame whose networks have mostly been
 * started first, and switch it on and off. Ads on screen are read through AdOverlay.Showing, and
 * events through Progression or AssertEvents. Banners and settings come from the static
 * AdsDataManager.Instance, so the class shares the game statics collection.
 */
using Fareway.Hud;
using Fareway.Monetisation;
using Fareway.Platform.Ads;
using Fareway.Platform.Core;
using Fareway.Platform.Services;
using Fareway.Platform.UI;
using Fareway.Scenes;
using Fareway.Tests.Hud;

namespace Fareway.Tests.Monetisation;

/// <summary>The ads and level events the panels trigger, in the levels and on a panel of their own.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PanelAdsTests
{
    [Fact]
    public void A_lost_fare_shows_the_first_networks_interstitial_over_the_fail_panel_and_closing_it_returns_to_the_panel()
    {
        // The countdown of 3 lets the fare run out quickly, so the level is lost without any
        // driving.
        var level = new GamePlayLevel(level: 2, countdown: 3, ads: AdNetworkMode.Ready);
        level.WaitForFailPanel();
        var game = level.Game;

        var ad = Assert.Single(AdOverlay.Showing(level.World));
        Assert.Equal(AdsDataManager.Instance!.splashInterstitialID, ad.UnitId);
        Assert.True(level.Panel("Level failed panel").ActiveSelf);
        // The ad pauses nothing of its own: the level's end keeps the time it set.
        Assert.Equal(0.001f, level.World.Time.Scale, 6);
        Assert.True(AdsDataManager.Instance.smallBanner!.IsShown);
        Assert.Equal(BannerAnchor.Bottom, AdsDataManager.Instance.smallBanner.Anchor);
        // Level index and mode are joined into one label, so level 2 in mode Pick is sent as
        // "2Pick" and "LevelFailed2Pick".
        AssertEvents(level.World, "level_fail", "2Pick", "LevelFailed2Pick", "fail", "Pick", 2);

        // While the ad is up the panel's buttons cannot be reached.
        Assert.Throws<InvalidOperationException>(() => game.ScreenPointOf(game.Widget("HUD/Level failed panel/Retry")));
        // The level's clock is at a thousandth of its speed here, yet the ad can be closed after
        // this many stepped seconds. Its delay must therefore not follow the time scale.
        game.StepSeconds(AdNetworkTimings.CloseAfterSeconds);
        game.Click(ad.CloseButton.Object);
        Assert.Empty(AdOverlay.Showing(level.World));
        Assert.True(level.Panel("Level failed panel").ActiveSelf);

        game.Click("HUD/Level failed panel/Retry");
        // Retry needs some frames to take effect. Both signs are awaited, normal speed and a
        // hidden fail panel, before the small banner is checked.
        Assert.True(game.StepUntil(() => level.World.Time.Scale == 1f && !level.World.Find("HUD")!.FindChild("Level failed panel")!.ActiveSelf, 5));
        Assert.False(AdsDataManager.Instance.smallBanner.IsShown);
    }

    [Fact]
    public void While_the_ad_is_up_the_keys_reach_the_ad_alone_and_once_it_can_be_closed_Enter_closes_it()
    {
        var level = new GamePlayLevel(level: 2, countdown: 3, ads: AdNetworkMode.Ready);
        level.WaitForFailPanel();
        var game = level.Game;
        var input = level.World.Input;
        var ad = Assert.Single(AdOverlay.Showing(level.World));

        // These keys would move over the fail panel's buttons and press them if they reached it.
        // They take twelve frames in all, which must stay shorter than the ad's closing delay, or
        // the last Enters could close the ad and break the check below.
        foreach (var key in new[] { Platform.Input.Key.Enter, Platform.Input.Key.Enter, Platform.Input.Key.Backspace, Platform.Input.Key.Down, Platform.Input.Key.Enter, Platform.Input.Key.Enter })
        {
            input.Tap(key);
            game.Step(2);
        }

        // Nothing under the ad was pressed: the level is still lost, the panel still up.
        Assert.True(level.Panel("Level failed panel").ActiveSelf);
        Assert.Equal(0.001f, level.World.Time.Scale, 6);
        Assert.Single(AdOverlay.Showing(level.World));

        // Part of the delay has already passed during the keys above, so the full delay plus half
        // a second is an upper bound and not the expected wait.
        Assert.True(game.StepUntil(() => ad.CanClose, AdNetworkTimings.CloseAfterSeconds + 0.5));
        input.Tap(Platform.Input.Key.Enter);
        game.Step(2);
        input.Tap(Platform.Input.Key.Enter);
        game.Step(2);
        Assert.Empty(AdOverlay.Showing(level.World));
        Assert.True(level.Panel("Level failed panel").ActiveSelf);
    }

    [Fact]
    public void The_pause_key_does_nothing_while_the_pause_ad_is_up()
    {
        var level = new GamePlayLevel(ads: AdNetworkMode.Ready);
        var game = level.Game;
        game.Click("HUD/Play panel/Pause button");
        game.StepSeconds(0.5);
        Assert.Single(AdOverlay.Showing(level.World));
        // If Escape reached the game under the ad it could resume the level, which would show as a
        // hidden pause panel and a time scale back at 1.
        level.World.Input.Tap(Platform.Input.Key.Escape);
        game.Step(2);
        Assert.True(level.Panel("Pause panel").ActiveSelf);
        Assert.Equal(0.001f, level.World.Time.Scale, 6);
    }

    [Fact]
    public void A_delivered_fare_shows_the_complete_placement_and_sends_the_three_complete_events()
    {
        // The autopilot drives the fare to its end, so Win needs no input from the test.
        var level = new GamePlayLevel(level: 0, autopilot: true, ads: AdNetworkMode.Ready);
        level.Win();
        Assert.Single(AdOverlay.Showing(level.World));
        AssertEvents(level.World, "level_complete", "0Pick", "LevelCompleted0Pick", "complete", "Pick", 0);
    }

    [Fact]
    public void Pausing_shows_the_pause_placement_and_after_closing_it_resume_lets_the_level_run_on()
    {
        var level = new GamePlayLevel(ads: AdNetworkMode.Ready);
        var game = level.Game;
        game.Click("HUD/Play panel/Pause button");
        game.StepSeconds(0.5);
        var ad = Assert.Single(AdOverlay.Showing(level.World));
        // The level may already have sent a start event, so only the two end results are ruled
        // out. The service is tested first because events of other services need not carry a
        // status.
        Assert.DoesNotContain(level.World.GetSystem<Analytics>().Recent, e => e.Service == "progression" && e.Data["status"] is "fail" or "complete");
        game.StepSeconds(AdNetworkTimings.CloseAfterSeconds);
        game.Click(ad.CloseButton.Object);
        game.StepSeconds(1);
        game.Click("HUD/Pause panel/Resume");
        game.StepSeconds(1);
        Assert.Equal(1f, level.World.Time.Scale);
        Assert.Empty(AdOverlay.Showing(level.World));
    }

    [Fact]
    public void With_no_network_reachable_the_fail_panel_falls_to_the_cross_promotion_and_still_sends_its_events()
    {
        var level = new GamePlayLevel(level: 1, countdown: 4, ads: AdNetworkMode.Off);
        level.WaitForFailPanel();
        Assert.Empty(AdOverlay.Showing(level.World));
        // The events do not depend on an ad being shown: with both networks off the same three are
        // still sent.
        AssertEvents(level.World, "level_fail", "1Pick", "LevelFailed1Pick", "fail", "Pick", 1);

        // The cross-promotion is an object in the scene and not an AdOverlay, so the empty overlay
        // list above does not cover it and it is looked up by name.
        var promotion = level.World.Find("Promotion ad");
        Assert.NotNull(promotion);
        level.Game.Click(promotion.FindChild("Close")!);
        level.Game.Step();
        level.Game.Click("HUD/Level failed panel/Retry");
    }

    [Theory]
    [InlineData(ShowStatus.OnPanelShown)]
    [InlineData(ShowStatus.OnPanelHidden)]
    public void A_fail_panel_acts_only_at_its_own_moment(ShowStatus status)
    {
        var ads = Started();
        var panel = Panel(ads, PanelType.Fail, status);
        // The level and mode are stored after the panel is built and before it is switched. The
        // expected "4Race" therefore shows that they are read when the panel acts.
        ads.Game.World.Store.WriteInt("Level", 4);
        ads.Game.World.Store.WriteString("ModeSelected", "Race");

        ads.Game.Press(() => panel.SetActive(true));
        // On showing, the OnPanelShown case gives one ad and three events, while the OnPanelHidden
        // case gives none of either.
        Assert.Equal(status == ShowStatus.OnPanelShown ? 1 : 0, AdOverlay.Showing(ads.Game.World).Count);
        Assert.Equal(status == ShowStatus.OnPanelShown ? 3 : 0, Progression(ads.Game.World).Count);
        // The first ad is closed so that the count after hiding tells the cases apart: 0 when the
        // panel has already acted, 1 when hiding is its moment. An ad left open would hide the
        // difference.
        if (status == ShowStatus.OnPanelShown)
        {
            ads.CloseAd();
        }

        ads.Game.Press(() => panel.SetActive(false));
        Assert.Equal(status == ShowStatus.OnPanelShown ? 0 : 1, AdOverlay.Showing(ads.Game.World).Count);
        // Three in both cases: a panel that acted on showing and again on hiding would have sent
        // six.
        Assert.Equal(3, Progression(ads.Game.World).Count);
        AssertEvents(ads.Game.World, "level_fail", "4Race", "LevelFailed4Race", "fail", "Race", 4);
    }

    [Fact]
    public void Before_the_networks_have_started_a_panel_does_nothing_at_all()
    {
        // Built with the plain constructor instead of Started, so the networks have not been
        // started when the panel is switched on.
        var ads = new AdPlacementTests.AdsGame();
        var panel = Panel(ads, PanelType.Complete, ShowStatus.OnPanelShown);
        ads.Game.Press(() => panel.SetActive(true));
        Assert.Empty(AdOverlay.Showing(ads.Game.World));
        Assert.Empty(Progression(ads.Game.World));
        Assert.Empty(ads.Game.Errors);
    }

    [Fact]
    public void With_the_progression_switch_off_the_ad_still_shows_and_no_event_is_sent()
    {
        // The switch governs the events alone, so the same panel must still bring up its ad.
        var ads = Started(record => record.AutoAnalyticsForProgression = false);
        var panel = Panel(ads, PanelType.Level_Loading, ShowStatus.OnPanelShown);
        ads.Game.Press(() => panel.SetActive(true));
        Assert.Single(AdOverlay.Showing(ads.Game.World));
        Assert.Empty(Progression(ads.Game.World));
    }

    [Fact]
    public void With_one_mode_and_no_mode_key_the_engine_event_carries_the_level_index_and_the_progression_Game()
    {
        // With several modes the label would be index and mode together, as in "4Race". Here the
        // engine event carries the bare number 7, the named event is "LevelStarted7", and the
        // progression event has "Game" in the mode's place.
        var ads = Started(record =>
        {
            record.MorethanOneMode = false;
            record.ModeString = "";
        });
        ads.Game.World.Store.WriteInt("Level", 7);
        var panel = Panel(ads, PanelType.Level_Loading, ShowStatus.OnPanelShown);
        ads.Game.Press(() => panel.SetActive(true));
        var events = Progression(ads.Game.World);
        Assert.Equal(("engine", "level_start"), (events[0].Service, events[0].Name));
        Assert.Equal(7, events[0].Data["level"]);
        Assert.Equal(("events", "LevelStarted7"), (events[1].Service, events[1].Name));
        Assert.Equal(("start", "Game", 7), ((string)events[2].Data["status"]!, (string)events[2].Data["progression01"]!, (int)events[2].Data["score"]!));
    }

    /// <summary>
    /// Complete, fail and level loading panels mark a step in a level and send events. These three
    /// types do not, though they show an ad in the same way.
    /// </summary>
    [Theory]
    [InlineData(PanelType.Exit)]
    [InlineData(PanelType.Pause)]
    [InlineData(PanelType.Splash_Loading)]
    public void The_other_panels_show_their_ad_and_send_no_event(PanelType type)
    {
        var ads = Started();
        var panel = Panel(ads, type, ShowStatus.OnPanelShown);
        ads.Game.Press(() => panel.SetActive(true));
        Assert.Single(AdOverlay.Showing(ads.Game.World));
        Assert.Empty(Progression(ads.Game.World));
    }

    [Fact]
    public void A_banner_panel_hides_every_banner_then_shows_the_medium_one_at_the_top_and_the_small_one_at_the_bottom()
    {
        var ads = Started();
        var record = AdsDataManager.Instance!;
        // The large banner is put up first and is not in the panel's list, so finding it hidden
        // later proves that the panel cleared the screen before showing its own two.
        record.largeBanner!.Show();
        var panel = ads.Game.World.Create("Banner panel");
        panel.SetActive(false);
        panel.Add(new BannerTransformer
        {
            showStatus = ShowStatus.OnPanelShown,
            bannerData = [new BannerData(TargetBanner.mediumBanner, BannerAnchor.Top), new BannerData(TargetBanner.smallBanner, BannerAnchor.Bottom)],
        });
        // An empty list still hides what is up, which leaves no banner on the screen when this
        // panel opens after the first.
        var emptied = ads.Game.World.Create("Plain panel");
        emptied.SetActive(false);
        emptied.Add(new BannerTransformer { showStatus = ShowStatus.OnPanelShown, bannerData = [] });

        ads.Game.Press(() => panel.SetActive(true));
        Assert.Equal((true, BannerAnchor.Top), (record.mediumBanner!.IsShown, record.mediumBanner.Anchor));
        Assert.Equal((true, BannerAnchor.Bottom), (record.smallBanner!.IsShown, record.smallBanner.Anchor));
        Assert.False(record.largeBanner.IsShown);
        Assert.False(record.adaptiveBanner!.IsShown);

        ads.Game.Press(() => emptied.SetActive(true));
        Assert.All(new[] { record.smallBanner, record.mediumBanner, record.largeBanner, record.adaptiveBanner }, b => Assert.False(b.IsShown));
    }

    [Fact]
    public void A_banner_switched_off_at_start_up_is_passed_over_and_the_next_entry_still_shows()
    {
        // The switch is set before the networks start, so the medium banner is never made and its
        // field stays null. It comes first in the list on purpose: an entry without a banner must
        // not stop the large one after it.
        var ads = Started(record => record.MediumBannerAdsOnOff = false);
        var functions = ads.Game.World.Create("Buttons").Add(new BannerFunctions
        {
            bannerData = [new BannerData(TargetBanner.mediumBanner, BannerAnchor.Top), new BannerData(TargetBanner.largeBanner, BannerAnchor.Centre)],
        });
        ads.Game.Press(functions.ShowBannerAds);
        Assert.True(AdsDataManager.Instance!.largeBanner!.IsShown);
        Assert.Null(AdsDataManager.Instance.mediumBanner);
    }

    [Fact]
    public void AdStopGame_stops_time_altogether_until_it_is_switched_off_and_then_removes_itself()
    {
        var ads = Started();
        AdsDataManager.Instance!.smallBanner!.Show();
        var stop = ads.Game.World.Create("Freeze");
        // The object is active, so the component takes hold without being switched on.
        stop.Add<AdStopGame>();
        ads.Game.Step(2);
        // Exactly zero, unlike the level panels, which slow time to 0.001.
        Assert.Equal(0f, ads.Game.World.Time.Scale);
        Assert.True(ads.Game.World.GetSystem<Platform.Audio.AudioSystem>().Paused);
        Assert.False(AdsDataManager.Instance.smallBanner.IsShown);
        var before = ads.Game.World.Time.Now;
        // Five seconds of frames go by while the game clock must not move at all.
        ads.Game.StepSeconds(5);
        Assert.Equal(before, ads.Game.World.Time.Now);

        ads.Game.Press(() => stop.SetActive(false));
        Assert.Equal(1f, ads.Game.World.Time.Scale);
        Assert.False(ads.Game.World.GetSystem<Platform.Audio.AudioSystem>().Paused);
        // Time and sound come back as soon as the object is switched off, but its removal is
        // checked only after a further frame.
        ads.Game.Step();
        Assert.True(stop.IsDestroyed);
    }

    [Fact]
    public void The_level_scenes_panels_all_carry_their_placement()
    {
        foreach (var scene in new[] { SceneNames.GamePlay, SceneNames.Racing, SceneNames.Parking, SceneNames.CityTaxi })
        {
            // A fresh world for each scene keeps panels and stored values of one from being
            // counted in the next.
            var game = new GameWorld();
            GameScenes.Register(game.World);
            // The racing scene is opened with the mode Race and the other three with Pick.
            game.World.Store.WriteString("ModeSelected", scene == SceneNames.Racing ? "Race" : "Pick");
            game.World.Scenes.LoadNow(game.World.Scenes.Lookup(scene)!);
            // The panels are hidden when a level opens, so a search of active objects alone would
            // miss them.
            var types = game.World.FindComponents<PanelAdsController>(includeInactive: true).Select(c => (c.Object.Name, c.panelType)).ToList();
            Assert.Contains(("Level complete panel", PanelType.Complete), types);
            Assert.Contains(("Level failed panel", PanelType.Fail), types);
            Assert.Contains(("Pause panel", PanelType.Pause), types);
        }
    }

    /// <summary>
    /// The callback changes the record before the networks start, which matters for settings read
    /// only at start-up, such as the banner switches.
    /// </summary>
    private static AdPlacementTests.AdsGame Started(Action<AdsDataManager>? configure = null) =>
        AdPlacementTests.AdsGame.Started(configure ?? (_ => { }));

    /// <summary>
    /// The object is switched off before the controller is added. On an active object an
    /// OnPanelShown controller could act during the set-up, before the test has written its values
    /// or begun to count.
    /// </summary>
    private static SceneObject Panel(AdPlacementTests.AdsGame ads, PanelType type, ShowStatus status)
    {
        var panel = ads.Game.World.Create(type + " panel");
        panel.SetActive(false);
        panel.Add(new PanelAdsController { panelType = type, showStatus = status });
        return panel;
    }

    /// <summary>
    /// Collects the three kinds of level event in the order sent. The ordinal comparison is
    /// case-sensitive, so "LevelStarted7" matches by its prefix, while "level_start" has to be
    /// named in full.
    /// </summary>
    private static List<AnalyticsEvent> Progression(World world) =>
        [.. world.GetSystem<Analytics>().Recent.Where(e => e.Name is "level_start" or "level_complete" or "level_fail" || e.Name.StartsWith("Level", StringComparison.Ordinal) || e.Service == "progression")];

    /// <summary>The last three events are the panel's: the engine's level event, the named event, the progression event.</summary>
    private static void AssertEvents(World world, string engineEvent, string level, string named, string status, string mode, int score)
    {
        // A level played from its start has sent earlier events, so only the end of the list is
        // compared. With fewer than three events the range throws, which also fails the test.
        var events = world.GetSystem<Analytics>().Recent.ToList()[^3..];
        Assert.Equal(("engine", engineEvent, level), (events[0].Service, events[0].Name, (string)events[0].Data["level"]!));
        Assert.Equal(("events", named), (events[1].Service, events[1].Name));
        Assert.Equal(("progression", status, mode, score), (events[2].Service, (string)events[2].Data["status"]!, (string)events[2].Data["progression01"]!, (int)events[2].Data["score"]!));
    }
}
