using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds the loading screen that forwards to the menu.</summary>
public static class LoadingScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene.
    }
}
