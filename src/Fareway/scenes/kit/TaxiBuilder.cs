using System.Numerics;
using Fareway.City;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Particles;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;

namespace Fareway.Scenes.Kit;

/// <summary>The measurements and character of one taxi model.</summary>
public sealed record TaxiModel(string Name, float Width, float Length, float BodyHeight, float CabinHeight, float CabinFront, float CabinRear, float TopSpeed, float Acceleration, string Trim);

/// <summary>The marks of a taxi that the passenger and the mission read.</summary>
public sealed record TaxiParts(SceneObject Car, Transform Handle, Transform Door, Transform Seat, List<Transform> PickMarks, List<Transform> DropMarks);

/// <summary>
/// Builds the yellow taxis: a body and cabin on a rigid body with a box collider, four wheels that turn,
/// a roof sign, lights, an engine hum and exhaust, and a rear-left door hinged at its back edge that swings
/// open for the passenger. The marks a passenger walks to (beside the car, the door handle, the seat) ride
/// along as children of the car. Left is the kerb side: traffic keeps to the left.
/// </summary>
public static class TaxiBuilder
{
    public static readonly TaxiModel[] Models =
    [
        new("Classic", 1.86f, 4.5f, 0.72f, 0.62f, 0.55f, -1.5f, 105f, 8.5f, "#20232A"),
        new("Van", 1.96f, 4.8f, 0.9f, 0.78f, 1.2f, -2.1f, 95f, 7.5f, "#2E8B57"),
        new("Compact", 1.74f, 3.9f, 0.68f, 0.62f, 0.35f, -1.2f, 115f, 9.5f, "#E5484D"),
    ];

    private const float Clearance = 0.28f;
    private const float WheelRadius = 0.36f;

    /// <summary>Space left between a seated fare's head and the roof.</summary>
    private const float HeadRoom = 0.08f;

