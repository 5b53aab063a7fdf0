/*
 * Plays a real level with ready ad networks and checks that keys pressed while a promotion is up
 * do not act on the panel beneath it. Each test waits for the networks to start, orders "O" for
 * its placement, brings up the pause or fail panel and then taps keys. The outcome is read from
 * the number of visible ads and from whether the panel is still active.
 */
using System.Diagnostics;
using Fareway.Monetisation;
using Fareway.Tests.Hud;

namespace Fareway.Tests.Promotion;

/// <summary>A full-screen promotion over a level's panel takes the keys, as the networks' ads do.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelPromotionKeysTests
{
    /// <summary>
    /// Waits by the wall clock and not by game time, sleeping a millisecond per frame so that work
    /// outside the game loop can go on. The condition is asked once more at the end, so success on
    /// the very last step still counts.
    /// </summary>
    private static bool StepUntilReal(GameWorld game, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.Step();
            Thread.Sleep(1);
        }

        return condition();
    }

    private static int PromotionAds(GameWorld game) => game.World.Objects.Count(o => o.Name == "Promotion ad" && !o.IsDestroyed && o.ActiveInHierarchy);

    [Fact]
    public void Over_the_pause_panel_the_pause_key_leaves_the_level_paused_and_back_closes_the_promotion_alone()
    {
        var level = new GamePlayLevel(ads: Platform.Ads.AdNetworkMode.Ready);
        var game = level.Game;
        Assert.True(StepUntilReal(game, () => AdsDataManager.isAdsInit), "the ad networks did not start");
        AdsDataManager.Instance!.PauseAds = "O";
        game.Click("HUD/Play panel/Pause button");
        game.StepSeconds(0.5);
        Assert.Equal(1, PromotionAds(game));

        // The pause key would resume the level behind the promotion; while it is up, it does nothing.
        level.World.Input.Tap(Platform.Input.Key.P);
        game.Step(2);
        Assert.True(level.Panel("Pause panel").ActiveSelf, "the pause key resumed the level behind the promotion");
        Assert.Equal(1, PromotionAds(game));

        level.World.Input.Tap(Platform.Input.Key.Backspace);
        game.Step(2);
        Assert.Equal(0, PromotionAds(game));
        Assert.True(level.Panel("Pause panel").ActiveSelf);
        // A paused level runs at a time scale of 0.001, not zero, so this value shows that closing
        // the promotion did not resume it.
        Assert.Equal(0.001f, level.World.Time.Scale, 6);
    }

    [Fact]
    public void Over_the_fail_panel_enter_presses_the_promotions_close_and_not_retry_under_it()
    {
        // The short countdown makes the level fail by itself, which brings up the fail panel and
        // its ad without any play.
        var level = new GamePlayLevel(level: 2, countdown: 3, ads: Platform.Ads.AdNetworkMode.Ready);
        var game = level.Game;
        Assert.True(StepUntilReal(game, () => AdsDataManager.isAdsInit), "the ad networks did not start");
        AdsDataManager.Instance!.FailAds = "O";
        level.WaitForFailPanel();
        Assert.Equal(1, PromotionAds(game));
        level.World.Input.Tap(Platform.Input.Key.Enter);
        game.Step(2);
        level.World.Input.Tap(Platform.Input.Key.Enter);
        game.Step(2);
        Assert.Equal(0, PromotionAds(game));
        Assert.True(level.Panel("Level failed panel").ActiveSelf, "Enter went through the promotion to the panel under it");
    }
}
