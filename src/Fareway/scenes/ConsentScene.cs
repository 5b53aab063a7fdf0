using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds consent panel, loading panel and ad start-up.</summary>
public static class ConsentScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene.
    }
}
