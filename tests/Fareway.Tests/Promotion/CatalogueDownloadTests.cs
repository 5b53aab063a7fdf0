/*
 * Covers the downloads themselves: which slots are requested, when their loaded flags go up, and
 * what a bad answer leaves behind. A test usually points the record at the local image server,
 * sets switches or answers, calls GetAds and steps frames until the slots of interest settle. It
 * then compares the dealer's flags and textures with the server's request counts and the warnings
 * logged. Switches and answers have to be set before GetAds, because the switches are read when
 * the downloads start.
 */
using Fareway.Monetisation;
using Fareway.Platform.Logging;
using Fareway.Platform.Rendering;
using Fareway.Promotion;
using Fareway.PromoImageServer;

namespace Fareway.Tests.Promotion;

[Collection(GameStaticsCollection.Name)]
public sealed class CatalogueDownloadTests
{
    [Fact]
    public void Every_switched_on_slot_is_downloaded_once_and_its_flag_comes_after_its_picture()
    {
        using var rig = new PromotionRig().PointAtServer();
        rig.GetAds();
        var seen = new HashSet<PromotionSlot>();
        // The condition runs again after each frame, so it also serves as a probe: the order of
        // picture and flag is checked while slots are still arriving, not only at the end. The set
        // collects the slots already seen loaded, and the wait ends when it holds all of them.
        Assert.True(rig.StepUntil(() =>
        {
            foreach (var slot in PromotionRig.AllSlots)
            {
                // Whenever a flag is seen true, its picture is already there.
                if (rig.Dealer.LoadedOf(slot))
                {
                    Assert.NotNull(rig.Dealer.TextureOf(slot));
                    seen.Add(slot);
                }
            }

            return seen.Count == PromotionSlots.Count;
        }));

        foreach (var slot in PromotionRig.AllSlots)
        {
            var image = ImageServer.Images.Single(i => i.Name == PromotionRig.ImageOf(slot));
            var texture = rig.Dealer.TextureOf(slot)!;
            // The size is compared with that of the image meant for this slot, which catches a
            // picture stored under another slot whose image has a different size.
            Assert.Equal((image.Width, image.Height), (texture.Width, texture.Height));
            Assert.Equal(1, rig.Server.RequestsFor(image.Name));
        }

        // TextureOf and LoadedOf look a slot up by its value; these lines tie that lookup to the
        // named fields other code reads.
        Assert.Equal(rig.Dealer.failInterAdTexture, rig.Dealer.TextureOf(PromotionSlot.Fail));
        Assert.True(rig.Dealer.iconAdTextureLoaded3 && rig.Dealer.largeAdTextureLoaded4 && rig.Dealer.exitInterAdTextureLoaded);
        Assert.Empty(rig.Warnings);
    }

    /// <summary>
    /// Each entry except "all" must equal a field name of AdsDataManager letter for letter,
    /// "OfflinePausegInterstitialAdsOnOff" included, because the test finds the field by
    /// reflection.
    /// </summary>
    public static TheoryData<string> Switches() =>
    [
        "OfflineIconBannerAdsOnOff", "OfflineSmallBannerAdsOnOff", "OfflineLargeBannerAdsOnOff", "OfflineLoadingInterstitialAdsOnOff",
        "OfflineFailInterstitialAdsOnOff", "OfflinePausegInterstitialAdsOnOff", "OfflineCompleteInterstitialAdsOnOff", "OfflineExitInterstitialAdsOnOff", "all",
    ];

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_that_is_off_means_no_request_for_its_slots_and_their_flags_stay_false(string off)
    {
        using var rig = new PromotionRig().PointAtServer();
        // A name selects its one field, while "all" selects every bool field starting with
        // "Offline". Names ending in "_1" are left out: those are the second switches, which
        // banner places read when they choose a picture.
        var fields = typeof(AdsDataManager).GetFields().Where(f => f.FieldType == typeof(bool) && (f.Name == off || (off == "all" && f.Name.StartsWith("Offline", StringComparison.Ordinal) && !f.Name.EndsWith("_1", StringComparison.Ordinal))));
        foreach (var field in fields)
        {
            field.SetValue(rig.Record, false);
        }

        var switchedOff = PromotionRig.AllSlots.Where(s => !PromotionSlots.DownloadSwitch(rig.Record, s)).ToList();
        var switchedOn = PromotionRig.AllSlots.Except(switchedOff).ToList();
        // A misspelt name would match no field, switch nothing off and let the checks below pass
        // on an empty list; this line makes that case fail.
        Assert.NotEmpty(switchedOff);
        rig.GetAds();
        // Only the switched-on slots are waited for. In the "all" case that list is empty, so the
        // extra frames below do the waiting.
        rig.StepUntilSettled(switchedOn);
        // A few frames more: nothing late starts either.
        rig.Game.Step(30);
        Assert.All(switchedOn, s => Assert.True(rig.Dealer.LoadedOf(s)));
        Assert.All(switchedOff, s => Assert.False(rig.Dealer.LoadedOf(s)));
        Assert.All(switchedOff, s => Assert.Equal(0, rig.Server.RequestsFor(PromotionRig.ImageOf(s))));
        Assert.Equal(switchedOn.Count, rig.Server.TotalRequests);
    }

