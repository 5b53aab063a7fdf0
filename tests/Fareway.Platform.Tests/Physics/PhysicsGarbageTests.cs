using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using static Fareway.Platform.Tests.Physics.PhysicsTestKit;

namespace Fareway.Platform.Tests.Physics;

/// <summary>
/// Once a scene is running, physics steps make no garbage: not when its static colliders settle, not for
/// trigger overlaps and not for collisions. Each frame here is exactly one physics step.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class PhysicsGarbageTests
{
    private const float Step = 0.02f;

    [Fact]
    public void A_city_of_static_colliders_settling_a_second_into_play_makes_no_garbage()
    {
        var test = new TestWorld(Step);
        var world = test.World;
        world.BeginBuild();
        for (var i = 0; i < 600; i++)
        {
            Box(world, "Block" + i, new Vector3(i % 25 * 6, 0, i / 25 * 6), new Vector3(2, 2, 2));
        }

        var ball = Ball(world, "Ball", new Vector3(0, 20, 0), gravity: false);
        world.EndBuild();
        ball.Get<RigidBody>()!.Velocity = new Vector3(1, 0, 0);
        test.Step(10);

        // The engine lets a resting body sleep after a second: the measured stretch runs well past it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Step(80);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.True(ball.Get<RigidBody>()!.Velocity.X > 0.9f, "the ball kept moving, awake");
    }

    [Fact]
    public void Entering_staying_in_and_leaving_a_trigger_makes_no_garbage()
    {
        CrossTrigger(out _);
        var bytes = CrossTrigger(out var zone);

        Assert.Equal(0, bytes);
        Assert.Equal((1, 1), (zone.Entered, zone.Exited));
        Assert.InRange(zone.Stayed, 20, 40);
    }

    [Fact]
    public void A_collision_reported_to_listeners_makes_no_garbage()
    {
        var test = new TestWorld(Step);
        var world = test.World;
        var wall = Box(world, "Wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4)).Add<CountsHits>();
        var ball = Ball(world, "Ball", Vector3.Zero, gravity: false);
        var hits = ball.Add<CountsHits>();
        var body = ball.Get<RigidBody>()!;

        // The first hit builds what the engine keeps for this pair; the second, after the ball backed off,
        // reuses it.
        Drive(test, body, 5, 60);
        Drive(test, body, -5, 40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Drive(test, body, 5, 60);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Equal((2, 2), (hits.Hits, wall.Hits));
        Assert.Equal("Wall", hits.Last.OtherObject.Name);
        Assert.True(hits.Last.Normal.X < -0.9f, "the normal points from the wall to the ball");
    }

    private static void Drive(TestWorld test, RigidBody body, float speed, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            body.Velocity = new Vector3(speed, 0, 0);
            test.Step();
        }
    }

    /// <summary>A ball crossing a trigger in a fresh world; returns the bytes allocated from just before it enters until after it left.</summary>
    private static long CrossTrigger(out CountsTriggers zone)
    {
        var test = new TestWorld(Step);
        var world = test.World;
        zone = Box(world, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Add<CountsTriggers>();
        var ball = Ball(world, "Ball", new Vector3(-3, 0, 0), 0.5f, gravity: false);
        ball.Add<CountsTriggers>();
        ball.Get<RigidBody>()!.Velocity = new Vector3(5, 0, 0);
        test.Step(5);
        Assert.Equal(0, zone.Entered);

        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Step(60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class CountsTriggers : Behaviour, ITriggerListener
    {
        public int Entered;
        public int Stayed;
        public int Exited;

        void ITriggerListener.OnTriggerEntered(Collider other) => Entered++;

        void ITriggerListener.OnTriggerStaying(Collider other) => Stayed++;

        void ITriggerListener.OnTriggerExited(Collider other) => Exited++;
    }

    private sealed class CountsHits : Behaviour, ICollisionListener
    {
        public int Hits;
        public Collision Last;

        void ICollisionListener.OnCollisionBegan(Collision collision)
        {
            Hits++;
            Last = collision;
        }
    }
}
