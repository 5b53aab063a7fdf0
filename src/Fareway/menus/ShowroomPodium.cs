using Fareway.Mission;
using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>
/// The turning podium both showrooms of the menu put their cars on. Outside them it carries the player's
/// chosen garage car; the garage shows the car it is browsing, the vehicle showroom the vehicle it is
/// browsing. Only one car stands on it at a time, so the garage's choice (the car that is active) is
/// always the car the player sees.
/// </summary>
public sealed class ShowroomPodium : Behaviour
{
    /// <summary>The garage's display cars, in garage order (the garage's own list).</summary>
    public List<SceneObject> garageCars = [];

    /// <summary>The vehicle showroom's display vehicles, in showroom order.</summary>
    public List<SceneObject> showroomVehicles = [];

    protected override void OnFirstFrame() => ShowChosenCar();

    /// <summary>The player's chosen garage car alone (the free car when the saved choice is not one of them).</summary>
    public void ShowChosenCar()
    {
        var chosen = SavedKeys.PlayerCar.Read(World.Store);
        if (chosen < 0 || chosen >= garageCars.Count)
        {
            chosen = 0;
        }

        SetAll(showroomVehicles, -1);
        SetAll(garageCars, chosen);
    }

    /// <summary>The garage's car on show alone, with the garage's lock state.</summary>
    public void ShowGarage()
    {
        SetAll(showroomVehicles, -1);
        if (PlayerScroller.Instance is { } garage)
        {
            garage.ShowCurrent();
        }
    }

    /// <summary>The showroom's vehicle on show alone.</summary>
    public void ShowShowroom()
    {
        SetAll(garageCars, -1);
        SetAll(showroomVehicles, BikeSelection.BIKEIndex);
    }

    private static void SetAll(List<SceneObject> cars, int shown)
    {
        for (var i = 0; i < cars.Count; i++)
        {
            if (!cars[i].IsDestroyed)
            {
                cars[i].SetActive(i == shown);
            }
        }
    }
}
