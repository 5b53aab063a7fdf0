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
    public bool started;

    /// <summary>Takes the starting balance; the scene builder calls it when the level starts.</summary>
    public void Begin(int balance)
    {
        balanceAtStart = balance;
        started = true;
    }

    protected override void OnFrame()
    {
        var earned = SavedKeys.TotalCoins.Read(World.Store, 0) - balanceAtStart;
        label!.Value = "+" + Math.Max(earned, 0).ToString(CultureInfo.InvariantCulture);
    }
}
