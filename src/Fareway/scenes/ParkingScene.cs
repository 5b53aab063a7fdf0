using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds the parking mode, ten levels.</summary>
public static class ParkingScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene.
    }
}
