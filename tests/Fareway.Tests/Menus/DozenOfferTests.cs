/*
 * Exercises the chain of reward videos in the menu, from the click on a tile to the coins, the
 * saved count and the analytics event. OpenOffer starts a game with chosen saved values and opens
 * the offer, Watch plays or closes one video, and Startable and Reported read the outcome.
 * Progress lives both in the store and in the static DozenVideoManager.watchedVideos, so a restart
 * is imitated by shutting the world down and opening the offer again on the same store.
 */
using Fareway.Mission;
using Fareway.Monetisation;
using Fareway.Platform.Services;
using Fareway.Platform.Storage;
using Fareway.Platform.UI;
using Fareway.Tests.Monetisation;
using static Fareway.Tests.Menus.ShowroomGame;

namespace Fareway.Tests.Menus;

/// <summary>The dozen-video offer of the menu: one video after another, each paying once when watched, its progress kept across starts.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DozenOfferTests
{
    private static GameWorld OpenOffer(KeyValueStore? store = null, int? watched = null, int? coins = null)
    {
        // Clears the statics an earlier game left behind, so a second start has to take its
        // progress from the store.
        GameStatics.Reset();
        var game = Open(s =>
        {
            // Null leaves the key unwritten, whereas 0 is a value and is written. That is how a
            // test can start with no coins instead of the new player's balance.
            if (watched is { } w)
            {
                SavedKeys.WatchedVideos.Write(s, w);
            }

            if (coins is { } c)
            {
                SavedKeys.TotalCoins.Write(s, c);
            }
        }, store);
        game.ClickWhenShown("Menu UI/Top bar/Coins/Free coins");
        // Waits for the tile to be shown, not to be startable: with 17 videos watched, tile 1 is
        // on screen but disabled.
        game.WaitFor(Offer + "/Video 1");
        return game;
    }

    /// <summary>
    /// Numbers of the tiles that can be clicked, counted from 1; after 5 watched videos the result
    /// is [6].
    /// </summary>
    private static int[] Startable(GameWorld game) =>
        [.. Enumerable.Range(1, DozenVideoManager.ChainLength).Where(i => game.Widget(Offer + "/Video " + i).Get<Button>()!.Interactable)];

    private static bool Reported(GameWorld game, string name) => game.World.GetSystem<Analytics>().Recent.Any(e => e.Name == name);

    /// <summary>
    /// Plays one video from a tile that must be startable, and first makes sure the primary
    /// network's rewarded ad is the one on screen.
    /// </summary>
    private static void Watch(GameWorld game, int video, bool toTheEnd = true)
    {
        game.ClickWhenShown(Offer + "/Video " + video);
        Assert.Equal(AdStandIns.PrimaryRewarded, AdStandIns.ShownUnit(game));
        if (toTheEnd)
        {
            AdStandIns.WatchToTheEnd(game);
        }
        else
        {
            AdStandIns.CloseEarly(game);
        }

        // The closed ad is replaced by a new one, loaded in a moment.
        game.StepSeconds(1.5);
    }

    [Fact]
    public void Only_the_next_video_can_be_started_and_watching_it_pays_reports_and_opens_the_one_after()
    {
        var game = OpenOffer(watched: 5, coins: 1000);
        Assert.Equal([6], Startable(game));

        Watch(game, 6);
        Assert.True(Reported(game, "6thVideoCompleted"));
        Assert.Equal([7], Startable(game));
        Assert.Equal(6, SavedKeys.WatchedVideos.Read(game.World.Store));
        // The sixth video pays 200 on top of the seeded 1000.
        Assert.Equal(1000 + 200, CoinBalance.Read(game.World.Store));
        Assert.Equal("cash", SavedKeys.Rewarded.Read(game.World.Store));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_chain_stays_where_it_was()
    {
        var game = OpenOffer(watched: 2);
        Watch(game, 3, toTheEnd: false);
        Assert.Equal([3], Startable(game));
        Assert.Equal(2, SavedKeys.WatchedVideos.Read(game.World.Store));
        // No coins were seeded, so an unpaid video leaves exactly the new player's balance.
        Assert.Equal(CoinBalance.NewPlayerBalance, CoinBalance.Read(game.World.Store));
        Assert.DoesNotContain(game.World.GetSystem<Analytics>().Recent, e => e.Name.EndsWith("VideoCompleted", StringComparison.Ordinal));

        // The closed video is replaced, so the same tile plays the next one.
        Watch(game, 3);
        Assert.Equal([4], Startable(game));
    }

    [Fact]
    public void The_chain_carries_on_at_the_next_start_where_it_stopped()
    {
        var game = OpenOffer();
        Assert.Equal([1], Startable(game));
        Watch(game, 1);
        Watch(game, 2);
        Assert.True(Reported(game, "1stVideoCompleted"));
        Assert.True(Reported(game, "2ndVideoCompleted"));
        game.World.Shutdown();

        var again = OpenOffer(store: game.World.Store);
        // OpenOffer has reset the statics, so this 2 was read back from the saved count.
        Assert.Equal(2, DozenVideoManager.watchedVideos);
        Assert.Equal([3], Startable(again));
    }

    [Fact]
    public void The_eighteenth_video_closes_the_offer_so_the_next_start_begins_again_at_the_first()
    {
        // Starting from 0 coins makes the final balance equal to the last video's payment, 3000.
        var game = OpenOffer(watched: 17, coins: 0);
        Assert.Equal([18], Startable(game));
        Watch(game, 18);
        Assert.True(Reported(game, "18thVideoCompleted"));
        Assert.Equal(0, SavedKeys.WatchedVideos.Read(game.World.Store));
        Assert.Equal(3000, CoinBalance.Read(game.World.Store));
        // The saved count is already back at 0, yet the open offer still shows tile 18; the chain
        // begins again only when the next start reads the store.
        Assert.Equal([18], Startable(game));
        game.World.Shutdown();

        var again = OpenOffer(store: game.World.Store);
        Assert.Equal([1], Startable(again));
    }

    [Fact]
    public void A_saved_count_past_the_buttons_leaves_them_all_shut_and_says_so()
    {
        // 30 lies beyond the last tile, 18: no tile may open, and exactly one error is logged.
        var game = OpenOffer(watched: 30);
        Assert.Empty(Startable(game));
        Assert.Single(game.Errors);
    }

    /// <summary>
    /// Covers the irregular endings 1st, 2nd and 3rd, and 11 to 13, which take "th" although they
    /// end in the same digits.
    /// </summary>
    [Theory]
    [InlineData(1, "1stVideoCompleted")]
    [InlineData(2, "2ndVideoCompleted")]
    [InlineData(3, "3rdVideoCompleted")]
    [InlineData(4, "4thVideoCompleted")]
    [InlineData(11, "11thVideoCompleted")]
    [InlineData(12, "12thVideoCompleted")]
    [InlineData(13, "13thVideoCompleted")]
    [InlineData(17, "17thVideoCompleted")]
    [InlineData(18, "18thVideoCompleted")]
    public void Each_video_is_reported_by_its_english_ordinal(int video, string name) =>
        Assert.Equal(name, DozenVideoManager.CompletedEvent(video));
}
