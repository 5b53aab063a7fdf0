using Fareway.Platform.Core;
using Fareway.Scenes.City;
using Fareway.Scenes.Taxi;

namespace Fareway.Scenes;

/// <summary>Builds the fifteen city taxi missions and the free ride with its city route, in the taxi city.</summary>
public static class CityTaxiScene
{
    public static void Build(World world) => Build(world, null);

    /// <summary>The same scene with <paramref name="streetLife"/> cars and walkers in place of the saved density's.</summary>
    public static void Build(World world, (int Cars, int Walkers)? streetLife)
    {
        var map = CityTaxiMap.Build(world);
        TaxiSceneBuilder.Build(world, map.Layout, map.Palette);
        if (streetLife is { } crowd)
        {
            TaxiCityStreetLife.Build(world, map, crowd.Cars, crowd.Walkers, TaxiCityStreetLife.Bystanders);
        }
        else
        {
            TaxiCityStreetLife.Build(world, map);
        }
    }
}
