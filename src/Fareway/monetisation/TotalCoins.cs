using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.UI;

namespace Fareway.Monetisation;

/// <summary>
/// The coin wallet: shows the saved balance and adds, deducts, reads and clears it. The figure follows
/// the saved balance from the frame it changes, whoever changed it (a fare's reward is paid by the
/// mission, not through the wallet).
/// </summary>
public sealed class TotalCoins : Behaviour
{
    /// <summary>The wallet created last.</summary>
    public static TotalCoins? staticInstance;

    /// <summary>The balance as last shown (a cache of the saved value).</summary>
    public int totalCoins;

    public Text? coinsTxt;

    internal static void ResetStatics() => staticInstance = null;

    protected override void OnFirstFrame()
    {
        staticInstance = this;
        UpdateCoins();
    }

    protected override void OnFrame()
    {
        if (World.Input.WasPressed(Key.G))
        {
            AddCoins(1000);
        }
        else if (CoinBalance.Read(World.Store) != totalCoins)
        {
            UpdateCoins();
        }
    }

    public void UpdateCoins()
    {
        totalCoins = CoinBalance.Read(World.Store);
        coinsTxt!.Value = totalCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void AddCoins(int amount)
    {
        CoinBalance.Add(World.Store, amount);
        UpdateCoins();
    }

    public void deductCoins(int amount)
    {
        CoinBalance.Deduct(World.Store, amount);
        UpdateCoins();
    }

    public int getCoinCount() => CoinBalance.Read(World.Store);

    /// <summary>Erases the whole saved game, not only the coins.</summary>
    public void ClearCoins()
    {
        World.Store.EraseAll();
        UpdateCoins();
    }
}
