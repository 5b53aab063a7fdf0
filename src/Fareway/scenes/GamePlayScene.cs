using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds the pick-and-drop mode with its ten levels.</summary>
public static class GamePlayScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene.
    }
}
