using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Hud;

/// <summary>Where the player should drive now: the waiting fare's pick-up, then the open drop point.</summary>
public static class MissionTarget
{
    public static SceneObject? Current(World world) => world.FindWithTag("drop") ?? world.FindWithTag("pick");

    /// <summary>The middle of a target: the centre of its zone's volume, or its position if it has none.</summary>
    public static Vector3 Centre(SceneObject target) =>
        target.Get<Collider>() is { } zone ? target.Transform.TransformPoint(zone.Center) : target.Transform.Position;
}
