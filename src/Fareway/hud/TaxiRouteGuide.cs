using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>
/// Keeps the route line on the taxi's current target: the fare's zone, then the drop point, or on a free
/// ride the next stop; gone while there is none (the offer still up, the job done) and while the taxi is
/// held for a fare getting in or out.
/// </summary>
public sealed class TaxiRouteGuide : Behaviour
{
    public RouteLine? line;

    private SceneObject? shown;

    protected override void OnLateFrame()
    {
        var route = line!;
        if (route.car is not { ActiveInHierarchy: true })
        {
            route.car = World.FindWithTag("Player");
        }

        // While the taxi is held for a fare getting in or out there is nowhere to drive.
        var held = route.car?.Get<Platform.Vehicles.VehicleController>() is { Enabled: false };
        var target = held ? null : TaxiTarget.Current(World);
        if (target == shown)
        {
            return;
        }

        shown = target;
        if (target is null)
        {
            route.Clear();
        }
        else
        {
            route.RouteTo(target);
        }
    }
}
