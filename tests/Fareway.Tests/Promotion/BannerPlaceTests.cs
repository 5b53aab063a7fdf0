/*
 * Checks what an in-panel banner place shows, and which link a click on it opens. PanelWith builds
 * a hidden panel holding one place, the test then fills the settings record and the dealer, Show
 * reveals the panel, and Showing names the result by comparing picture references. The place
 * chooses its picture when it is shown, so a test that changes a switch or a download must hide
 * the panel and show it again to see the effect. The link, by contrast, is read at the click.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Promotion;
using Fareway.Scenes.Promotion;

namespace Fareway.Tests.Promotion;

/// <summary>
/// The dealer and the settings are reached through statics, so these classes share one collection,
/// which keeps xunit from running them in parallel with each other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BannerPlaceTests
{
    /// <summary>
    /// These labels are constants because attribute arguments such as those of InlineData must be
    /// known at compile time.
    /// </summary>
    private const string Downloaded = "downloaded";
    private const string BuiltIn = "built-in";
    private const string Nothing = "nothing";

    /// <summary>A panel with one banner place of <paramref name="which"/>, hidden until shown.</summary>
    private static (SceneObject Panel, OfflineAdOnOffController Place) PanelWith(PromotionRig rig, AdType which)
    {
        var canvas = Ui.Canvas(rig.Game.World, "Test UI");
        var panel = Ui.Panel(canvas.Object, "Panel");
        panel.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(560, 380));
        var place = PromotionBuilder.Place(panel.Object, which, Anchor.Center, new Vector2(0, 0));
        panel.Object.SetActive(false);
        // This frame runs with the panel already hidden, so the place makes no choice before the
        // test has set the record and the dealer.
        rig.Game.Step();
        return (panel.Object, place);
    }

    private static void Show(PromotionRig rig, SceneObject panel, bool shown)
    {
        // The frame after the change gives the place its turn to make or drop the banner before
        // the test looks.
        panel.SetActive(shown);
        rig.Game.Step();
    }

    /// <summary>What the place shows now, by the picture in its banner.</summary>
    private static string Showing(OfflineAdOnOffController place, Texture? downloaded)
    {
        // The pattern fails for a missing banner and for one that is inactive itself or under a
        // hidden parent, so all of these count as nothing shown.
        if (place.ad is not { ActiveInHierarchy: true } banner)
        {
            return Nothing;
        }

        var picture = banner.Get<RawImage>()!.Texture;
        // The downloaded picture is compared first. A caller passes null when nothing was
        // downloaded, which cannot match a banner that has a picture, so the built-in comparison
        // then decides.
        return ReferenceEquals(picture, downloaded) ? Downloaded : ReferenceEquals(picture, place.adTexture) ? BuiltIn : "something else";
    }

    /// <summary>
    /// With the group on and the picture downloaded, the mode decides: "OnOff" takes the download,
    /// "OffOn" the built-in picture, and anything else shows nothing. The match is case-sensitive,
    /// as the "onoff" row shows. When the download is missing or the group is off, the second
    /// switch decides: on gives the built-in picture, off gives nothing, so ("OnOff", false, true,
    /// false) ends in Nothing although a picture had arrived.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string> Decisions() => new()
    {
        // mode, group switch, downloaded, second switch -> shown
        { "OnOff", true, true, false, Downloaded },
        { "OnOff", true, true, true, Downloaded },
        { "OffOn", true, true, false, BuiltIn },
        { "", true, true, true, Nothing },
        { "onoff", true, true, true, Nothing },
        { "OnOff", true, false, true, BuiltIn },
        { "OnOff", true, false, false, Nothing },
        { "OnOff", false, true, true, BuiltIn },
        { "OnOff", false, true, false, Nothing },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void A_shown_place_picks_the_downloaded_picture_the_built_in_one_or_nothing_and_a_click_opens_that_pictures_link(string mode, bool groupOn, bool downloaded, bool secondOn, string expected)
    {
        using var rig = new PromotionRig();
        var (panel, place) = PanelWith(rig, AdType.Icon_3);
        rig.Record.OfflineIconBannerAds = mode;
        rig.Record.OfflineIconBannerAdsOnOff = groupOn;
        rig.Record.OfflineIconBannerAdsOnOff_1 = secondOn;
        rig.Record.iconAdTargetLink3 = "https://example.com/downloaded-icon-3";
        var picture = new Texture(8, 8);
        rig.Dealer.iconAdTexture3 = picture;
        rig.Dealer.iconAdTextureLoaded3 = downloaded;

        Show(rig, panel, true);
        Assert.Equal(expected, Showing(place, picture));
        // With nothing shown there is no banner to click, so the link half of the test does not
        // apply.
        if (expected == Nothing)
        {
            return;
        }

        // The link is read at the click: a change that came meanwhile counts.
        rig.Record.iconAdTargetLink3 = "https://example.com/downloaded-icon-3-now";
        rig.Game.Click(place.ad!);
        // Only the downloaded picture follows the record's link; the built-in one opens the
        // place's own targetLink, which the change above leaves alone.
        var link = expected == Downloaded ? "https://example.com/downloaded-icon-3-now" : place.targetLink;
        Assert.Equal([new Uri(link)], rig.Opened);
    }

    [Theory]
    [InlineData(true, BuiltIn)]
    [InlineData(false, Nothing)]
    public void A_large_banner_whose_download_is_missing_shows_the_built_in_picture_only_when_its_second_switch_is_on(bool secondOn, string expected)
    {
        using var rig = new PromotionRig();
        var (panel, place) = PanelWith(rig, AdType.Large_2);
        // Mode and group switch keep the values the record ships with, so the second switch is the
        // only thing that differs between the two cases.
        rig.Record.OfflineLargeBannerAdsOnOff_1 = secondOn;
        Show(rig, panel, true);
        Assert.Equal(expected, Showing(place, null));
        Assert.Same(PromotionArt.Banner(BannerSize.Large, 2), place.adTexture);
    }

    [Fact]
    public void A_downloaded_large_banner_opens_the_link_the_record_ships_for_it()
    {
        using var rig = new PromotionRig();
        var (panel, place) = PanelWith(rig, AdType.Large_1);
        var picture = new Texture(8, 8);
        rig.Dealer.largeAdTexture1 = picture;
        rig.Dealer.largeAdTextureLoaded1 = true;
        Show(rig, panel, true);
        Assert.Equal(Downloaded, Showing(place, picture));
        rig.Game.Click(place.ad!);
        Assert.Equal([new Uri(rig.Record.largeAdTargetLink1)], rig.Opened);
    }

    [Fact]
    public void Opening_and_closing_a_panel_five_times_leaves_no_banner_behind()
    {
        using var rig = new PromotionRig();
        var (panel, place) = PanelWith(rig, AdType.Small_2);
        for (var i = 0; i < 5; i++)
        {
            Show(rig, panel, true);
            Assert.NotNull(place.ad);
            Show(rig, panel, false);
            Assert.Null(place.ad);
        }

        rig.Game.Step();
        // A null place.ad proves only that the place let go of its banner; searching the world
        // proves that the object itself went too.
        Assert.DoesNotContain(rig.Game.World.Objects, o => o.Name.StartsWith("Promotion banner", StringComparison.Ordinal) && !o.IsDestroyed);
    }

    [Fact]
    public void A_place_of_no_known_slot_makes_its_banner_hidden_and_keeps_it_so()
    {
        using var rig = new PromotionRig();
        // The cast gives a value that names no banner. The place still creates the banner object
        // but leaves it inactive, and the ten frames below check that nothing turns it on later.
        var (panel, place) = PanelWith(rig, (AdType)12);
        Show(rig, panel, true);
        Assert.NotNull(place.ad);
        Assert.False(place.ad!.ActiveSelf);
        rig.Game.Step(10);
        Assert.False(place.ad.ActiveSelf);
    }

    [Fact]
    public void Without_a_catalogue_a_switched_on_group_shows_nothing_and_a_switched_off_one_its_built_in_picture()
    {
        using var rig = new PromotionRig();
        var (panel, place) = PanelWith(rig, AdType.Icon_1);
        // With the group on and no dealer to ask, the place shows nothing. With the group off it
        // does not need the dealer, and the second switch, on in the shipped record, brings the
        // built-in picture.
        rig.Game.World.DestroyImmediately(rig.Dealer.Object);
        Show(rig, panel, true);
        Assert.Equal(Nothing, Showing(place, null));
        Show(rig, panel, false);
        rig.Record.OfflineIconBannerAdsOnOff = false;
        Show(rig, panel, true);
        Assert.Equal(BuiltIn, Showing(place, null));
    }

    [Fact]
    public void A_place_shown_before_its_download_shows_the_built_in_picture_and_the_downloaded_one_at_its_next_showing()
    {
        using var rig = new PromotionRig().PointAtServer();
        var (panel, place) = PanelWith(rig, AdType.Small_4);
        // The answer must be set before GetAds, so that the request for small4 is still waiting
        // when the panel is first shown.
        rig.Server.Set("small4", PromoImageServer.Answer.Slow);
        rig.GetAds();
        Show(rig, panel, true);
        Assert.Equal(BuiltIn, Showing(place, null));

        // The download arrives while the panel is up: the banner stays as it was until the panel comes again.
        rig.Server.Set("small4", PromoImageServer.Answer.Picture);
        rig.GetAds();
        Assert.True(rig.StepUntil(() => rig.Dealer.smallAdTextureLoaded4));
        // The new texture is passed in here, so a banner that had swapped its picture while on
        // screen would report "downloaded" and fail.
        Assert.Equal(BuiltIn, Showing(place, rig.Dealer.smallAdTexture4));
        Show(rig, panel, false);
        Show(rig, panel, true);
        Assert.Equal(Downloaded, Showing(place, rig.Dealer.smallAdTexture4));
        rig.Game.Click(place.ad!);
        Assert.Equal([new Uri(rig.Server.Root + "store/small4")], rig.Opened);
    }

    [Fact]
    public void A_link_that_is_not_http_or_https_is_not_opened()
    {
        using var rig = new PromotionRig();
        var (panel, place) = PanelWith(rig, AdType.Icon_2);
        // The slot counts as downloaded so that the click uses the record's link, which is the one
        // holding the file address.
        rig.Dealer.iconAdTexture2 = new Texture(4, 4);
        rig.Dealer.iconAdTextureLoaded2 = true;
        rig.Record.iconAdTargetLink2 = "file:///etc/passwd";
        Show(rig, panel, true);
        rig.Game.Click(place.ad!);
        Assert.Empty(rig.Opened);
        Assert.Contains(rig.Warnings, w => w.StartsWith("Refused to open 'file:///etc/passwd'", StringComparison.Ordinal));
    }
}
