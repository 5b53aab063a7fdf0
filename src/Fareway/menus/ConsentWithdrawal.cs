using Fareway.Mission;
using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>Withdraws the consent to data use: "Privacy" goes back to 0 (not given) and the consent scene opens again to ask.</summary>
public sealed class ConsentWithdrawal : Behaviour
{
    public const int ConsentBuildIndex = 0;

    public void Withdraw()
    {
        SavedKeys.Privacy.Write(World.Store, 0);
        World.Log.Info("Consent withdrawn.");
        GDPRCompliance.SendConsentMessage(World, given: false, $"{Object.Name} (ConsentWithdrawal)");
        World.Time.Scale = 1;
        World.Scenes.Load(ConsentBuildIndex);
    }
}
