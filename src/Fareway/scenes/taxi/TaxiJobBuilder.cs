using System.Globalization;
using System.Numerics;
using Fareway.City;
using Fareway.Mission;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.Taxi;

/// <summary>
/// Builds the fifteen taxi jobs of a layout, each an inactive "Level1".."Level15" the taxi controller
/// switches on when the job is taken: a pick-up zone tagged "passangerPick" on the lane with its parking
/// pose "Point", the waiting fare "MalePassenger" on the kerb beside it and the zone's marking "ParkPlace"
/// with its "Arrow"; and the drop point "DropPoint" (tagged "passengerDrop"), off until the fare is seated.
/// </summary>
public static class TaxiJobBuilder
{
    public static List<SceneObject> Build(World world, TaxiMapLayout layout, Palette palette)
    {
        var root = world.Create("Levels");
        var levels = new List<SceneObject>();
        for (var i = 0; i < layout.Jobs.Count; i++)
        {
            var job = layout.Jobs[i];
            var level = world.Create("Level" + (i + 1).ToString(CultureInfo.InvariantCulture), root);
            level.SetActive(false);
            PickZone(world, level, job, i, palette);
            DropPoint(world, level, job, palette);
            levels.Add(level);
        }

        return levels;
    }

    private static void PickZone(World world, SceneObject level, TaxiJobPlan job, int index, Palette palette)
    {
        var zone = world.Create("Pick-up zone", level);
        zone.Tag = "passangerPick";
        zone.Transform.Position = job.Pick.Position;
        zone.Transform.Rotation = Shapes.Facing(job.Pick.Heading);
        zone.Add(new BoxCollider { Size = new Vector3(TaxiSceneBuilder.ZoneWidth, 2.4f, TaxiSceneBuilder.ZoneLength), Center = new Vector3(0, 1.2f, 0), IsTrigger = true });
        world.Create("Point", zone);

        var park = world.Create("ParkPlace", zone);
        ZoneMarker.Build(park, world, 0, TaxiSceneBuilder.ZoneWidth, TaxiSceneBuilder.ZoneLength, palette.PickZone);
        // A marker over the middle of the zone, pointing down at where to stop.
        var arrow = Shapes.Mark(park, world, "Arrow", new Vector3(0, 2.6f, 0));
        Shapes.Cone(arrow, world, "Arrow head", Vector3.Zero, new Vector3(1.1f, 1.1f, 1.1f), palette.PickZone.Edge, isStatic: false).Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        arrow.Add(new ZonePulse { Amplitude = 0.2f });

        // The waiting fare watches for the taxi coming up the lane.
        var watch = Shapes.Mark(zone, world, "Look for the taxi", new Vector3(0, 0, -14));
        watch.Tag = "lookat";

        var passenger = world.Create("MalePassenger", zone);
        passenger.Transform.Position = job.FareStand;
        passenger.Transform.Rotation = Shapes.Facing(-job.Pick.Heading);
        PersonBuilder.Build(passenger, PersonBuilder.LookFor(index + 3, palette, female: index % 2 == 1), palette);
        passenger.Add(new RigidBody { UseGravity = false, Mass = 70, Constraints = RigidBodyConstraints.FreezeRotation });
        passenger.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
        passenger.Add(new AnimationController { Graph = CharacterAnimations.Passenger() });
        passenger.Add<lookAt>();
        passenger.Add(new passengerMoveAndSite { Enabled = false });
        passenger.Add(new passengerDrop { Enabled = false });
    }

    private static void DropPoint(World world, SceneObject level, TaxiJobPlan job, Palette palette)
    {
        var drop = world.Create("DropPoint", level);
        drop.SetActive(false);
        drop.Tag = "passengerDrop";
        drop.Transform.Position = job.Drop.Position;
        drop.Transform.Rotation = Shapes.Facing(job.Drop.Heading);
        drop.Add(new BoxCollider { Size = new Vector3(TaxiSceneBuilder.ZoneWidth, 2.4f, TaxiSceneBuilder.ZoneLength), Center = new Vector3(0, 1.2f, 0), IsTrigger = true });
        ZoneMarker.Build(drop, world, 0, TaxiSceneBuilder.ZoneWidth, TaxiSceneBuilder.ZoneLength, palette.DropZone, Menus.MarkerKind.Drop);
        // Where the fare is going once out of the car: the pavement a few steps on, to the left.
        var home = Shapes.Mark(drop, world, "Destination", new Vector3(6, 0, 4));
        home.Tag = "lookat";
    }
}
