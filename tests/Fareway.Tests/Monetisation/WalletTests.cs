/*
 * Runs a real TotalCoins component in a GameWorld and compares three copies of the balance: the
 * stored "TotalCoins" value, the wallet's own count and the label's text. The Wallet helper builds
 * the component and steps the world once, so a balance the player is meant to arrive with has to
 * be written to the store before that call. Changes then come through the wallet's methods, the G
 * key or a direct write to the store. TotalCoins publishes itself in a static field, which is why
 * the class joins the shared statics collection: xUnit does not run tests of one collection side
 * by side.
 */
using Fareway.Monetisation;
using Fareway.Platform.Input;
using Fareway.Platform.UI;

namespace Fareway.Tests.Monetisation;

/// <summary>The coin wallet: what it shows and what it stores, which are the same figure from a fresh install on.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WalletTests
{
    [Fact]
    public void A_fresh_install_has_and_shows_500_coins_while_none_are_stored()
    {
        var game = new GameWorld();
        var (wallet, label) = Wallet(game);

        Assert.Same(wallet, TotalCoins.staticInstance);
        // The helper's label starts at "0", so "500" can only have been put there by the wallet.
        Assert.Equal("500", label.Value);
        Assert.Equal(500, wallet.totalCoins);
        Assert.Equal(500, wallet.getCoinCount());
        // The 500 is a fallback for a missing key; showing or reading it must not save it.
        Assert.False(game.World.Store.Contains("TotalCoins"));
    }

    [Theory]
    [InlineData(null, 1000, 1500)]
    [InlineData(null, -200, 300)]
    [InlineData(2500, -2000, 500)]
    [InlineData(50, -100, -50)]
    [InlineData(700, 1234, 1934)]
    [InlineData(2_147_483_000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-2_147_483_000, -1000, int.MinValue)]
    [InlineData(int.MinValue, -int.MaxValue, int.MinValue)]
    public void Adding_and_deducting_start_from_the_balance_a_new_player_is_shown_and_hold_at_the_integer_range(int? stored, int change, int expected)
    {
        var game = new GameWorld();
        // A null row leaves the key absent, so the sum starts from the fallback: 500 + 1000 =
        // 1500, and 500 - 200 = 300.
        if (stored is { } coins)
        {
            game.World.Store.WriteInt("TotalCoins", coins);
        }

        var (wallet, label) = Wallet(game);
        // The sign picks the method, and deductCoins gets a positive amount. That is why the last
        // row uses -int.MaxValue: int.MinValue has no positive counterpart in an int. Sums past
        // the range stop at its end: 2,147,483,000 + 1000 would pass 2,147,483,647, so that is
        // what stays.
        if (change >= 0)
        {
            wallet.AddCoins(change);
        }
        else
        {
            wallet.deductCoins(-change);
        }

        Assert.Equal(expected, game.World.Store.ReadInt("TotalCoins", int.MinValue));
        Assert.Equal(expected, wallet.getCoinCount());
        Assert.Equal(expected, wallet.totalCoins);
        // No frame has run since the change, so the call itself must have rewritten the label.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
    }

    [Fact]
    public void Clearing_erases_the_whole_saved_game_and_shows_500_again()
    {
        var game = new GameWorld();
        var store = game.World.Store;
        store.WriteInt("TotalCoins", 4200);
        store.WriteInt("PickLevelPassed", 7);
        store.WriteString("ModeSelected", "Race");
        store.WriteFloat("SVolume", 0.4f);
        var (wallet, label) = Wallet(game);
        Assert.Equal("4200", label.Value);

        wallet.ClearCoins();

        // An empty store shows that the level, mode and volume went too, and that the 500 shown
        // next was not written back.
        Assert.Equal(0, store.Count);
        Assert.Equal("500", label.Value);
        Assert.Equal(500, wallet.getCoinCount());
    }

    [Fact]
    public void Holding_G_adds_1000_coins_once_per_press()
    {
        var game = new GameWorld();
        var input = game.World.Input;
        var (wallet, label) = Wallet(game);

        input.SetHeld(Key.G, true);
        // Twelve frames with the key down still pay once: 500 + 1000.
        game.Step(12);
        Assert.Equal(1500, wallet.getCoinCount());

        input.SetHeld(Key.G, false);
        // Frames must pass with the key up, or the next hold would not be a new press. Two more
        // presses follow, one held and one tapped: 1500, 2500, 3500.
        game.Step(2);
        input.SetHeld(Key.G, true);
        game.Step(5);
        input.SetHeld(Key.G, false);
        game.Step();
        input.Tap(Key.G);
        game.Step(3);

        Assert.Equal(3500, wallet.getCoinCount());
        Assert.Equal("3500", label.Value);
    }

    [Fact]
    public void Without_a_label_the_coins_are_still_stored()
    {
        var game = new GameWorld();
        var wallet = game.World.Create("Wallet").Add(new TotalCoins());
        game.Step();
        Assert.Same(wallet, TotalCoins.staticInstance);
        Assert.Equal(500, wallet.totalCoins);

        game.World.Input.Tap(Key.G);
        game.Step();

        Assert.Equal(1500, game.World.Store.ReadInt("TotalCoins"));
        Assert.Equal(1500, wallet.totalCoins);
        Assert.Equal(1500, wallet.getCoinCount());
        // Two frames have run and two errors naming TotalCoins are expected; neither may keep the
        // coins from being stored.
        Assert.Equal(2, game.Errors.Count(e => e.Contains("TotalCoins", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_figure_follows_the_saved_balance_on_the_frame_it_changes_whoever_changed_it()
    {
        var game = new GameWorld();
        var (wallet, label) = Wallet(game);

        // Written past the wallet, straight to the store, so the wallet has to pick it up by
        // itself within one frame.
        game.World.Store.WriteInt("TotalCoins", 1446);
        game.Step();

        Assert.Equal("1446", label.Value);
        Assert.Equal(1446, wallet.totalCoins);
    }

    private static (TotalCoins Wallet, Text Label) Wallet(GameWorld game)
    {
        var label = game.World.Create("Coins").Add(new Text { Value = "0" });
        var wallet = game.World.Create("Wallet").Add(new TotalCoins { coinsTxt = label });
        game.Step();
        return (wallet, label);
    }
}
