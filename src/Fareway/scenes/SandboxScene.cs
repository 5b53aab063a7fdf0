using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>Builds a development scene showing what the engine draws, plays and simulates.</summary>
public static class SandboxScene
{
    public static void Build(World world)
    {
        // Content arrives with the subsystems that live in this scene.
    }
}
