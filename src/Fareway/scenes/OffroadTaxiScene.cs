using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds the fifteen taxi missions on the generated terrain.</summary>
public static class OffroadTaxiScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene; until then the player is told so and can go home.
        HudPanels.ComingSoonPanelBuilder.Build(world, "OFF-ROAD TAXI");
    }
}
