/*
 * Runs rigid bodies through collisions, freezing, removal, kinematic motion, deactivation and
 * sleep, each in a fresh TestWorld. Scenes come from the builders in PhysicsTestKit, where Box
 * gives a collider with no body and Ball brings its own RigidBody. A test sets velocities or
 * flags, steps the world, then compares positions with bounds worked out from the shapes' sizes.
 * Ground's top face lies at y = 0, so an object resting on it has its centre at half its height.
 */
using System.Numerics;
using Fareway.Platform.Physics;
using static Fareway.Platform.Tests.Physics.PhysicsTestKit;

namespace Fareway.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_collision_begins_once_for_both_objects_even_with_two_colliders_touching()
    {
        var test = new TestWorld();
        var world = test.World;
        var wall = Box(world, "Wall", new Vector3(0, 1, 0), new Vector3(0.3f, 4, 8)).Count();
        var car = Box(world, "Car", new Vector3(-8, 1, 0), new Vector3(2, 1, 1));
        // The roof goes on the car's own object, so both colliders belong to the one body added
        // below. It spans 0.5 to 1.0 above the car's centre, starting where the main box ends.
        var roof = car.Add<BoxCollider>();
        roof.Size = new Vector3(1, 0.5f, 1);
        roof.Center = new Vector3(0, 0.75f, 0);
        var body = car.Add<RigidBody>();
        body.UseGravity = false;
        // At 30 units a second, a step of 1/60 s moves the car 0.5, more than the wall's thickness
        // of 0.3.
        body.ContinuousCollision = true;
        body.Velocity = new Vector3(30, 0, 0);
        var hits = car.Count();

        test.StepSeconds(1.5);

        // A count of one on each side shows that the pair is reported per object, not per collider
        // or per step of contact.
        Assert.Single(hits.Collisions);
        Assert.Single(wall.Collisions);
        Assert.Same(wall.Object, hits.Collisions[0].OtherObject);
        Assert.Same(car, wall.Collisions[0].OtherObject);
        Assert.True(hits.Collisions[0].Normal.X < -0.5f, "the normal points back at the car");
        Assert.True(car.Transform.Position.X < 0, "the car did not pass the wall");
    }

    [Fact]
    public void Freezing_every_axis_holds_a_body_still_when_pushed_and_clearing_it_lets_go()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Box(world, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4));
        var body = car.Add<RigidBody>();
        body.Mass = 1000;
        body.Constraints = RigidBodyConstraints.FreezeAll;
        var start = car.Transform.Position;

        // The gap is 5 - 0.5 (radius) - 1 (half the car's width) = 3.5, which takes about 0.35 s
        // at speed 10, so the blow lands well inside the first second. The pusher has five times
        // the car's mass.
        var pusher = Ball(world, "Pusher", new Vector3(-5, 0.5f, 0), 0.5f);
        pusher.Get<RigidBody>()!.Mass = 5000;
        pusher.Get<RigidBody>()!.Velocity = new Vector3(10, 0, 0);
        test.StepSeconds(1);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 1e-3f);
        Assert.True(MathUtilAngle(car) < 0.1f);

        body.Constraints = RigidBodyConstraints.None;
        // The frozen car took the first blow, so the pusher gets its speed again for the second
        // half.
        pusher.Get<RigidBody>()!.Velocity = new Vector3(10, 0, 0);
        test.StepSeconds(1);
        Assert.True(car.Transform.Position.X > start.X + 0.5f, "the freed car was pushed");
    }

    [Fact]
    public void A_rigid_body_removed_and_added_again_at_run_time()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var crate = Box(world, "Crate", new Vector3(0, 5, 0), Vector3.One);
        var body = crate.Add<RigidBody>();
        test.StepSeconds(0.5);
        var falling = crate.Transform.Position.Y;
        // With gravity of 9.81 half a second of falling covers about 1.2, leaving the crate near
        // 3.8, well below this bound and still clear of the ground.
        Assert.True(falling < 4.5f);

        // Without its body the crate stops in mid-air, and its collider stays behind as a static
        // one with no attached body.
        crate.Remove(body);
        test.StepSeconds(0.5);
        Assert.Equal(falling, crate.Transform.Position.Y, 4);
        Assert.Null(crate.Get<BoxCollider>()!.AttachedRigidBody);

        // Still solid while static: a falling ball lands on it.
        var ball = Ball(world, "Ball", new Vector3(0, falling + 3, 0), 0.25f);
        test.StepSeconds(1.5);
        // The ball's centre should rest at half the crate's height plus the radius, 0.5 + 0.25 =
        // 0.75 above the crate's centre. The range allows 0.15 either way.
        Assert.InRange(ball.Transform.Position.Y, falling + 0.6f, falling + 0.9f);

        // The ball must go before the crate is dynamic again, or its weight would push the crate
        // down and spoil the next comparison.
        world.DestroyImmediately(ball);
        var again = crate.Add<RigidBody>();
        // With gravity off, any drift would have to come from speed left over from the first body,
        // so staying put shows that the new one starts at rest.
        again.UseGravity = false;
        test.StepSeconds(0.5);
        Assert.Equal(falling, crate.Transform.Position.Y, 2);
        Assert.Same(again, crate.Get<BoxCollider>()!.AttachedRigidBody);

        again.UseGravity = true;
        test.StepSeconds(2);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_push_dynamic_ones()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var mover = Box(world, "Mover", new Vector3(-4, 1, 0), new Vector3(1, 2, 3));
        mover.Add<RigidBody>().IsKinematic = true;
        var crate = Box(world, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.Add<RigidBody>();
        for (var i = 0; i < 120; i++)
        {
            // 120 steps of 4/60 add up to 8, taking the mover from x = -4 to 4. Its front face
            // ends at 4.5, so the crate's centre must lie beyond that.
            mover.Transform.Position += new Vector3(4f / 60f, 0, 0);
            test.Step();
        }

        Assert.Equal(4, mover.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 4.5f, $"pushed ahead, at {crate.Transform.Position.X}");
        // A further second without moves shows that neither gravity nor contact with the crate
        // shifts a kinematic body.
        test.StepSeconds(1);
        Assert.Equal(4, mover.Transform.Position.X, 3);
        Assert.Equal(1, mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void Colliders_of_inactive_objects_leave_the_physics_world()
    {
        var test = new TestWorld();
        var world = test.World;
        var wall = Box(world, "Wall", Vector3.Zero, new Vector3(1, 4, 4));
        var physics = world.GetSystem<PhysicsSystem>();
        // The wall's near face is at x = -0.5, 4.5 from the origin of the ray and within its reach
        // of 10. No step runs between the switches below, so each query has to see the change at
        // once.
        Assert.True(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10));

        wall.SetActive(false);
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10));
        wall.SetActive(true);
        wall.Get<BoxCollider>()!.Enabled = false;
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10));
        wall.Get<BoxCollider>()!.Enabled = true;
        Assert.True(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10));
        // A count of one shows that switching off and on twice left no duplicate behind.
        Assert.Equal(1, physics.ColliderCount);
    }

    /// <summary>
    /// Measures the turn away from the identity rotation, which is a true change of pose only for
    /// an object that started unrotated, as Box makes it by default.
    /// </summary>
    private static float MathUtilAngle(Fareway.Platform.Core.SceneObject obj) =>
        Fareway.Platform.Core.MathUtil.Angle(obj.Transform.Rotation, Quaternion.Identity);

    [Fact]
    public void A_solid_that_appears_inside_a_sleeping_body_pushes_it_out_and_a_trigger_only_reports_it()
    {
        var test = new TestWorld(0.02f);
        var world = test.World;
        Ground(world);
        var ball = Ball(world, "Ball", new Vector3(0, 0.5f, 0));
        var body = ball.Get<RigidBody>()!;
        // 200 steps of 0.02 s give the ball four seconds to settle and fall asleep, which the rest
        // of the test depends on.
        test.Step(200);
        Assert.True(body.IsSleeping, "the ball came to rest and fell asleep");

        // The zone reaches 1.5 either side of x = 0 and so encloses the whole ball.
        var zone = Box(world, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), trigger: true).Count();
        test.Step(10);
        Assert.Equal(1, zone.Entered);
        Assert.True(body.IsSleeping, "a trigger pushes nothing, so the ball sleeps on");

        // The crate's left face is at 0.6 - 0.5 = 0.1 and the ball reaches to 0.5, an overlap of
        // 0.4. The shortest way out leaves the ball near x = -0.4, past the bound of -0.3. The
        // crate has no body, so the ball does the moving.
        Box(world, "Crate", new Vector3(0.6f, 0.5f, 0), Vector3.One);
        test.Step(100);
        Assert.True(ball.Transform.Position.X < -0.3f, $"the ball was pushed out of the crate, at {ball.Transform.Position}");
    }
}
