/*
 * Exercises the full-screen promotion through the manager's Show methods, which put an ad object
 * on a canvas of the scene. A test needs a canvas first, so most call SceneCanvas, then set the
 * record and the dealer, press a Show call and read the result through Ads. The mode string and
 * the dealer's loaded flag choose between the downloaded and the built-in picture, and the link
 * opened by a tap goes with that choice. A tap leaves the ad up, while its Close child or the back
 * key removes it.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Promotion;

namespace Fareway.Tests.Promotion;

[Collection(GameStaticsCollection.Name)]
public sealed class FullScreenPromotionTests
{
    private static UiCanvas SceneCanvas(PromotionRig rig, int sortOrder = 0, string name = "Level UI")
    {
        var canvas = Ui.Canvas(rig.Game.World, name, sortOrder);
        Ui.Panel(canvas.Object, "Fail panel").Layout.Stretch();
        rig.Game.Step();
        return canvas;
    }

    /// <summary>
    /// Destroyed and hidden ads are filtered out, so the count stands for what a player could see.
    /// </summary>
    private static List<SceneObject> Ads(PromotionRig rig) =>
        [.. rig.Game.World.Objects.Where(o => o.Name == "Promotion ad" && !o.IsDestroyed && o.ActiveInHierarchy)];

    /// <summary>
    /// The downloaded picture needs both "OnOff" and an arrived download. Every other row falls
    /// back to the built-in one, even the empty and the unknown mode, whereas a banner place with
    /// an empty mode shows nothing.
    /// </summary>
    public static TheoryData<string, bool, bool> Modes() => new()
    {
        // mode, download arrived -> the downloaded picture shown
        { "OnOff", true, true },
        { "OnOff", false, false },
        { "OffOn", true, false },
        { "OffOn", false, false },
        { "", true, false },
        { "Sometimes", true, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_fail_promotion_shows_the_picture_its_mode_string_chooses_and_a_tap_opens_that_pictures_link(string mode, bool arrived, bool downloadedShown)
    {
        using var rig = new PromotionRig();
        SceneCanvas(rig);
        rig.Record.OfflineFailAds = mode;
        rig.Record.failInterAdTargetLink = "https://example.com/downloaded-fail";
        var downloaded = new Texture(16, 9);
        rig.Dealer.failInterAdTexture = downloaded;
        // The texture is set even when the flag is false, so the ("OnOff", false) row proves that
        // the flag decides and not the presence of a picture.
        rig.Dealer.failInterAdTextureLoaded = arrived;

        rig.Game.Press(() => rig.Shows.ShowFailAd());
        var ad = Assert.Single(Ads(rig));
        var expected = downloadedShown ? downloaded : rig.Shows.APK_FailInterTexture;
        Assert.Same(expected, ad.Get<RawImage>()!.Texture);
        Assert.Same(PromotionArt.FullScreen(PromotionSlot.Fail), rig.Shows.APK_FailInterTexture);

        rig.Game.Click(ad);
        var link = downloadedShown ? "https://example.com/downloaded-fail" : rig.Shows.APK_FailInterLink;
        Assert.Equal([new Uri(link)], rig.Opened);
        // A tap leaves the ad up; only its close control takes it away.
        Assert.Single(Ads(rig));
        rig.Game.Click(ad.FindChild("Close")!);
        Assert.Empty(Ads(rig));
    }

    /// <summary>
    /// The names come from nameof, so renaming a method or field breaks the build here instead of
    /// the reflection lookup at run time.
    /// </summary>
    public static TheoryData<string, string> Placements() => new()
    {
        { nameof(OfflineAdsShowManager.ShowExitAd), nameof(OfflineAdsShowManager.APK_ExitInterTexture) },
        { nameof(OfflineAdsShowManager.ShowFailAd), nameof(OfflineAdsShowManager.APK_FailInterTexture) },
        { nameof(OfflineAdsShowManager.ShowPauseAd), nameof(OfflineAdsShowManager.APK_PauseInterTexture) },
        { nameof(OfflineAdsShowManager.ShowCompleteAd), nameof(OfflineAdsShowManager.APK_CompleteInterTexture) },
        { nameof(OfflineAdsShowManager.ShowLoadingAd), nameof(OfflineAdsShowManager.APK_LoadingInterTexture) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_placement_shows_its_own_built_in_picture_until_its_download_arrives(string operation, string builtIn)
    {
        using var rig = new PromotionRig();
        SceneCanvas(rig);
        var manager = rig.Shows;
        rig.Game.Press(() => typeof(OfflineAdsShowManager).GetMethod(operation)!.Invoke(manager, null));
        var picture = Assert.Single(Ads(rig)).Get<RawImage>()!.Texture;
        Assert.Same(typeof(OfflineAdsShowManager).GetField(builtIn)!.GetValue(manager), picture);
        // Same also passes when both sides are null, so a placement without any built-in picture
        // would slip through without this check.
        Assert.NotNull(picture);
    }

    [Fact]
    public void The_downloaded_picture_of_a_real_download_is_shown_under_OnOff()
    {
        using var rig = new PromotionRig().PointAtServer();
        SceneCanvas(rig);
        rig.GetAds();
        rig.StepUntilSettled(PromotionRig.AllSlots);
        rig.Game.Press(() => rig.Shows.ShowCompleteAd());
        var ad = Assert.Single(Ads(rig));
        Assert.Same(rig.Dealer.completeInterAdTexture, ad.Get<RawImage>()!.Texture);
        Assert.Equal((1280, 720), (rig.Dealer.completeInterAdTexture!.Width, rig.Dealer.completeInterAdTexture.Height));
        rig.Game.Click(ad);
        Assert.Equal([new Uri(rig.Server.Root + "store/complete")], rig.Opened);
    }

    [Fact]
    public void Two_calls_in_a_row_stack_two_ads_and_each_closes_by_itself()
    {
        using var rig = new PromotionRig();
        SceneCanvas(rig);
        // Both calls fall within one press, so the second comes before any frame has passed and
        // must still make an ad of its own.
        rig.Game.Press(() =>
        {
            rig.Shows.ShowPauseAd();
            rig.Shows.ShowPauseAd();
        });
        Assert.Equal(2, Ads(rig).Count);
        rig.Game.Click(Ads(rig)[^1].FindChild("Close")!);
        Assert.Single(Ads(rig));
    }

    [Fact]
    public void The_ad_goes_over_the_top_canvas_and_the_back_key_closes_it()
    {
        using var rig = new PromotionRig();
        SceneCanvas(rig, 0, "Level UI");
        // The canvas with the highest order, 5, is created between those of 0 and 2. Picking the
        // first or the last canvas made would therefore fail; only the sort order leads to this
        // one.
        var top = SceneCanvas(rig, 5, "Overlay UI");
        SceneCanvas(rig, 2, "HUD UI");
        rig.Game.Press(() => rig.Shows.ShowExitAd());
        var ad = Assert.Single(Ads(rig));
        Assert.Same(top.Object, ad.Transform.Parent!.Object);
        // The key is held for one frame and released for the next, which makes a single complete
        // press.
        rig.Game.World.Input.SetHeld(Platform.Input.Key.Backspace, true);
        rig.Game.Step();
        rig.Game.World.Input.SetHeld(Platform.Input.Key.Backspace, false);
        rig.Game.Step();
        Assert.Empty(Ads(rig));
    }

    [Fact]
    public void A_placement_switched_off_or_a_scene_without_a_canvas_shows_nothing()
    {
        using var rig = new PromotionRig();
        // The scene has no canvas yet, so this call has nowhere to put an ad. The second call has
        // a canvas but its switch is off, which keeps the two reasons apart; both must pass
        // without a warning.
        rig.Game.Press(() => rig.Shows.ShowFailAd());
        Assert.Empty(Ads(rig));
        SceneCanvas(rig);
        rig.Record.OfflineFailInterstitialAdsOnOff = false;
        rig.Game.Press(() => rig.Shows.ShowFailAd());
        Assert.Empty(Ads(rig));
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        using var rig = new PromotionRig();
        var first = rig.Shows;
        var second = rig.Game.World.Create("Another manager").Add<OfflineAdsShowManager>();
        rig.Game.Step();
        Assert.True(second.IsRemoved);
        Assert.Same(first, OfflineAdsShowManager.Instance);
    }
}
