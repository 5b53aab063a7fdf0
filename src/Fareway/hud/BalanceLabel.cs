using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>
/// Shows the saved coin balance as the wallet shows it (500 before anything is stored), refreshed every
/// frame, for panels that appear after a reward was paid. Unlike the wallet it takes no key presses, so
/// a scene can show the balance in two places without a G press counting twice.
/// </summary>
public sealed class BalanceLabel : Behaviour
{
    public Text? label;
    private int shown = int.MinValue;

    protected override void OnFrame()
    {
        var balance = CoinBalance.Read(World.Store);
        if (balance != shown)
        {
            shown = balance;
            label!.Value = "Balance: " + balance.ToString(CultureInfo.InvariantCulture);
        }
    }
}
