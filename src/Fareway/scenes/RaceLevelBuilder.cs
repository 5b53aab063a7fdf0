using System.Numerics;
using Fareway.City;
using Fareway.Mission;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>The objects of one race level.</summary>
public sealed record RaceLevelObjects(SceneObject Root, SceneObject DropPoint, SceneObject OpponentPickZone, SceneObject OpponentDropPoint, SceneObject OpponentPassenger);

/// <summary>
/// Builds a race level from its plan: the player's job as a pick-and-drop level builds it (start mark
/// "position", the fare at the "pick" zone, the inactive drop point), and the opponent's side: its start
/// mark "position1" beside the player's, its pick-up point whose zone (tagged "opponentpick") sits beside
/// its waiting "opponentPassenger", its drop zone (tagged "opponentdrop", open from the start), and the
/// two legs of its route. The opponent's zones wear their own colours, so the player never takes them
/// for their own.
/// </summary>
public static class RaceLevelBuilder
{
    public static RaceLevelObjects Build(World world, SceneObject levels, SceneObject dropPoints, int index, RaceLevelPlan plan, CityPlan city, RoadGraph roads, Palette palette, RaceZoneColours colours)
    {
        var player = PickLevelBuilder.Build(world, levels, dropPoints, index, plan.Player, palette);
        var root = player.Root;
        Shapes.Mark(root, world, "position1", plan.OpponentStart, Shapes.Facing(plan.Player.Start.Heading));

        var pick = plan.OpponentPick;
        var pickPoint = world.Create("Opponent pick point", root);
        pickPoint.Transform.Position = pick.Lane;
        pickPoint.Transform.Rotation = Shapes.Facing(pick.Heading);
        var zone = Shapes.Trigger(pickPoint, world, "Opponent pick zone", "opponentpick", new Vector3(0, 1.2f, 0), new Vector3(PickLevelBuilder.ZoneWidth, 2.4f, PickLevelBuilder.ZoneLength));
        ZoneMarker.Build(zone, world, -1.2f, PickLevelBuilder.ZoneWidth, PickLevelBuilder.ZoneLength, colours.Pick, kind: null);

        var passenger = world.Create("opponentPassenger", pickPoint);
        passenger.Transform.Position = pick.Kerbside(0.7f) - pick.Heading * (PickLevelBuilder.ZoneLength / 2 - 0.5f);
        passenger.Transform.Rotation = Shapes.Facing(-pick.Heading);
        PersonBuilder.Build(passenger, PersonBuilder.LookFor(index + 5, palette, female: index % 2 == 0), palette);
        passenger.Add(new RigidBody { UseGravity = false, Mass = 70, Constraints = RigidBodyConstraints.FreezeRotation });
        passenger.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
        passenger.Add(new AnimationController { Graph = CharacterAnimations.Passenger() });
        passenger.Add<AIlookAt>();
        passenger.Add(new AIpassengerMoveAndSit { Enabled = false });
        passenger.Add(new AIpassengerDrop { Enabled = false });

        var dropPoint = world.Create("Opponent drop point", root);
        dropPoint.Transform.Position = plan.OpponentDrop.Lane;
        dropPoint.Transform.Rotation = Shapes.Facing(plan.OpponentDrop.Heading);
        var dropZone = Shapes.Trigger(dropPoint, world, "Opponent drop zone", "opponentdrop", new Vector3(0, 1.2f, 0), new Vector3(PickLevelBuilder.ZoneWidth, 2.4f, PickLevelBuilder.ZoneLength));
        ZoneMarker.Build(dropZone, world, -1.2f, PickLevelBuilder.ZoneWidth, PickLevelBuilder.ZoneLength, colours.Drop, kind: null);

        Route(world, root, RaceRoute.ToPickName, RaceRoutes.ToPick(city, roads, plan));
        Route(world, root, RaceRoute.ToDropName, RaceRoutes.ToDrop(city, roads, plan));
        return new RaceLevelObjects(root, player.DropPoint, zone, dropPoint, passenger);
    }

    private static void Route(World world, SceneObject root, string name, List<Vector3> points)
    {
        if (points.Count == 0)
        {
            throw new InvalidOperationException($"{root.Name}: the opponent has no way for '{name}'.");
        }

        var route = world.Create(name, root);
        for (var i = 0; i < points.Count; i++)
        {
            Shapes.Mark(route, world, "Waypoint", Vector3.Zero).Transform.Position = points[i];
        }
    }
}

/// <summary>The opponent's zone colours: a pick-up in blue and a drop in violet, apart from the player's yellow and green.</summary>
public sealed record RaceZoneColours(ZoneColours Pick, ZoneColours Drop)
{
    public static RaceZoneColours From(Palette palette) => new(
        new ZoneColours(palette.Solid("#2F7DF6", unlit: true), palette.Solid("#A9CCFF", unlit: true), palette.Solid("#3D8BFF", unlit: true)),
        new ZoneColours(palette.Solid("#9B4DF0", unlit: true), palette.Solid("#D9B8FF", unlit: true), palette.Solid("#A55CFF", unlit: true)));
}
