using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Timing;

namespace Fareway.Mission;

/// <summary>
/// What the male and the female fares' stops of a city route do alike: a pick-up heard at the vehicle, its fare
/// set walking, its stop gone and its drop stop lit; and, three seconds after a drop, the fare paid, the complete
/// panel and the taxi progress. Each side keeps its own fields, its "drop since the last pick-up" flag and the
/// order in which its drop is heard.
/// </summary>
internal static class RouteStops
{
    public static void PickUp(Behaviour vehicle, Collider stop, AudioClip sound, PassengerScript waiting, SceneObject dropStop)
    {
        var world = vehicle.World;
        world.GetSystem<AudioSystem>().FireAndForget(sound, vehicle.Transform.Position);
        waiting.Enabled = true;
        world.Destroy(stop.Object);
        dropStop.SetActive(true);
    }

    /// <summary>Shows the let-off fare at their drop stop.</summary>
    public static void ShowDropped(PassengerScript shown)
    {
        shown.Object.SetActive(true);
        shown.Enabled = true;
    }

    public static IEnumerator<Wait> Complete(World world, int fare, SceneObject comp)
    {
        yield return Wait.Seconds(3);
        world.Time.Scale = 1;
        if (fare > 0)
        {
            CoinBalance.Add(world.Store, fare);
        }

        comp.SetActive(true);
        TaxiProgress.Record(world);
    }
}
