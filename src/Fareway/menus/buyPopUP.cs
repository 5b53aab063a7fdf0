using System.Globalization;
using Fareway.Mission;
using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The purchase confirmation of the vehicle showroom: asks "2000 Coins ?" for the price the showroom set,
/// and on yes marks the vehicle on show as bought, takes the coins through the wallet and gives the
/// showroom its unlocked look. The balance was checked when the purchase started.
/// </summary>
public sealed class buyPopUP : Behaviour
{
    /// <summary>Price of the vehicle being bought, set by the showroom.</summary>
    public static int BIKECost;

    public Text? costText;
    public SceneObject? lockImage;
    public SceneObject? BuyButton;
    public SceneObject? PriceText;
    public Button? Drive;

    internal static void ResetStatics() => BIKECost = 0;

    protected override void OnEnabled() =>
        costText!.Value = BIKECost.ToString(CultureInfo.InvariantCulture) + " Coins ?";

    public void onYesClick()
    {
        SavedKeys.BikePurchased(BikeSelection.BIKEIndex).Write(World.Store, 1);
        TotalCoins.staticInstance!.deductCoins(BIKECost);
        Drive!.Interactable = true;
        lockImage!.SetActive(false);
        BuyButton!.SetActive(false);
        PriceText!.SetActive(false);
        Object.SetActive(false);
    }

    public void onNoClick() => Object.SetActive(false);

    public void setFalse(SceneObject obj) => obj.SetActive(false);
}
