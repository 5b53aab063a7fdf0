using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.UI;

namespace Fareway.Monetisation;

/// <summary>
/// The coin wallet: shows the saved balance and adds, deducts, reads and clears it. The display reads
/// the balance with a default of 500 (what a new player is shown); the operations start from 0.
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
    }

    public void UpdateCoins()
    {
        totalCoins = SavedKeys.TotalCoins.Read(World.Store, 500);
        coinsTxt!.Value = totalCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void AddCoins(int amount)
    {
        SavedKeys.TotalCoins.Write(World.Store, SavedKeys.TotalCoins.Read(World.Store, 0) + amount);
        UpdateCoins();
    }

    public void deductCoins(int amount)
    {
        SavedKeys.TotalCoins.Write(World.Store, SavedKeys.TotalCoins.Read(World.Store, 0) - amount);
        UpdateCoins();
    }

    public int getCoinCount() => SavedKeys.TotalCoins.Read(World.Store, 0);

    /// <summary>Erases the whole saved game, not only the coins.</summary>
    public void ClearCoins()
    {
        World.Store.EraseAll();
        UpdateCoins();
    }
}