    /// <summary>One slot for each way a server can answer badly; the rest answer well.</summary>
    private static readonly (PromotionSlot Slot, Answer Answer)[] Hostile =
    [
        (PromotionSlot.Icon1, Answer.Slow),
        (PromotionSlot.Icon2, Answer.NotFound),
        (PromotionSlot.Icon3, Answer.ServerError),
        (PromotionSlot.Icon4, Answer.OverCap),
        (PromotionSlot.Small1, Answer.OverCapUndeclared),
        (PromotionSlot.Small2, Answer.CorruptPng),
        (PromotionSlot.Small3, Answer.Endless),
        (PromotionSlot.Small4, Answer.RedirectToFile),
        (PromotionSlot.Large1, Answer.RedirectLoop),
        (PromotionSlot.Large2, Answer.Reset),
        (PromotionSlot.Large3, Answer.HugePicture),
    ];

    [Fact]
    public void Each_hostile_answer_leaves_its_flag_false_with_one_warning_and_the_others_arrive()
    {
        // Only the silent server meets the time-out: a short one, which is what is checked.
        using var rig = new PromotionRig(PromotionRig.Generous with { Timeout = TimeSpan.FromSeconds(2) }).PointAtServer();
        foreach (var (slot, answer) in Hostile)
        {
            rig.Server.Set(PromotionRig.ImageOf(slot), answer);
        }

        rig.GetAds();
        rig.StepUntilSettled(PromotionRig.AllSlots);

        var bad = Hostile.Select(h => h.Slot).ToHashSet();
        foreach (var slot in PromotionRig.AllSlots)
        {
            // Each slot is held to one of two outcomes. Icon2, answered with NotFound, must have
            // no flag, one warning and no texture; Pause, which is not in the list, must have its
            // flag and no warning.
            Assert.Equal(!bad.Contains(slot), rig.Dealer.LoadedOf(slot));
            Assert.Equal(bad.Contains(slot) ? 1 : 0, rig.WarningsFor(slot));
            if (bad.Contains(slot))
            {
                Assert.Null(rig.Dealer.TextureOf(slot));
            }
        }

        // Nothing escaped as an error, and the two that never end were hung up on by the game, not the server.
        Assert.DoesNotContain(rig.Game.LogSink.Entries, e => e.Level == LogLevel.Error);
        // The server may notice a closed connection some time after the game has settled, so the
        // count is waited for and not read once.
        Assert.True(rig.StepUntil(() => rig.Server.ClientsThatGaveUp == 2), $"the server saw {rig.Server.ClientsThatGaveUp} of 2 hang-ups");
        Assert.Equal(0, rig.Server.BoundsReached);
        Assert.Contains(rig.Warnings, w => w.Contains("no complete answer within 2 s", StringComparison.Ordinal));
        Assert.Contains(rig.Warnings, w => w.Contains("HTTP/1.1 404 Not Found", StringComparison.Ordinal));
        Assert.Contains(rig.Warnings, w => w.Contains("a redirect is not an http or https address (file:///etc/passwd)", StringComparison.Ordinal));
        // The small3 image belongs to the slot with the endless answer. The upper limit of 64 *
        // 1024 * 1024, or 67,108,864 bytes, shows that the game stopped reading instead of taking
        // all it was sent.
        Assert.InRange(rig.Server.BytesSentFor("small3"), 0, 64L * 1024 * 1024);
    }

    [Fact]
    public void A_second_start_of_the_ad_services_downloads_every_image_again()
    {
        using var rig = new PromotionRig().PointAtServer();
        rig.GetAds();
        rig.StepUntilSettled(PromotionRig.AllSlots);
        // The first round's textures are kept so that the second round can be told from it by
        // reference; the flags are already up and would prove nothing.
        var first = PromotionRig.AllSlots.ToDictionary(s => s, s => rig.Dealer.TextureOf(s));

        rig.Server.Set("pause", Answer.NotFound);
        rig.GetAds();
        // Two requests per image are not enough to stop on, since a request reaches the server
        // before its picture reaches the dealer. Each slot must therefore also hold a new texture,
        // except Pause, whose second answer is a 404 and which is finished once its one warning is
        // logged.
        Assert.True(rig.StepUntil(() => PromotionRig.AllSlots.All(s => rig.Server.RequestsFor(PromotionRig.ImageOf(s)) == 2)
            && PromotionRig.AllSlots.All(s => s == PromotionSlot.Pause ? rig.WarningsFor(s) == 1 : !ReferenceEquals(first[s], rig.Dealer.TextureOf(s)) && rig.Dealer.LoadedOf(s))));
        // A download that fails the second time takes the flag down: it no longer says a fresh picture came.
        Assert.False(rig.Dealer.pauseInterAdTextureLoaded);
    }

