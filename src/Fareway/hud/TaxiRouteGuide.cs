using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>
/// Keeps the route line on the taxi's current target: the fare's zone, then the drop point, or on a free
/// ride the next stop; gone while there is none (the offer still up, a fare boarding, the job done).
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

        var target = TaxiTarget.Current(World);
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
