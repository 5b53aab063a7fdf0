using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.City;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>The objects of one pick-and-drop level.</summary>
public sealed record PickLevelObjects(SceneObject Root, SceneObject DropPoint, SceneObject Passenger);

/// <summary>
/// Builds a pick-and-drop level from its plan: the taxi's start mark "position"; a pick-up point whose
/// trigger (tagged "pick") marks the kerbside zone and holds the waiting fare's look-at mark, beside the
/// waiting "Passenger"; and a drop point (inactive until the fare is seated) with its trigger (tagged
/// "drop") and the mark the fare turns to once they have walked away.
/// </summary>
public static class PickLevelBuilder
{
    public const float ZoneLength = 8f;
    public const float ZoneWidth = 4.2f;

    public static PickLevelObjects Build(World world, SceneObject levels, SceneObject dropPoints, int index, PickLevelPlan plan, Palette palette)
    {
        var root = world.Create($"Level {index}", levels);
        root.SetActive(false);
        Shapes.Mark(root, world, "position", plan.Start.Lane, Shapes.Facing(plan.Start.Heading));

        var pickPoint = world.Create("Pick point", root);
        pickPoint.Transform.Position = plan.Pick.Lane;
        pickPoint.Transform.Rotation = Shapes.Facing(plan.Pick.Heading);
        var zone = Shapes.Trigger(pickPoint, world, "Pick zone", "pick", new Vector3(0, 1.2f, 0), new Vector3(ZoneWidth, 2.4f, ZoneLength));
        ZoneMarker.Build(zone, world, -1.2f, ZoneWidth, ZoneLength, palette.PickZone);
        // The waiting fare watches for the taxi coming up the street.
        var watch = Shapes.Mark(zone, world, "Look for the taxi", new Vector3(0, 0, -14));
        watch.Tag = "lookat";

        // The fare waits at the kerb by the zone's near end, where the rear door of a taxi that has just
        // driven in comes to a stop, so the walk to the door is a step or two.
        var passenger = world.Create("Passenger", pickPoint);
        passenger.Transform.Position = plan.Pick.Kerbside(0.7f) - plan.Pick.Heading * (ZoneLength / 2 - 0.5f);
        passenger.Transform.Rotation = Shapes.Facing(-plan.Pick.Heading);
        PersonBuilder.Build(passenger, PersonBuilder.LookFor(index, palette, female: index % 2 == 1), palette);
        passenger.Add(new RigidBody { UseGravity = false, Mass = 70, Constraints = RigidBodyConstraints.FreezeRotation });
        passenger.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
        passenger.Add(new AnimationController { Graph = CharacterAnimations.Passenger() });
        passenger.Add<lookAt>();
        passenger.Add(new passengerMoveAndSite { Enabled = false });
        passenger.Add(new passengerDrop { Enabled = false });

        var drop = world.Create($"Drop {index}", dropPoints);
        drop.SetActive(false);
        drop.Transform.Position = plan.Drop.Lane;
        drop.Transform.Rotation = Shapes.Facing(plan.Drop.Heading);
        var dropZone = Shapes.Trigger(drop, world, "Drop zone", "drop", new Vector3(0, 1.2f, 0), new Vector3(ZoneWidth, 2.4f, ZoneLength));
        ZoneMarker.Build(dropZone, world, -1.2f, ZoneWidth, ZoneLength, palette.DropZone, Menus.MarkerKind.Drop);
        // Where the fare is going: a doorway across the pavement, a few steps back along the street.
        var home = Shapes.Mark(drop, world, "Destination", Vector3.Zero);
        home.Transform.Position = plan.Drop.Kerbside(CityPlan.PavementWidth + 2) - plan.Drop.Heading * 6;
        home.Tag = "lookat";
        return new PickLevelObjects(root, drop, passenger);
    }
}
