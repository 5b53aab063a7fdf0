using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>Where the player should drive now: the waiting fare's pick-up, then the open drop point.</summary>
public static class MissionTarget
{
    public static SceneObject? Current(World world) => world.FindWithTag("drop") ?? world.FindWithTag("pick");
}
