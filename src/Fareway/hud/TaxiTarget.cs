using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>
/// Where the taxi should drive now: the open drop point, else the waiting fare's pick-up zone; on a free
/// ride, a lit drop stop of a fare aboard, else a stop where a fare waits.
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

        foreach (var tag in RouteDrops)
        {
            if (world.FindWithTag(tag) is { } drop)
            {
                return drop;
            }
        }

        foreach (var tag in RoutePicks)
        {
            if (world.FindWithTag(tag) is { } pick)
            {
                return pick;
            }
        }

        return null;
    }
}
