using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.Sandbox;

/// <summary>
/// The moving parts of the sandbox, on real physics: the taxi the player drives (keyboard, on-screen
/// wheel, buttons or tilt, as the vehicle settings say), an AI taxi lapping the north-east block in the
/// left-hand lane, and a person who walks round the corner building and stands about now and then.
/// </summary>
public static class SandboxTraffic
{
    /// <summary>Where the player's taxi starts: the left-hand lane of the south road, facing north.</summary>
    public static readonly Vector3 PlayerStart = new(SandboxScene.LaneOffset, 0, -22);

    /// <summary>Where the AI taxi starts: the left-hand lane of the north road, facing north, ahead of the player.</summary>
    public static readonly Vector3 AiStart = new(SandboxScene.LaneOffset, 0, 12);

    /// <summary>
    /// The AI taxi's lap in driving order, first corner first: north up the north road, east along the
    /// ring, south down its east side and west along the east road back to the crossroads, keeping left
    /// all the way (so every turn is a left turn round the block).
    /// </summary>
    public static readonly Vector3[] Lap = KeepLeft(
    [
        new(0, 0, SandboxScene.Ring),
        new(SandboxScene.Ring, 0, SandboxScene.Ring),
        new(SandboxScene.Ring, 0, 0),
        new(0, 0, 0),
    ]);

    /// <summary>
    /// The walker's round, from the start: up the pavement beside the north road, through the gap behind
    /// the corner building, back down past the little garden and along the pavement of the east road.
    /// </summary>
    public static readonly StrollMark[] WalkRound =
    [
        new(new Vector3(6.4f, 0, 23), 3f),
        new(new Vector3(23, 0, 23), 0),
        new(new Vector3(23, 0, 6.4f), 2.5f),
        new(new Vector3(6.4f, 0, 6.4f), 0),
    ];

    public sealed record Parts(VehicleController PlayerCar, AiDriver AiCar, Stroller Walker);

    public static Parts Build(World world, Palette palette)
    {
        var player = Taxi(world, "Player taxi", TaxiBuilder.Models[0], PlayerStart, palette);

        var ai = Taxi(world, "AI taxi", TaxiBuilder.Models[2], AiStart, palette);
        ai.Object.Tag = "traffic";
        var driver = ai.Object.Add<AiDriver>();
        driver.Loop = true;
        driver.SpeedLimitEnabled = true;
        driver.MaxSpeed = 40;
        driver.SetRoute(Lap);

        return new Parts(player, driver, Walker(world, palette));
    }

    /// <summary>A taxi from the game's builder standing on its tyres at <paramref name="position"/>, facing north.</summary>
    private static VehicleController Taxi(World world, string name, TaxiModel model, Vector3 position, Palette palette)
    {
        var car = world.Create(name);
        car.Transform.Position = position;
        TaxiBuilder.Build(world, car, model, palette);
        return car.Get<VehicleController>()!;
    }

    private static Stroller Walker(World world, Palette palette)
    {
        var person = world.Create("Walker");
        person.Transform.Position = WalkRound[^1].Position;
        person.Transform.Rotation = Shapes.Facing(WalkRound[0].Position - WalkRound[^1].Position);
        PersonBuilder.Build(person, PersonBuilder.LookFor(4, palette, female: true), palette);
        person.Add(new ClipPlayer { DefaultClip = "walk" });

        // A kinematic capsule: cars bump into the person, the person is never pushed.
        person.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        person.Add(new RigidBody { IsKinematic = true });

        var stroller = person.Add<Stroller>();
        stroller.Marks.AddRange(WalkRound);
        return stroller;
    }

    /// <summary>
    /// Moves the corners of a closed loop of road centrelines into the left-hand lane: each corner is
    /// pushed to the left of the road coming in and of the road going out.
    /// </summary>
    private static Vector3[] KeepLeft(Vector3[] corners)
    {
        var lane = new Vector3[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var previous = corners[(i + corners.Length - 1) % corners.Length];
            var next = corners[(i + 1) % corners.Length];
            var offset = LeftOf(Vector3.Normalize(corners[i] - previous)) + LeftOf(Vector3.Normalize(next - corners[i]));
            lane[i] = corners[i] + offset * SandboxScene.LaneOffset;
        }

        return lane;
    }

    /// <summary>The left of someone heading along <paramref name="heading"/> (a quarter turn about +Y).</summary>
    private static Vector3 LeftOf(Vector3 heading) => new(heading.Z, 0, -heading.X);
}
