using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds the two menus, garage, showroom, settings and wallet.</summary>
public static class MainMenuScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene.
    }
}
