namespace Fareway.Scenes.Kit;

/// <summary>
/// The vehicles of the menu's vehicle showroom, in its order, which the parking levels drive: the classic
/// taxi, the compact, then a coupé, an estate and a sports cab sold for more coins. None is longer or
/// wider than the classic taxi, so every bay of the parking levels, the tight parallel space and the
/// slalom's bay among them, takes each of them (the van, longer and wider, does not fit them all).
/// </summary>
public static class ParkingVehicles
{
    public static readonly TaxiModel[] Models =
    [
        TaxiBuilder.Models[0],
        TaxiBuilder.Models[2],
        new("Coupe", 1.8f, 4.3f, 0.64f, 0.56f, 0.25f, -1.25f, 112f, 9.5f, "#1F7A8C"),
        new("Estate", 1.84f, 4.5f, 0.74f, 0.64f, 0.65f, -1.85f, 108f, 9f, "#1F4E79"),
        new("Sport", 1.8f, 4.2f, 0.62f, 0.52f, 0.15f, -1.25f, 125f, 10.5f, "#6B2FB3"),
    ];
}
