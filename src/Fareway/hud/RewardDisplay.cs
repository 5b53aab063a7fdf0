using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>Shows on the complete panel how many coins this level earned: the balance now less the balance when the level began.</summary>
public sealed class RewardDisplay : Behaviour
{
    public Text? label;
    public int balanceAtStart;

    /// <summary>Takes the starting balance; the scene builder calls it when the level starts.</summary>
    public void Begin(int balance)
    {
        balanceAtStart = balance;
    }

    private int shown = -1;

    protected override void OnFrame()
    {
        var earned = Math.Max(CoinBalance.Read(World.Store) - balanceAtStart, 0);
        if (earned != shown)
        {
            shown = earned;
            label!.Value = "+" + earned.ToString(CultureInfo.InvariantCulture);
        }
    }
}
