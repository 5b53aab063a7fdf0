using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds the race against the AI taxi, ten levels.</summary>
public static class RacingScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene.
    }
}
