using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.City;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>
/// What a driver meets in the "GamePlay" district besides the fares: road works in the oncoming lane
/// ("Crash"), people standing on the pavements ("Human" end the level; "femalecolide" and "malecolide"
/// only scream), cars parked at the kerb ("carcolide"), cones and signs on the centre line ("damage"),
/// and the glowing guide cubes of the first level. All keep clear of the left-hand lanes the fares'
/// routes use, so a careful driver (and the autopilot) never touches them.
/// </summary>
public static class GamePlayHazards
{
    /// <summary>Road works: in the lane of the opposite direction, half way along the street.</summary>
    public static readonly StreetSpot[] RoadWorks =
    [
        new((4, 5), (5, 5), 0.5f), new((4, 4), (3, 4), 0.45f), new((2, 3), (2, 2), 0.5f), new((5, 3), (5, 2), 0.55f),
    ];

    /// <summary>The lanes the road works stand in, which no traffic loop drives.</summary>
    public static IReadOnlyCollection<DirectedStreet> ClosedLanes => [.. RoadWorks.Select(spot => new DirectedStreet(spot.From, spot.To))];

    /// <summary>Cars parked half on the kerb.</summary>
    public static readonly StreetSpot[] ParkedCars =
    [
        new((1, 1), (0, 1), 0.4f), new((3, 3), (4, 3), 0.35f), new((2, 5), (1, 5), 0.6f), new((4, 1), (3, 1), 0.5f), new((3, 0), (4, 0), 0.3f),
    ];

    /// <summary>Cones on the centre line.</summary>
    public static readonly StreetSpot[] Cones =
    [
        new((0, 3), (0, 4), 0.5f), new((3, 1), (3, 2), 0.6f), new((1, 4), (2, 4), 0.4f), new((4, 2), (5, 2), 0.5f),
    ];

    /// <summary>People standing on the pavement, and what they are.</summary>
    public static readonly (StreetSpot Spot, string Tag)[] Bystanders =
    [
        (new((2, 1), (3, 1), 0.3f), "Human"), (new((0, 4), (0, 3), 0.6f), "femalecolide"), (new((3, 4), (3, 5), 0.5f), "malecolide"),
        (new((1, 3), (2, 3), 0.7f), "Human"), (new((4, 0), (5, 0), 0.6f), "femalecolide"), (new((5, 4), (4, 4), 0.4f), "malecolide"),
    ];

    /// <summary>The guide cubes of level 0, as fractions along the streets from the start to the pick-up.</summary>
    public static readonly StreetSpot[] GuideCubes =
    [
        new((0, 0), (1, 0), 0.55f), new((0, 0), (1, 0), 0.85f), new((1, 0), (2, 0), 0.2f),
    ];

    public static List<SceneObject> Build(World world, SceneObject levelZero, Palette palette)
    {
        var root = world.Create("Hazards");
        var index = 0;
        foreach (var spot in RoadWorks)
        {
            var works = world.Create("Road works", root);
            works.Transform.Position = spot.Lane;
            works.Transform.Rotation = Shapes.Facing(spot.Heading);
            var barrier = Shapes.Box(works, world, "Barrier", new Vector3(0, 0.55f, 0), new Vector3(3.4f, 1.1f, 0.5f), palette.Barrier, solid: true);
            barrier.Tag = "Crash";
            Shapes.Box(works, world, "Barrier stripe", new Vector3(0, 0.75f, 0.01f), new Vector3(3.42f, 0.22f, 0.52f), palette.BarrierWhite);
            var bin = Shapes.Cylinder(works, world, "Bin", new Vector3(1.2f, 0.5f, 2.2f), new Vector3(0.8f, 1f, 0.8f), palette.LampPost, solid: true);
            bin.Tag = "Crash";
            Shapes.Box(works, world, "Dug road", new Vector3(0, 0.03f, 2.4f), new Vector3(3f, 0.06f, 3.2f), palette.Trunk);
        }

        foreach (var spot in ParkedCars)
        {
            var car = world.Create("Parked car " + index++, root);
            car.Transform.Position = spot.Kerbside(0.6f) with { Y = 0 };
            car.Transform.Rotation = Shapes.Facing(spot.Heading);
            car.Tag = "carcolide";
            car.Add(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f), Center = new Vector3(0, 0.85f, 0) });
            var colour = palette.Walls[index % palette.Walls.Length];
            Shapes.Box(car, world, "Body", new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.7f, 4.2f), colour);
            Shapes.Box(car, world, "Cabin", new Vector3(0, 1.25f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), palette.Glass);
            foreach (var (x, z) in new[] { (0.8f, 1.3f), (-0.8f, 1.3f), (0.8f, -1.3f), (-0.8f, -1.3f) })
            {
                Shapes.Cylinder(car, world, "Tyre", new Vector3(x, 0.34f, z), new Vector3(0.68f, 0.24f, 0.68f), palette.Tyre, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            }
        }

        foreach (var spot in Cones)
        {
            var centre = Vector3.Lerp(CityPlan.Node(spot.From.X, spot.From.Z), CityPlan.Node(spot.To.X, spot.To.Z), spot.T);
            for (var i = -1; i <= 1; i++)
            {
                var cone = Shapes.Cone(root, world, "Cone", centre + spot.Heading * (i * 2.5f) + new Vector3(0, 0.35f, 0), new Vector3(0.45f, 0.7f, 0.45f), palette.Barrier);
                cone.Tag = "damage";
                cone.Add(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
            }
        }

        index = 0;
        foreach (var (spot, tag) in Bystanders)
        {
            var person = world.Create(tag == "Human" ? "Pedestrian" : "Bystander", root);
            person.Tag = tag;
            person.Transform.Position = spot.Kerbside(1.4f);
            person.Transform.Rotation = Shapes.Facing(-CityPlan.LeftOf(spot.Heading));
            PersonBuilder.Build(person, PersonBuilder.LookFor(index + 3, palette, female: tag == "femalecolide"), palette);
            person.Add(new ClipPlayer { DefaultClip = tag == "malecolide" ? "maleIdle" : "idle" });
            person.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            index++;
        }

        var cubes = new List<SceneObject>();
        foreach (var spot in GuideCubes)
        {
            var cube = Shapes.Box(levelZero, world, "Guide cube", spot.Lane + new Vector3(0, 1.4f, 0), new Vector3(1.6f, 1.6f, 1.6f), palette.GuideGlow, isStatic: false);
            cube.Tag = "GloCube";
            cube.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(2.6f, 2f, 2.6f) });
            cube.Add<Street.Spin>();
            cubes.Add(cube);
        }

        return cubes;
    }
}
