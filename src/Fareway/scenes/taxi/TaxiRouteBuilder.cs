using System.Globalization;
using System.Numerics;
using Fareway.City;
using Fareway.Mission;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.Taxi;

/// <summary>One fare of the city route as built: its plan, the waiting and the delivered figure, and its drop stop.</summary>
public sealed record TaxiRouteFare(RouteFarePlan Plan, PassengerScript Waiting, PassengerScript Shown, SceneObject DropStop);

/// <summary>The city route as built: its root (live on a free ride only) and its fares.</summary>
public sealed record TaxiRoute(SceneObject Root, IReadOnlyList<TaxiRouteFare> Fares);

/// <summary>
/// Builds the free ride's city route from a layout: for each fare a pick-up stop (a trigger tagged
/// "pickm1".."pickf3" with the marker trigger "pickm"/"pickf" inside it) with the fare waiting on the kerb,
/// and an unlit drop stop ("dropm1".."dropf3" with "dropm"/"dropf") where the fare is shown once let off.
/// </summary>
public static class TaxiRouteBuilder
{
    /// <summary>Seconds a delivered fare stands at the drop stop before going in.</summary>
    public const float ShownFor = 4f;

    public static TaxiRoute Build(World world, TaxiMapLayout layout, Palette palette)
    {
        var root = world.Create("City route");
        root.Add<FreeRideOnly>();
        var fares = new List<TaxiRouteFare>();
        for (var i = 0; i < layout.RouteFares.Count; i++)
        {
            fares.Add(Fare(world, root, layout.RouteFares[i], i, palette));
        }

        return new TaxiRoute(root, fares);
    }

    private static TaxiRouteFare Fare(World world, SceneObject root, RouteFarePlan plan, int index, Palette palette)
    {
        var kind = plan.Female ? "f" : "m";
        var number = plan.Number.ToString(CultureInfo.InvariantCulture);
        var pick = Stop(world, root, "Pick-up stop " + kind + number, "pick" + kind + number, "pick" + kind, plan.PickStop, palette.PickZone, Menus.MarkerKind.Pick);
        var drop = Stop(world, root, "Drop stop " + kind + number, "drop" + kind + number, "drop" + kind, plan.DropStop, palette.DropZone, Menus.MarkerKind.Drop);
        drop.SetActive(false);

        var waiting = Person(world, root, "Route fare " + kind + number, plan.FareStand, -plan.PickStop.Heading, plan.Female, index, palette);
        var shown = Person(world, root, "Delivered fare " + kind + number, plan.DropStand, plan.DropStop.Heading, plan.Female, index, palette);
        var waitingScript = waiting.Add(new PassengerScript { Gender = plan.Female ? 1 : 0, speedMoving = 1.6f, disappearAfter = ShownFor, Enabled = false });
        // Already inside the car: shown at the stop, they stand a moment and go in.
        var shownScript = shown.Add(new PassengerScript { Gender = plan.Female ? 1 : 0, speedMoving = 1.6f, disappearAfter = ShownFor, inBus = true, Enabled = false });
        shown.SetActive(false);
        return new TaxiRouteFare(plan, waitingScript, shownScript, drop);
    }

    private static SceneObject Stop(World world, SceneObject root, string name, string tag, string markerTag, MapPose pose, ZoneColours colours, Menus.MarkerKind kind)
    {
        var stop = world.Create(name, root);
        stop.Tag = tag;
        stop.Transform.Position = pose.Position;
        stop.Transform.Rotation = Shapes.Facing(pose.Heading);
        var size = new Vector3(TaxiSceneBuilder.StopWidth, 2.4f, TaxiSceneBuilder.StopLength);
        stop.Add(new Platform.Physics.BoxCollider { Size = size, Center = new Vector3(0, 1.2f, 0), IsTrigger = true });
        // The route markers' switch has a trigger of its own, inside the stop's and gone with it.
        var marker = world.Create("Marker trigger", stop);
        marker.Tag = markerTag;
        marker.Add(new Platform.Physics.BoxCollider { Size = size, Center = new Vector3(0, 1.2f, 0), IsTrigger = true });
        ZoneMarker.Build(stop, world, 0, TaxiSceneBuilder.StopWidth, TaxiSceneBuilder.StopLength, colours, kind);
        return stop;
    }

    private static SceneObject Person(World world, SceneObject root, string name, Vector3 at, Vector3 facing, bool female, int index, Palette palette)
    {
        var person = world.Create(name, root);
        person.Transform.Position = at;
        person.Transform.Rotation = Shapes.Facing(facing);
        PersonBuilder.Build(person, PersonBuilder.LookFor(index + 20, palette, female), palette);
        person.Add(new ClipPlayer { DefaultClip = female ? "idle" : "maleIdle" });
        return person;
    }
}
