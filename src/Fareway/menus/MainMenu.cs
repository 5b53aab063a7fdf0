using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>
/// The three-mode menu (taxi, parking, racing): from the main panel to its showroom and back, and on
/// return from a level the level panel of the mode the level raised a flag for, over the main panel.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public static bool isNextTaxi;
    public static bool isNextParking;
    public static bool isNextRacing;

    public SceneObject? menuPanel;
    public SceneObject? GaragePanel;
    public SceneObject? LevelTaxiPanel;
    public SceneObject? levelparkingPanel;
    public SceneObject? levelRacingPanel;

    /// <summary>The addresses behind the More and Rate buttons of this menu.</summary>
    public string moreAddress = "";
    public string rateAddress = "";

    internal static void ResetStatics()
    {
        isNextTaxi = false;
        isNextParking = false;
        isNextRacing = false;
    }

    protected override void OnFirstFrame()
    {
        if (isNextTaxi)
        {
            isNextTaxi = false;
            LevelTaxiPanel!.SetActive(true);
        }

        if (isNextParking)
        {
            levelparkingPanel!.SetActive(true);
            isNextParking = false;
        }

        if (isNextRacing)
        {
            levelRacingPanel!.SetActive(true);
            isNextRacing = false;
        }
    }

    public void playGame()
    {
        menuPanel!.SetActive(false);
        GaragePanel!.SetActive(true);
    }

    public void ModeBack()
    {
        menuPanel!.SetActive(true);
        GaragePanel!.SetActive(false);
    }

    public void OnQuit() => World.App.Quit();

    public void More() => World.App.OpenAddress(moreAddress);

    public void Rate() => World.App.OpenAddress(rateAddress);
}
