/*
 * Checks when trigger zones report bodies entering, staying and leaving, for moving, sleeping and
 * teleported bodies and for zones that are themselves moved or switched off. The counters that
 * `Count` puts on an object tally the events it receives, and tests compare them after stepping
 * the world. Stays are measured against `PhysicsSystem.StepCount`, since they come once per
 * physics step and not once per frame.
 */
using System.Numerics;
using Fareway.Platform.Physics;
using static Fareway.Platform.Tests.Physics.PhysicsTestKit;

namespace Fareway.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Chooses who moves the ball: physics, from a velocity set once, or the test, by writing the
    /// transform after each frame.
    /// </summary>
    public enum Mover
    {
        Dynamic,
        Kinematic,
    }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    public void A_body_crossing_a_trigger_enters_once_stays_every_step_and_exits_once(Mover kind)
    {
        var test = new TestWorld();
        var world = test.World;
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Count();
        var ball = Ball(world, "Ball", new Vector3(-6, 0, 0), 0.5f, kinematic: kind == Mover.Kinematic, gravity: false);
        var seen = ball.Count();
        const float speed = 5f;
        if (kind == Mover.Dynamic)
        {
            ball.Get<RigidBody>()!.Velocity = new Vector3(speed, 0, 0);
        }

        var physics = world.GetSystem<PhysicsSystem>();
        var steps = 0;
        // Counts physics steps, because a frame need not run exactly one. 150 steps of 0.02 s are
        // 3 s, which at 5 m/s takes the ball from x = -6 to about 9, well clear of the zone.
        while (steps < 150)
        {
            var before = physics.StepCount;
            test.Step();
            if (kind == Mover.Kinematic)
            {
                ball.Transform.Position += new Vector3(speed * world.Time.Delta, 0, 0);
            }

            steps += (int)(physics.StepCount - before);
        }

        Assert.True(ball.Transform.Position.X > 6, "the ball went past the zone");
        // Both sides of the pair must get the same events, the zone as well as the ball.
        foreach (var counter in new[] { zone, seen })
        {
            Assert.Equal(1, counter.Entered);
            Assert.Equal(1, counter.Exited);
            // 3 m of overlap (2 m box + 1 m ball) at 5 m/s is 0.6 s, 30 steps, give or take the edges.
            Assert.InRange(counter.Stayed, 28, 32);
        }

        Assert.Equal("Ball", zone.Others[0].Object.Name);
        Assert.Equal("Zone", seen.Others[0].Object.Name);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_keeps_staying_and_exits_when_moved_out()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        // Spans y from 0 to 2, so the crate resting on the ground with its centre at 0.5 lies
        // wholly inside.
        var zone = Box(world, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).Count();
        var crate = Box(world, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var body = crate.Add<RigidBody>();
        var physics = world.GetSystem<PhysicsSystem>();

        test.StepSeconds(3);
        Assert.True(body.IsSleeping);
        var stayed = zone.Stayed;
        var steps = physics.StepCount;
        test.StepSeconds(1);
        Assert.True(body.IsSleeping);
        // Exactly one stay per physics step, even though the sleeping body no longer moves.
        Assert.Equal(physics.StepCount - steps, zone.Stayed - stayed);
        Assert.Equal((1, 0), (zone.Entered, zone.Exited));

        // A jump of 10 m leaves the zone, which ends at x = 2, without crossing its edge. It must
        // still give one exit.
        crate.Transform.Position = new Vector3(10, 0.5f, 0);
        test.StepSeconds(0.1);
        Assert.Equal((1, 1), (zone.Entered, zone.Exited));
    }

    [Fact]
    public void A_static_trigger_moved_by_its_transform_finds_a_resting_body()
    {
        var test = new TestWorld();
        var world = test.World;
        var ball = Ball(world, "Ball", new Vector3(10, 0, 0), gravity: false).Count();
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Count();
        test.StepSeconds(0.5);
        Assert.Equal(0, zone.Entered);

        // Neither object has moved by physics: the zone is placed over the resting ball, and both
        // must notice.
        zone.Transform.Position = new Vector3(10, 0, 0);
        test.StepSeconds(0.1);
        Assert.Equal((1, 1), (zone.Entered, ball.Entered));

        // Switching the zone off counts as leaving it, so the ball gets its exit although nothing
        // moved.
        zone.Object.SetActive(false);
        test.StepSeconds(0.1);
        Assert.Equal(1, ball.Exited);
    }

    [Fact]
    public void Static_solids_and_triggers_ignore_each_other()
    {
        var test = new TestWorld();
        var world = test.World;
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Count();
        // Wall and zone overlap completely at the origin but neither has a body, so no event may
        // arise.
        Box(world, "Wall", Vector3.Zero, Vector3.One);
        test.StepSeconds(0.2);
        Assert.Equal(0, zone.Entered + zone.Stayed);
    }
}
