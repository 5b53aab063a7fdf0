using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds the fifteen city taxi missions and the free ride.</summary>
public static class CityTaxiScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene; until then the player is told so and can go home.
        HudPanels.ComingSoonPanelBuilder.Build(world, "CITY TAXI");
    }
}
