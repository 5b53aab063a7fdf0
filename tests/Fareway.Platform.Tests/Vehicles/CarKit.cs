/*
 * Builds the car and the ground that the vehicle tests share, and measures how far a car leans.
 * Car puts the body, the wheels and then the controller together within one build of the world, so
 * further parts belong before EndBuild.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;

namespace Fareway.Platform.Tests.Vehicles;

/// <summary>A test car: origin where its wheels touch the ground, a 1.8 x 1.15 x 4.2 m body from 0.25 m up, four named wheels.</summary>
internal static class CarKit
{
    /// <summary>
    /// At yaw 0 the nose points along +Z, which puts the left wheels at +X; a positive yaw turns
    /// the nose towards +X.
    /// </summary>
    public static VehicleController Car(World world, Vector3 position, float yawDegrees = 0, string name = "Car")
    {
        world.BeginBuild();
        var car = world.Create(name);
        car.Transform.Position = position;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.DegToRad);
        var box = car.Add<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.15f, 4.2f);
        box.Center = new Vector3(0, 0.25f + 0.575f, 0);
        var body = car.Add<RigidBody>();
        body.Mass = 1200;
        body.ContinuousCollision = true;
        foreach (var (wheel, x, z) in new[] { ("WheelFL", 0.8f, 1.4f), ("WheelFR", -0.8f, 1.4f), ("WheelRL", 0.8f, -1.4f), ("WheelRR", -0.8f, -1.4f) })
        {
            var w = world.Create(wheel, car);
            w.Transform.LocalPosition = new Vector3(x, 0.35f, z);
        }

        var controller = car.Add<VehicleController>();
        world.EndBuild();
        return controller;
    }

    /// <summary>
    /// The box is 1 m thick and centred at y = -0.5, so its top lies at y = 0, level with the
    /// origin of a car placed there.
    /// </summary>
    public static SceneObject Ground(World world, float size = 600) =>
        Physics.PhysicsTestKit.Box(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static float Tilt(VehicleController car) => MathUtil.Angle(car.Transform.Up, Vector3.UnitY);
}
