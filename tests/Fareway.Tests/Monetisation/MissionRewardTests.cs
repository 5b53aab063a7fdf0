/*
 * Plays whole pick-and-drop missions on autoplay and checks the coins saved at the end. Start
 * prepares the store and loads the level, Play steps the game until the autoplay has an outcome,
 * and the tests then compare the stored balance with the HUD.
 */
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Monetisation;
using Fareway.Scenes;

namespace Fareway.Tests.Monetisation;

/// <summary>The coins of a whole won pick-and-drop mission, from the HUD's first figure to the balance saved after the fare.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MissionRewardTests
{
    /// <summary>
    /// Seconds of stepped play allowed for one mission before Play gives up.
    /// </summary>
    private const double RunLimit = 240;

    [Fact]
    public void A_new_players_first_fare_is_added_to_the_500_the_hud_showed_and_the_hud_shows_the_sum()
    {
        var game = Start(balance: null);
        var wallet = game.World.FindComponent<TotalCoins>()!;
        game.Step();
        Assert.Equal("500", wallet.coinsTxt!.Value);

        Assert.Equal(AutoplayOutcome.Won, Play(game));
        game.Step();

        var balance = game.World.Store.ReadInt("TotalCoins");
        // The fare lies between 800 and 1199, so a new player ends with 1300 to 1699 coins.
        Assert.InRange(balance, 500 + 800, 500 + 1199);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.coinsTxt.Value);
        Assert.Equal("+" + (balance - 500).ToString(System.Globalization.CultureInfo.InvariantCulture), game.World.FindComponent<RewardDisplay>()!.label!.Value);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_fare_paid_to_a_balance_near_the_integer_limit_holds_at_the_limit()
    {
        // Only 647 below int.MaxValue, so even the smallest fare of 800 would overflow. The sum
        // has to stop at the limit instead of wrapping to a negative balance.
        var game = Start(balance: 2_147_483_000);

        Assert.Equal(AutoplayOutcome.Won, Play(game));

        Assert.Equal(int.MaxValue, game.World.Store.ReadInt("TotalCoins"));
        Assert.Empty(game.Errors);
    }

    private static GameWorld Start(int? balance)
    {
        var game = new GameWorld();
        var world = game.World;
        GameScenes.Register(world);
        world.Store.WriteInt("Level", 0);
        world.Store.WriteString("ModeSelected", "Pick");
        // With null the key is left unwritten, which is how the game meets a new player. Writing 0
        // would be a different case.
        if (balance is { } coins)
        {
            world.Store.WriteInt("TotalCoins", coins);
        }

        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        return game;
    }

    /// <summary>
    /// Returns null if the limit passes without an outcome, which fails the caller's comparison
    /// with Won.
    /// </summary>
    private static AutoplayOutcome? Play(GameWorld game)
    {
        var state = game.World.GetSystem<AutoplayState>();
        game.StepUntil(() => state.Outcome is not null, RunLimit);
        return state.Outcome;
    }
}
