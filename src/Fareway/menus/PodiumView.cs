using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>Which showroom a panel is.</summary>
public enum PodiumShowroom
{
    Garage,
    Vehicles,
}

/// <summary>
/// On a showroom's panel: while the panel is on, the podium carries that showroom's car on show; once it
/// is off, the player's chosen car again.
/// </summary>
public sealed class PodiumView : Behaviour
{
    public ShowroomPodium? podium;
    public PodiumShowroom showroom;

    protected override void OnEnabled()
    {
        if (showroom == PodiumShowroom.Garage)
        {
            podium?.ShowGarage();
        }
        else
        {
            podium?.ShowShowroom();
        }
    }

    protected override void OnDisabled()
    {
        if (podium is { IsRemoved: false } && !podium.Object.IsDestroyed)
        {
            podium.ShowChosenCar();
        }
    }
}
