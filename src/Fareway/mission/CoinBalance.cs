using Fareway.Platform.Storage;

namespace Fareway.Mission;

/// <summary>
/// The player's coins as saved under "TotalCoins": one default for every reader (what a new player is
/// shown is what a new player has), and changes that saturate at the integer's range instead of wrapping,
/// so a rich player's next fare can never turn the balance negative.
/// </summary>
public static class CoinBalance
{
    /// <summary>The balance of a player who has nothing saved yet.</summary>
    public const int NewPlayerBalance = 500;

    public static int Read(KeyValueStore store) => SavedKeys.TotalCoins.Read(store, NewPlayerBalance);

    /// <summary>Adds <paramref name="amount"/> and returns the new balance, held within the integer's range.</summary>
    public static int Add(KeyValueStore store, int amount)
    {
        var balance = Saturate((long)Read(store) + amount);
        SavedKeys.TotalCoins.Write(store, balance);
        return balance;
    }

    /// <summary>Takes <paramref name="amount"/> away and returns the new balance, held within the integer's range.</summary>
    public static int Deduct(KeyValueStore store, int amount)
    {
        var balance = Saturate((long)Read(store) - amount);
        SavedKeys.TotalCoins.Write(store, balance);
        return balance;
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