    /// <param name="paint">The body colour; the taxi yellow when null (the race opponent wears another).</param>
    /// <param name="tag">The car's tag: the player's taxi is "Player", which the end rules and the street look for.</param>
    public static TaxiParts Build(World world, SceneObject car, TaxiModel model, Palette palette, Material? paint = null, string tag = "Player")
    {
        car.Tag = tag;
        var body = paint ?? palette.TaxiYellow;
        var halfW = model.Width / 2;
        var halfL = model.Length / 2;
        car.Add(new RigidBody { Mass = 1200, ContinuousCollision = true });
        // The solid box is the body as drawn, from its underside up: it clears a kerb, and the controller
        // holds the car up on rays at its wheels, so the wheels ride over kerbs the body passes above.
        var boxBottom = Clearance - 0.03f;
        var boxHeight = model.BodyHeight + model.CabinHeight + 0.03f;
        car.Add(new BoxCollider { Size = new Vector3(model.Width, boxHeight, model.Length), Center = new Vector3(0, boxBottom + boxHeight / 2, 0) });
        var controller = car.Add(new VehicleController { TopSpeed = model.TopSpeed, Acceleration = model.Acceleration, WheelRadius = WheelRadius });

        var trim = palette.Solid(model.Trim);
        var bodyY = Clearance + model.BodyHeight / 2;
        Shapes.Box(car, world, "Body", new Vector3(0, bodyY, 0), new Vector3(model.Width, model.BodyHeight, model.Length), body, isStatic: false);
        Shapes.Box(car, world, "Trim stripe", new Vector3(0, bodyY + 0.05f, 0), new Vector3(model.Width + 0.02f, 0.12f, model.Length - 0.4f), trim, isStatic: false);
        var cabinLength = model.CabinFront - model.CabinRear;
        var cabinY = Clearance + model.BodyHeight + model.CabinHeight / 2;
        Shapes.Box(car, world, "Cabin", new Vector3(0, cabinY, (model.CabinFront + model.CabinRear) / 2), new Vector3(model.Width - 0.12f, model.CabinHeight, cabinLength), palette.Glass, isStatic: false);
        Shapes.Box(car, world, "Roof", new Vector3(0, cabinY + model.CabinHeight / 2 + 0.03f, (model.CabinFront + model.CabinRear) / 2), new Vector3(model.Width - 0.1f, 0.07f, cabinLength - 0.1f), body, isStatic: false);
        Shapes.Box(car, world, "Roof sign", new Vector3(0, cabinY + model.CabinHeight / 2 + 0.2f, (model.CabinFront + model.CabinRear) / 2), new Vector3(0.75f, 0.26f, 0.3f), palette.LampGlow, isStatic: false);
        Shapes.Box(car, world, "Pillar", new Vector3(0, cabinY, model.CabinRear + cabinLength * 0.52f), new Vector3(model.Width - 0.06f, model.CabinHeight, 0.12f), body, isStatic: false);
        foreach (var x in new[] { -halfW + 0.3f, halfW - 0.3f })
        {
            Shapes.Box(car, world, "Headlight", new Vector3(x, bodyY + 0.1f, halfL + 0.01f), new Vector3(0.36f, 0.16f, 0.04f), palette.Headlight, isStatic: false);
            Shapes.Box(car, world, "Taillight", new Vector3(x, bodyY + 0.1f, -halfL - 0.01f), new Vector3(0.34f, 0.14f, 0.04f), palette.Taillight, isStatic: false);
        }

        Shapes.Box(car, world, "Bumper", new Vector3(0, Clearance + 0.08f, halfL + 0.05f), new Vector3(model.Width, 0.16f, 0.12f), palette.TaxiBlack, isStatic: false);
        Shapes.Box(car, world, "Bumper", new Vector3(0, Clearance + 0.08f, -halfL - 0.05f), new Vector3(model.Width, 0.16f, 0.12f), palette.TaxiBlack, isStatic: false);

        var axle = halfL - 0.8f;
        foreach (var (z, front) in new[] { (axle, true), (-axle, false) })
        {
            foreach (var x in new[] { -halfW + 0.12f, halfW - 0.12f })
            {
                var wheel = Shapes.Mark(car, world, front ? "Front wheel" : "Rear wheel", new Vector3(x, WheelRadius, z));
                Shapes.Cylinder(wheel, world, "Tyre", Vector3.Zero, new Vector3(WheelRadius * 2, 0.26f, WheelRadius * 2), palette.Tyre, isStatic: false, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                Shapes.Cylinder(wheel, world, "Hubcap", new Vector3(MathF.Sign(x) * 0.08f, 0, 0), new Vector3(WheelRadius * 1.1f, 0.12f, WheelRadius * 1.1f), palette.Hubcap, isStatic: false, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                (front ? controller.FrontWheels : controller.RearWheels).Add(wheel.Transform);
            }
        }

        // The rear-left door, hinged at its back edge so that it opens outwards when turned to 45 degrees.
        var doorLength = Math.Min(1.0f, -model.CabinRear - 0.15f + 0.6f);
        var hingeZ = model.CabinRear + 0.05f;
        var door = Shapes.Mark(car, world, "Rear left door", new Vector3(halfW + 0.02f, Clearance + 0.05f, hingeZ));
        door.Add<HingeSound>();
        Shapes.Box(door, world, "Door panel", new Vector3(0, model.BodyHeight / 2, doorLength / 2), new Vector3(0.06f, model.BodyHeight - 0.05f, doorLength), body, isStatic: false);
        Shapes.Box(door, world, "Door window", new Vector3(-0.02f, model.BodyHeight + model.CabinHeight * 0.45f, doorLength / 2), new Vector3(0.05f, model.CabinHeight * 0.8f, doorLength - 0.1f), palette.Glass, isStatic: false);
        Shapes.Box(door, world, "Door handle", new Vector3(0.04f, model.BodyHeight * 0.75f, doorLength - 0.18f), new Vector3(0.04f, 0.05f, 0.16f), palette.TaxiBlack, isStatic: false);

        var facingCar = Shapes.Facing(-Vector3.UnitX);
        var handle = Shapes.Mark(car, world, "Door handle mark", new Vector3(halfW + 0.6f, 0, hingeZ + doorLength + 0.35f), facingCar);
        // The seat sits low enough that the tallest fare, seated, keeps their head under the roof.
        var ceiling = Clearance + model.BodyHeight + model.CabinHeight;
        var seatHeight = MathF.Min(Clearance - 0.1f, ceiling - PersonBuilder.SeatedHeadTop - HeadRoom);
        var seat = Shapes.Mark(car, world, "Rear seat", new Vector3(halfW - 0.55f, seatHeight, hingeZ + doorLength * 0.45f));

        // The fare is put under the seat as they sit down; the room is made now, not mid-drive.
        seat.Transform.ReserveChildren(1);
        // Short walks: the fare steps off the kerb to beside the rear door and goes for the handle; after the
        // ride they take a step back from the door and one up onto the pavement, and the fare is done.
        var doorEnd = hingeZ + doorLength;
        var pickMarks = new List<Transform>
        {
            Shapes.Mark(car, world, "Walk to car", new Vector3(halfW + 1.0f, 0, doorEnd + 0.5f)).Transform,
        };
        var dropMarks = new List<Transform>
        {
            Shapes.Mark(car, world, "Walk away 1", new Vector3(halfW + 1.2f, 0, doorEnd + 0.6f)).Transform,
            Shapes.Mark(car, world, "Walk away 2", new Vector3(halfW + 2.4f, CityPlan.PavementHeight, doorEnd + 0.2f)).Transform,
        };

        var exhaust = Shapes.Mark(car, world, "Exhaust", new Vector3(halfW - 0.4f, Clearance + 0.1f, -halfL - 0.1f));
        // The tailpipe blows out backwards and a little up, so the smoke trails behind the car.
        exhaust.Add<ParticleEmitter>().Apply(ParticlePreset.Exhaust).Direction = Vector3.Normalize(new Vector3(0, 0.3f, -1));

        var clips = world.GetSystem<ClipLibrary>();
        car.Add(new SoundSource { Clip = clips.Get(ClipNames.Engine), Loop = true, Volume = 0.35f, PlayOnEnable = true, Spatial = true });
        car.Add<Mission.EngineHum>();
        car.Add<CrashEffects>();
        return new TaxiParts(car, handle.Transform, door.Transform, seat.Transform, pickMarks, dropMarks);
    }
}
