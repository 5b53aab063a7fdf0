/*
 * Reaches the cross-promotion through the ad services' own entry points, AdsStarter.InitAds and
 * the Show calls of AdsController, instead of calling the dealer or the manager directly. A
 * PromotionRig supplies the game, the settings record, the image server, the dealer and the
 * manager, and the static CrossPromotion members lead from the ad code to the last two. Each
 * ordering test writes an order to the record, presses the placement and then looks for an active
 * object named "Promotion ad".
 */
using Fareway.Monetisation;
using Fareway.Platform.UI;
using Fareway.Promotion;

namespace Fareway.Tests.Promotion;

/// <summary>The cross-promotion as the ad services reach it: the start-up starts its downloads, an "O" of an order shows it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdStartUpPromotionTests
{
    [Fact]
    public void Starting_the_ad_networks_downloads_the_images_and_a_fail_placement_ordered_O_shows_the_downloaded_one()
    {
        using var rig = new PromotionRig().PointAtServer();
        Assert.Same(rig.Dealer, CrossPromotion.Downloads);
        Assert.Same(rig.Shows, CrossPromotion.FullScreen);
        var canvas = Ui.Canvas(rig.Game.World, "Level UI");
        Ui.Panel(canvas.Object, "Level failed panel").Layout.Stretch();

        rig.Game.Press(() => AdsStarter.Instance!.InitAds());
        // The press ends before any request has reached the server; the downloads need the frames
        // that StepUntilSettled runs next.
        Assert.Equal(0, rig.Server.TotalRequests);
        rig.StepUntilSettled(PromotionRig.AllSlots);
        Assert.All(PromotionRig.AllSlots, s => Assert.True(rig.Dealer.LoadedOf(s)));
        Assert.Equal(PromotionSlots.Count, rig.Server.TotalRequests);

        rig.Record.FailAds = "O";
        rig.Game.Press(() => AdsController.Instance!.ShowFailAds());
        var ad = Assert.Single(rig.Game.World.Objects, o => o.Name == "Promotion ad" && o.ActiveInHierarchy);
        Assert.Same(rig.Dealer.failInterAdTexture, ad.Get<RawImage>()!.Texture);
    }

    [Fact]
    public void An_order_reaching_O_before_any_download_shows_the_built_in_picture_and_tries_nothing_after_it()
    {
        using var rig = new PromotionRig();
        var canvas = Ui.Canvas(rig.Game.World, "Level UI");
        rig.Game.Step();
        // No server address was set and no download started, so "O" has only the built-in picture
        // to show.
        rig.Record.PauseAds = "OA";
        rig.Game.Press(() => AdsController.Instance!.ShowPauseAds());
        var ad = Assert.Single(rig.Game.World.Objects, o => o.Name == "Promotion ad" && o.ActiveInHierarchy);
        Assert.Same(rig.Shows.APK_PauseInterTexture, ad.Get<RawImage>()!.Texture);
        Assert.Same(canvas.Object, ad.Transform.Parent!.Object);
    }

    [Fact]
    public void Once_the_manager_and_the_catalogue_are_gone_the_ads_no_longer_reach_them()
    {
        using var rig = new PromotionRig();
        // CrossPromotion is static and outlives the world, so destroying the two owners has to
        // empty it, or later calls would reach destroyed objects.
        rig.Game.World.DestroyImmediately(rig.Shows.Object);
        rig.Game.World.DestroyImmediately(rig.Dealer.Object);
        Assert.Null(CrossPromotion.FullScreen);
        Assert.Null(CrossPromotion.Downloads);
    }
}
