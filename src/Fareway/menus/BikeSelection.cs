using System.Globalization;
using Fareway.Mission;
using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The priced vehicle showroom: one vehicle of <see cref="bikeMeshObjs"/> on show at a time, with its
/// price and whether it is owned. The first is free; the others are bought with coins from the wallet
/// ("isBIKE" + index + "Purchased"), through the confirmation <see cref="buyPopUp"/> when the balance
/// covers the price and the not-enough-coins panel <see cref="lowCash"/> when it does not. The vehicle
/// on show is the one the parking levels put on the yard (<see cref="BIKEIndex"/>, for this run only).
/// </summary>
public sealed class BikeSelection : Behaviour
{
    /// <summary>Prices in coins by vehicle index; the first vehicle is free.</summary>
    public static readonly IReadOnlyList<int> Prices = [0, 2000, 4000, 10000, 15000];

    /// <summary>Index of the vehicle shown and chosen, 0 until one is chosen.</summary>
    public static int BIKEIndex;

    /// <summary>The vehicle on show when the player last drove off with one (the free one until then).</summary>
    private static int drivenIndex;

    public SceneObject[] bikeMeshObjs = [];
    public Text? bikePriceText;
    public SceneObject? buyButton;
    public SceneObject? lockImage;
    public SceneObject? priceText;
    public Button? playButton;
    public SceneObject? NextPanel;
    public SceneObject? buyPopUp;
    public SceneObject? lowCash;

    internal static void ResetStatics()
    {
        BIKEIndex = 0;
        drivenIndex = 0;
    }

    /// <summary>Whether vehicle <paramref name="index"/> is usable: the free one, or one bought.</summary>
    public static bool Owned(World world, int index) =>
        index == 0 || SavedKeys.BikePurchased(index).Read(world.Store) == 1;

    protected override void OnEnabled()
    {
        if (BIKEIndex == 0 || BIKEIndex >= Prices.Count)
        {
            return;
        }

        Look(Owned(World, BIKEIndex));
    }

    /// <summary>
    /// Leaving the showroom with a vehicle on show that is not owned (browsed to, then back) goes back to
    /// the vehicle last driven, so the parking levels never hand the player a vehicle that was not paid for.
    /// </summary>
    protected override void OnDisabled()
    {
        if (!Owned(World, BIKEIndex))
        {
            BIKEIndex = drivenIndex;
        }
    }

    public void showBike(int index)
    {
        BIKEIndex = index >= bikeMeshObjs.Length ? 0 : index;
        ShowVehicle();
    }

    public void showNextBIKE()
    {
        BIKEIndex = BIKEIndex + 1 >= bikeMeshObjs.Length ? 0 : BIKEIndex + 1;
        ShowVehicle();
    }

    public void showPreviousBIKE()
    {
        BIKEIndex = BIKEIndex - 1 < 0 ? bikeMeshObjs.Length - 1 : BIKEIndex - 1;
        ShowVehicle();
    }

    /// <summary>The price and look of the vehicle on show.</summary>
    public void showBIKEINFO()
    {
        if (BIKEIndex == 0)
        {
            Look(unlocked: true);
            return;
        }

        if (BIKEIndex < 0 || BIKEIndex >= Prices.Count)
        {
            return;
        }

        bikePriceText!.Value = Prices[BIKEIndex].ToString(CultureInfo.InvariantCulture);
        Look(Owned(World, BIKEIndex));
    }

    /// <summary>Starts buying the vehicle on show: the confirmation if the balance covers its price, else the not-enough-coins panel.</summary>
    public void purchaseBIKEs()
    {
        if (BIKEIndex <= 0 || BIKEIndex >= Prices.Count)
        {
            return;
        }

        var price = Prices[BIKEIndex];
        if (TotalCoins.staticInstance!.totalCoins >= price)
        {
            buyPopUP.BIKECost = price;
            buyPopUp!.SetActive(true);
        }
        else
        {
            lowCash!.SetActive(true);
        }
    }

    public void NextPanelClick()
    {
        if (Owned(World, BIKEIndex))
        {
            drivenIndex = BIKEIndex;
        }

        Object.SetActive(false);
        NextPanel!.SetActive(true);
    }

    public void ModeBack()
    {
        Object.SetActive(true);
        NextPanel!.SetActive(false);
    }

    public void setFalse(SceneObject obj) => obj.SetActive(false);

    private void ShowVehicle()
    {
        foreach (var vehicle in bikeMeshObjs)
        {
            vehicle.SetActive(false);
        }

        if (bikeMeshObjs.Length > 0)
        {
            bikeMeshObjs[BIKEIndex].SetActive(true);
        }

        showBIKEINFO();
    }

    /// <summary>Unlocked: the play button usable, the buy button, lock and price hidden. Locked: the reverse.</summary>
    private void Look(bool unlocked)
    {
        playButton!.Interactable = unlocked;
        buyButton!.SetActive(!unlocked);
        lockImage!.SetActive(!unlocked);
        priceText!.SetActive(!unlocked);
    }
}