    [Fact]
    public void A_slot_whose_address_has_not_come_waits_for_it_and_downloads_once_remote_settings_bring_it()
    {
        using var rig = new PromotionRig();
        // With the other groups off, only the four icons may download. Icon 2 alone gets no
        // address, so three requests are expected now and a fourth once its address comes.
        rig.Record.OfflineSmallBannerAdsOnOff = false;
        rig.Record.OfflineLargeBannerAdsOnOff = false;
        rig.Record.OfflineLoadingInterstitialAdsOnOff = rig.Record.OfflineFailInterstitialAdsOnOff = rig.Record.OfflinePausegInterstitialAdsOnOff = false;
        rig.Record.OfflineCompleteInterstitialAdsOnOff = rig.Record.OfflineExitInterstitialAdsOnOff = false;
        rig.Record.iconAdTextureWebAddress1 = rig.Server.Address("icon1");
        rig.Record.iconAdTextureWebAddress3 = rig.Server.Address("icon3");
        rig.Record.iconAdTextureWebAddress4 = rig.Server.Address("icon4");
        rig.GetAds();
        rig.StepUntilSettled([PromotionSlot.Icon1, PromotionSlot.Icon3, PromotionSlot.Icon4]);
        // These frames give icon 2 the time to start too early or to give up; neither a request
        // nor a flag may appear.
        rig.Game.Step(120);
        Assert.False(rig.Dealer.iconAdTextureLoaded2);
        Assert.Equal(3, rig.Server.TotalRequests);

        // This fills in the missing address without another GetAds, so the waiting download has to
        // notice the change by itself.
        rig.PointAtServer();
        rig.StepUntilSettled([PromotionSlot.Icon2]);
        Assert.True(rig.Dealer.iconAdTextureLoaded2);
        // Only the waiting one went: the others were not asked for again.
        Assert.Equal(1, rig.Server.RequestsFor("icon1"));
        Assert.Equal(4, rig.Server.TotalRequests);
    }

    [Fact]
    public void A_second_dealer_removes_itself_and_the_first_keeps_its_pictures()
    {
        using var rig = new PromotionRig().PointAtServer();
        rig.GetAds();
        rig.StepUntilSettled(PromotionRig.AllSlots);
        var dealer = rig.Dealer;
        var icon = dealer.iconAdTexture1;
        var second = rig.Game.World.Create("Another dealer").Add<OfflineAdDealer>();
        // The newcomer gets a frame to find the existing instance and remove itself; replacing the
        // instance would lose the pictures already downloaded.
        rig.Game.Step();
        Assert.True(second.IsRemoved);
        Assert.Same(dealer, OfflineAdDealer.Instance);
        Assert.Same(icon, dealer.iconAdTexture1);
        Assert.True(dealer.iconAdTextureLoaded1);
    }

    [Fact]
    public void The_switches_are_read_when_the_downloads_start_and_a_switch_turned_on_later_starts_nothing()
    {
        using var rig = new PromotionRig().PointAtServer();
        rig.Record.OfflineFailInterstitialAdsOnOff = false;
        rig.GetAds();
        // The switch goes on straight after GetAds, before the test steps any frames, which shows
        // that the decision was already made in that call.
        rig.Record.OfflineFailInterstitialAdsOnOff = true;
        rig.StepUntilSettled(PromotionRig.AllSlots.Where(s => s != PromotionSlot.Fail));
        rig.Game.Step(60);
        Assert.Equal(0, rig.Server.RequestsFor("fail"));
        Assert.False(rig.Dealer.failInterAdTextureLoaded);
    }

    [Fact]
    public void With_the_server_gone_every_flag_stays_false_and_frames_go_on()
    {
        using var rig = new PromotionRig().PointAtServer();
        // The server goes away after its addresses were written to the record, so the downloads do
        // start and then fail to connect, unlike a slot without an address, which just waits.
        rig.Server.Dispose();
        rig.GetAds();
        rig.StepUntilSettled(PromotionRig.AllSlots);
        Assert.All(PromotionRig.AllSlots, s => Assert.False(rig.Dealer.LoadedOf(s)));
        Assert.All(PromotionRig.AllSlots, s => Assert.Equal(1, rig.WarningsFor(s)));
        // Built-in art does not depend on the server, so the banners keep a picture to fall back
        // on.
        Assert.IsType<Texture>(PromotionArt.Banner(BannerSize.Icon, 1));
    }
}
