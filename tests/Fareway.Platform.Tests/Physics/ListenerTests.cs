/*
 * Checks which behaviours physics calls back, and that one failing listener does not silence the
 * next. Small private behaviours write their runtime type name into a journal list shared by the
 * test, so a single comparison covers who was called, for what and in which order. The collision
 * test differs: it asks CallbackDelivery.Listens directly and never steps the world.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Logging;
using Fareway.Platform.Physics;
using static Fareway.Platform.Tests.Physics.PhysicsTestKit;

namespace Fareway.Platform.Tests.Physics;

/// <summary>Physics callbacks reach the behaviours that implement a listener, and only those.</summary>
public class ListenerTests
{
    [Fact]
    public void Trigger_callbacks_reach_listeners_and_their_subclasses_each_with_only_what_it_implements()
    {
        var test = new TestWorld();
        var world = test.World;
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var journal = new List<string>();
        zone.Add(new EntersOnly { Journal = journal });
        zone.Add(new EntersAndExits { Journal = journal });
        zone.Add(new NotAListener { Journal = journal });
        // At speed 8 without gravity the ball covers 12 units in 1.5 s, from x = -4 to about 8, so
        // it both enters and leaves the zone, which spans -1 to 1.
        var ball = Ball(world, "Ball", new Vector3(-4, 0, 0), 0.5f, gravity: false);
        ball.Get<RigidBody>()!.Velocity = new Vector3(8, 0, 0);
        test.StepSeconds(1.5);

        Assert.True(ball.Transform.Position.X > 4, "the ball went through the zone");
        // The subclass appears for entering through its base and for leaving through its own
        // method. The enter entries follow the order in which the behaviours were added.
        Assert.Equal(["enter:EntersOnly", "enter:EntersAndExits", "exit:EntersAndExits"], journal);
        Assert.DoesNotContain(test.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_pair_without_a_collision_listener_builds_no_collision()
    {
        var world = new TestWorld().World;
        var plain = Box(world, "Plain", Vector3.Zero, Vector3.One);
        plain.Add<NotAListener>();
        var heard = Box(world, "Heard", new Vector3(5, 0, 0), Vector3.One);
        heard.Add<HearsCollisionsBySubclass>();
        var car = Ball(world, "Car", new Vector3(10, 0, 0));
        car.Add<HearsCollisions>();
        // The wheel has neither a body nor a listener of its own. Its answer comes from the car
        // above it, which holds both.
        var wheel = world.Create("Wheel", car);
        var wheelCollider = wheel.Add<SphereCollider>();
        // The hit is not used. This is the one explicit call into the physics system before
        // Listens is asked, as no step runs here.
        world.GetSystem<PhysicsSystem>().Raycast(Vector3.Zero, Vector3.UnitY);

        Assert.False(CallbackDelivery.Listens(plain.Get<BoxCollider>()!));
        Assert.True(CallbackDelivery.Listens(heard.Get<BoxCollider>()!));
        Assert.True(CallbackDelivery.Listens(wheelCollider), "a collider on a child hears through its rigid body's object");
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        var test = new TestWorld();
        var world = test.World;
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var journal = new List<string>();
        // Added before EntersOnly, so the exception comes first and the journal entry proves that
        // delivery went on after it.
        zone.Add<Throws>();
        zone.Add(new EntersOnly { Journal = journal });
        // The ball starts at the zone's centre, so the overlap exists from the first step and
        // three steps are enough.
        Ball(world, "Ball", Vector3.Zero, 0.5f, gravity: false);
        test.Step(3);

        Assert.Equal(["enter:EntersOnly"], journal);
        // The log entry has to name the object, the behaviour's type and the callback, so that a
        // failure can be traced to its source.
        Assert.Contains(test.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Zone (Throws.TriggerEnter)", StringComparison.Ordinal));
    }

    private class Journalled : Behaviour
    {
        /// <summary>
        /// Tests replace this list with one they share between behaviours; without that, each
        /// instance would write to its own.
        /// </summary>
        public List<string> Journal = [];
    }

    /// <summary>
    /// GetType() gives the runtime type, so an inherited call is journalled under the subclass's
    /// name. The other callbacks can be left out because the interface has default bodies for them.
    /// </summary>
    private class EntersOnly : Journalled, ITriggerListener
    {
        void ITriggerListener.OnTriggerEntered(Collider other) => Journal.Add("enter:" + GetType().Name);
    }

    /// <summary>
    /// The interface must be listed again, since C# allows an explicit implementation only in a
    /// class that names the interface itself. Entering still resolves to the method in EntersOnly.
    /// </summary>
    private sealed class EntersAndExits : EntersOnly, ITriggerListener
    {
        void ITriggerListener.OnTriggerExited(Collider other) => Journal.Add("exit:" + GetType().Name);
    }

    /// <summary>
    /// Its methods have the names and parameters of real callbacks but no interface behind them. If
    /// delivery went by method name, they would show up in the journal.
    /// </summary>
    private sealed class NotAListener : Journalled
    {
        public void OnTriggerEntered(Collider other) => Journal.Add("enter:" + GetType().Name);

        public void OnCollisionBegan(Collision collision) => Journal.Add("collision:" + GetType().Name);
    }

    private class HearsCollisions : Behaviour, ICollisionListener
    {
        void ICollisionListener.OnCollisionBegan(Collision collision)
        {
        }
    }

    /// <summary>
    /// Adds nothing, so it can only be recognised through the interface its base class implements.
    /// </summary>
    private sealed class HearsCollisionsBySubclass : HearsCollisions
    {
    }

    private sealed class Throws : Behaviour, ITriggerListener
    {
        void ITriggerListener.OnTriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }
}
