using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>
/// Where the taxi should drive now: the open drop point, else the waiting fare's pick-up zone; on a free
/// ride, the nearest lit drop stop of a fare aboard, else the nearest stop where a fare waits.
/// </summary>
public static class TaxiTarget
{
    private static readonly string[] RouteDrops = ["dropm1", "dropm2", "dropm3", "dropf1", "dropf2", "dropf3"];
    private static readonly string[] RoutePicks = ["pickm1", "pickm2", "pickm3", "pickf1", "pickf2", "pickf3"];

    /// <summary>The current target, as the HUD's arrow and map take it.</summary>
    public static readonly Func<World, SceneObject?> Find = Current;

    public static SceneObject? Current(World world)
    {
        if ((world.FindWithTag("passengerDrop") ?? world.FindWithTag("passangerPick")) is { } job)
        {
            return job;
        }

        var from = world.FindWithTag("Player")?.Transform.Position ?? System.Numerics.Vector3.Zero;
        return Nearest(world, RouteDrops, from) ?? Nearest(world, RoutePicks, from);
    }

    private static SceneObject? Nearest(World world, string[] tags, System.Numerics.Vector3 from)
    {
        SceneObject? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var tag in tags)
        {
            if (world.FindWithTag(tag) is { } stop && System.Numerics.Vector3.DistanceSquared(stop.Transform.Position, from) is var d && d < best)
            {
                (nearest, best) = (stop, d);
            }
        }

        return nearest;
    }
}
