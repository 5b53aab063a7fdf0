namespace Fareway.Scenes.Kit;

/// <summary>
/// The vehicles of the menu's vehicle showroom, in its order, which the parking levels drive: the three
/// taxis, then an estate and a sports cab sold for more coins. All are within the taxis' sizes, so every
/// parking bay that takes a taxi takes them.
/// </summary>
public static class ParkingVehicles
{
    public static readonly TaxiModel[] Models =
    [
        .. TaxiBuilder.Models,
        new("Estate", 1.84f, 4.6f, 0.74f, 0.64f, 0.7f, -1.9f, 110f, 9f, "#1F4E79"),
        new("Sport", 1.8f, 4.2f, 0.62f, 0.52f, 0.15f, -1.25f, 125f, 10.5f, "#6B2FB3"),
    ];
}
