/*
 * Drives a whole car through a simulated world and checks where it ends up, how fast it goes and
 * how far it leans. A typical test lays the ground and obstacles, adds a car through CarKit, holds
 * keys on the world's input and steps the simulation before asserting. Where a test needs a given
 * speed at once, it runs one step and then assigns CurrentSpeed, instead of spending distance on
 * accelerating. An unturned car faces +Z, its right side is -X, and CurrentSpeed is in km/h while
 * rigid body velocities are in m/s.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Physics;
using Fareway.Platform.Tests.Physics;
using Fareway.Platform.Vehicles;
using static Fareway.Platform.Tests.Vehicles.CarKit;

namespace Fareway.Platform.Tests.Vehicles;

public class VehicleControllerTests
{
    [Fact]
    public void Full_throttle_reaches_top_speed_and_no_more_with_the_wheels_turning()
    {
        var test = new TestWorld();
        Ground(test.World);
        var car = Car(test.World, new Vector3(0, 0, -250));
        var wheel = car.Transform.Find("WheelRL")!;
        test.World.Input.SetHeld(Key.W, true);

        test.StepSeconds(3);
        // The upper bound shows that the car is still gaining speed after 3 s, so the later check
        // at top speed is not met from the start.
        Assert.InRange(car.CurrentSpeed, 40, car.TopSpeed - 5);
        Assert.NotEqual(Quaternion.Identity, wheel.LocalRotation);

        test.StepSeconds(12);
        Assert.InRange(car.CurrentSpeed, car.TopSpeed - 1f, car.TopSpeed + 0.5f);
        Assert.True(Tilt(car) < 2f);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);
        // Rounded to one decimal, X must still be 0: without steering the car keeps a straight
        // line.
        Assert.Equal(0, car.Transform.Position.X, 1);
    }

    [Fact]
    public void A_car_at_top_speed_stops_at_a_wall_without_passing_it()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        // The wall is only 0.3 m thick. Above 18 m/s (65 km/h) a car covers more than that in a
        // sixtieth of a second, so testing for overlap once a step could miss it.
        var wall = PhysicsTestKit.Box(world, "Wall", new Vector3(0, 2, 40), new Vector3(20, 4, 0.3f)).Count();
        var car = Car(world, Vector3.Zero);
        var hits = car.Object.Count();
        world.Input.SetHeld(Key.W, true);
        test.Step();
        car.CurrentSpeed = car.TopSpeed;
        Assert.Equal(car.TopSpeed, car.CurrentSpeed, 1);

        test.StepSeconds(3);
        // The front is taken as 2.1 m ahead of the car's origin, so the origin has to stop between
        // 35 and 37.9 m.
        Assert.True(car.Transform.Position.Z + 2.1f < 40, $"front of the car at {car.Transform.Position.Z + 2.1f}");
        Assert.True(car.Transform.Position.Z > 35, "it got to the wall");
        Assert.True(car.CurrentSpeed < 15, $"speed {car.CurrentSpeed}");
        // W stays held for the whole 3 s, yet car and wall must each report one collision with the
        // other, not one for each step of contact.
        Assert.Single(hits.Collisions, c => c.OtherObject == wall.Object);
        Assert.Single(wall.Collisions);
        Assert.True(Tilt(car) < 10f);
    }

    public enum Stop
    {
        Disabled,
        SpeedSetToZero,
    }

    [Theory]
    [InlineData(Stop.Disabled)]
    [InlineData(Stop.SpeedSetToZero)]
    public void A_car_stands_still_when_switched_off_or_when_its_speed_is_set_to_zero(Stop how)
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Car(world, Vector3.Zero);
        world.Input.SetHeld(Key.W, true);
        test.StepSeconds(4);
        Assert.True(car.CurrentSpeed > 60);

        // A disabled car keeps W held, to show that the key no longer drives it, and gets 2 s to
        // come to rest. In the other case W is released first, or the throttle would pull the car
        // away from zero again.
        if (how == Stop.Disabled)
        {
            car.Enabled = false;
            test.StepSeconds(2);
        }
        else
        {
            world.Input.SetHeld(Key.W, false);
            car.CurrentSpeed = 0;
            Assert.Equal(0, car.CurrentSpeed);
            test.Step();
        }

        var at = car.Transform.Position;
        test.StepSeconds(2);
        Assert.True(car.CurrentSpeed < 0.05f, $"speed {car.CurrentSpeed}");
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.02f);
    }

    [Fact]
    public void Steering_right_turns_the_car_right_and_the_front_wheels_with_it()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Car(world, Vector3.Zero);
        world.Input.SetHeld(Key.W, true);
        test.StepSeconds(1);
        world.Input.SetHeld(Key.D, true);
        test.StepSeconds(1);

        Assert.True(car.SteerAngle > 3, $"steer {car.SteerAngle}");
        // Facing +Z, right is -X, so a right turn makes Forward.X negative even though SteerAngle
        // is positive.
        Assert.True(car.Transform.Forward.X < -0.2f, $"heading {car.Transform.Forward}");
        // Wheels spin about their axles, so compare the axles.
        var front = car.Transform.Find("WheelFL")!.Right;
        // Seen about the upward axis, a turn to the right is a negative angle.
        Assert.True(MathUtil.SignedAngle(car.Transform.Right, front, Vector3.UnitY) < -5, "front wheel turned right");
        Assert.True(MathUtil.Angle(car.Transform.Find("WheelRL")!.Right, car.Transform.Right) < 0.5f, "rear wheels do not steer");
    }

    [Fact]
    public void Ramps_and_kerbs_never_roll_the_car()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        // A negative turn about X lifts the far end. The 10 m box rises towards +Z to about 1.8 m
        // and then ends in a drop.
        var ramp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15 * MathUtil.DegToRad);
        PhysicsTestKit.Box(world, "Ramp", new Vector3(0, 0, 30), new Vector3(8, 1, 10), rotation: ramp);
        // A kerb under the left wheels only.
        PhysicsTestKit.Box(world, "Kerb", new Vector3(1.5f, 0.1f, 70), new Vector3(2, 0.2f, 20));
        var car = Car(world, Vector3.Zero);
        world.Input.SetHeld(Key.W, true);
        var worst = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            test.Step();
            // Roll is the angle between the car's right axis and its flattened copy. Pitching up
            // the ramp leaves that axis level and does not count; the worst frame is kept because
            // a lean may be gone by the end.
            worst = MathF.Max(worst, MathUtil.Angle(car.Transform.Right, new Vector3(car.Transform.Right.X, 0, car.Transform.Right.Z)));
        }

        Assert.True(car.Transform.Position.Z > 90, $"drove on to {car.Transform.Position.Z}");
        Assert.True(worst < 30, $"rolled {worst} degrees");
        Assert.True(Tilt(car) < 5f, $"tilted {Tilt(car)} at the end");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(45f)]
    public void A_kerb_corner_is_ridden_over_and_never_holds_the_car(float yawDegrees)
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        // A pavement 0.14 m high whose corner the car's left front wheel meets.
        PhysicsTestKit.Box(world, "Pavement", new Vector3(21.2f, 0.07f, 30), new Vector3(40, 0.14f, 20));
        // The pavement covers X from 1.2 and Z from 20, so its near corner is at (1.2, 20). The
        // car starts 12 m before that point along its own heading, which aims its centre line at
        // the corner for each yaw.
        var yaw = yawDegrees * MathUtil.DegToRad;
        var heading = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var car = Car(world, new Vector3(1.2f, 0, 20) - heading * 12, yawDegrees);
        world.Input.SetHeld(Key.W, true);
        test.Step();
        car.CurrentSpeed = 30;

        var slowest = float.MaxValue;
        for (var i = 0; i < 60 * 2; i++)
        {
            test.Step();
            slowest = MathF.Min(slowest, car.CurrentSpeed);
        }

        Assert.True(slowest > 20, $"slowed to {slowest} km/h at the kerb");
        // Progress is measured along the heading from the corner. Being 8 m past it means 20 m in
        // 2 s; a steady 30 km/h covers only 16.7 m, so the car must have gained speed as well.
        Assert.True(Vector3.Dot(car.Transform.Position - new Vector3(1.2f, 0, 20), heading) > 8, $"got only to {car.Transform.Position}");
        Assert.True(Tilt(car) < 12f, $"tilted {Tilt(car)}");
    }

    [Theory]
    [InlineData(30f, 50f)]
    [InlineData(20f, 80f)]
    public void A_wall_met_at_an_angle_is_glanced_off_keeping_the_speed_along_it(float angle, float kmh)
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        // A long wall along Z; the car comes at it from the -X side, nose turned towards it.
        PhysicsTestKit.Box(world, "Wall", new Vector3(6, 2, 60), new Vector3(0.5f, 4, 160));
        var car = Car(world, new Vector3(-2, 0, 0), angle);
        var knocks = new List<VehicleKnock>();
        car.Knocked += (_, k) => knocks.Add(k);
        world.Input.SetHeld(Key.W, true);
        test.Step();
        car.CurrentSpeed = kmh;

        Assert.True(test.Host.StepUntil(() => knocks.Count > 0, 3), "it reached the wall");
        // Releasing the throttle at the first knock means the speed measured later is what the car
        // kept, not what it regained.
        world.Input.SetHeld(Key.W, false);
        test.StepSeconds(0.5);

        // The wall runs along Z, so Z velocity is the speed along it, turned into km/h. At 50 km/h
        // and 30 degrees the share along the wall is 43.3 km/h, and three quarters of that, 32.5,
        // must remain.
        var along = car.Get<RigidBody>()!.Velocity.Z * 3.6f;
        var kept = kmh * MathF.Cos(angle * MathUtil.DegToRad);
        Assert.True(along > kept * 0.75f, $"{along} km/h along the wall of {kmh} at {angle} degrees");
        Assert.True(MathUtil.Angle(car.Transform.Forward, Vector3.UnitZ) < 10, $"nose at {car.Transform.Forward}");
        // The near face of the wall is at 5.75 m; allowing 0.8 m for the car's side leaves 4.95 m
        // for its origin.
        Assert.True(car.Transform.Position.X < 6 - 0.25f - 0.8f, $"through the wall at {car.Transform.Position}");
        Assert.True(knocks[0].Normal.X < -0.9f, $"normal {knocks[0].Normal}");
        // SpeedLost is in m/s and is bounded by the part of the speed that points into the wall,
        // with a fifth to spare: 13.9 × sin 30° × 1.2 is about 8.3.
        Assert.InRange(knocks[0].SpeedLost, 1f, kmh / 3.6f * MathF.Sin(angle * MathUtil.DegToRad) * 1.2f);
    }

    [Theory]
    [InlineData(SteeringStyle.Wheel, 1f)]
    [InlineData(SteeringStyle.Buttons, -1f)]
    [InlineData(SteeringStyle.Tilt, 1f)]
    public void Each_steering_style_reads_its_own_controls_and_the_keyboard_always_wins(SteeringStyle style, float expected)
    {
        var world = new TestWorld().World;
        var settings = world.GetSystem<VehicleSettings>();
        // The on-screen wheel, the left button and the mouse at the right screen edge are set
        // together. The sign then shows which one was read: the button gives -1, while wheel and
        // tilt give +1.
        settings.Style = style;
        settings.WheelValue = 1;
        settings.LeftButton = true;
        world.Input.MousePosition = new Vector2(world.Input.ScreenSize.X, 100);
        world.Tick(1f / 60f);
        Assert.Equal(expected, settings.ReadPlayer(world.Input).Steer, 3);
        Assert.Equal(style, settings.Style);

        world.Input.SetHeld(Key.A, true);
        world.Tick(1f / 60f);
        Assert.Equal(-1f, settings.ReadPlayer(world.Input).Steer);
    }

    [Fact]
    public void An_external_driver_uses_the_same_controller()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Car(world, Vector3.Zero);
        car.UsePlayerInput = false;
        // S is held although player input is off; if the keyboard were still read, it would work
        // against the full throttle from ExternalInput.
        world.Input.SetHeld(Key.S, true);
        car.ExternalInput = new DriveInput(1, 0);
        test.StepSeconds(2);
        Assert.True(car.ForwardSpeed > 10);
        car.ExternalInput = DriveInput.Stop;
        test.StepSeconds(2);
        Assert.True(car.CurrentSpeed < 0.1f);
    }
}
