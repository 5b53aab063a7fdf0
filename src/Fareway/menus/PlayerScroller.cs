using System.Globalization;
using System.Text;
using Fareway.Mission;
using Fareway.Monetisation;
using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>
/// The car garage: one car of <see cref="playerCars"/> on show at a time. The first car is always free;
/// every other one stays locked ("Car" and its index, 0) until a rewarded video is watched for it. A
/// locked car shows <see cref="lockImage"/> (with the button that starts the video), an unlocked one
/// <see cref="nextPanel"/> (with the button that chooses it). The choice is saved under "PlayerCar",
/// which the level scenes read to put that car on the road.
/// </summary>
public sealed class PlayerScroller : Behaviour
{
    /// <summary>The live garage; the rewarded-video handler unlocks the car on show through it.</summary>
    public static PlayerScroller? Instance;

    /// <summary>The car display objects in garage order; index 0 is the free car.</summary>
    public List<SceneObject> playerCars = [];

    /// <summary>Shown while the car on show is unlocked: lets the player go on with it.</summary>
    public SceneObject? nextPanel;

    /// <summary>Shown while the car on show is locked.</summary>
    public SceneObject? lockImage;

    /// <summary>Index of the car on show; 0 each time the garage is made, whatever "PlayerCar" holds.</summary>
    public int CarCounter;

    /// <summary>Scheme, host and path of the store page <see cref="TaskOnClick"/> opens.</summary>
    public string storeDetailsAddress = "https://play.google.com/store/apps/details";

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        Instance = this;
        SavedKeys.Car(0).Write(World.Store, 1);
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void ChangePlayerCar_Next()
    {
        CarCounter = CarCounter < playerCars.Count - 1 ? CarCounter + 1 : 0;
        var unlocked = ShowCar();
        World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{unlocked}"));
    }

    public void ChangePlayerCar_Back()
    {
        CarCounter = CarCounter > 0 ? CarCounter - 1 : playerCars.Count - 1;
        ShowCar();
    }

    /// <summary>
    /// Shows the car at <see cref="CarCounter"/> with its lock state, without moving on: the garage's
    /// panel does this each time it opens, so the car on the podium is always the one the panel speaks of.
    /// </summary>
    public void ShowCurrent() => ShowCar();

    /// <summary>Marks the car on show as owned and offers it: called once a video for the reward "Car" was watched to the end.</summary>
    public void UnlockCar()
    {
        SavedKeys.Car(CarCounter).Write(World.Store, 1);
        lockImage?.SetActive(false);
        nextPanel?.SetActive(true);
    }

    /// <summary>Saves the car on show (the active one of <see cref="playerCars"/>) as the player's car.</summary>
    public void SelectVehicle()
    {
        for (var i = 0; i < playerCars.Count; i++)
        {
            if (playerCars[i].ActiveInHierarchy)
            {
                SavedKeys.PlayerCar.Write(World.Store, i);
            }
        }
    }

    /// <summary>Saves what the video grants under "Reward" ("Car" unlocks the car on show) and asks for a rewarded video.</summary>
    public void ShowRewardedVideo(string reward)
    {
        SavedKeys.Reward.Write(World.Store, reward);
        if (RewardedVideoManager.Instance is not { } manager)
        {
            World.Log.Warning("No rewarded videos in this run: the garage's video was not shown.");
            return;
        }

        manager.ShowAd();
    }

    /// <summary>Opens the store page of another app of the publisher, naming this game as where the player came from.</summary>
    public void TaskOnClick(string targetAddress) => World.App.OpenAddress(OtherAppAddress(storeDetailsAddress, targetAddress, World.App.ProductName));

    /// <summary>
    /// The store page of <paramref name="appId"/>, its query the app's id then "&amp;referrer=utm_source=",
    /// the product name without white space, and "_". The id is escaped, so an id from the scene can only
    /// ever be the id and never adds parameters of its own.
    /// </summary>
    public static string OtherAppAddress(string detailsAddress, string appId, string productName)
    {
        var source = new StringBuilder(productName.Length);
        foreach (var c in productName)
        {
            if (!char.IsWhiteSpace(c))
            {
                source.Append(c);
            }
        }

        return detailsAddress + "?id=" + Uri.EscapeDataString(appId) + "&referrer=utm_source=" + Uri.EscapeDataString(source.ToString()) + "_";
    }

    public void Player_Deactivator()
    {
        foreach (var car in playerCars)
        {
            car.SetActive(false);
        }
    }

    /// <summary>Hides the lock and the next panel and every car, shows the car on show and its state; returns the saved state read.</summary>
    private int ShowCar()
    {
        lockImage?.SetActive(false);
        nextPanel?.SetActive(false);
        Player_Deactivator();
        if (CarCounter < 0 || CarCounter >= playerCars.Count)
        {
            return 0;
        }

        playerCars[CarCounter].SetActive(true);
        var unlocked = SavedKeys.Car(CarCounter).Read(World.Store);
        if (unlocked == 0)
        {
            lockImage?.SetActive(true);
        }
        else if (unlocked == 1)
        {
            nextPanel?.SetActive(true);
        }

        return unlocked;
    }
}
