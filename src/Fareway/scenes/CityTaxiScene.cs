using Fareway.Platform.Core;
using Fareway.Scenes.City;
using Fareway.Scenes.Taxi;

namespace Fareway.Scenes;

/// <summary>Builds the fifteen city taxi missions and the free ride with its city route, in the taxi city.</summary>
public static class CityTaxiScene
{
    public static void Build(World world)
    {
        var map = CityTaxiMap.Build(world);
        TaxiSceneBuilder.Build(world, map.Layout, map.Palette);
        TaxiCityStreetLife.Build(world, map);
    }
}
