using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Scenes;
using static Fareway.Platform.Tests.Physics.PhysicsTestKit;

namespace Fareway.Platform.Tests.Physics;

/// <summary>
/// A zone a level builds switched off and switches on while it runs costs the running frame
/// nothing: its engine body and shape are built with the level. Each case runs twice in fresh worlds and
/// counts the second, so only what the runtime does once per process is left out.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class SwitchedOnMidRunGarbageTests
{
    private const float Step = 0.02f;

    [Fact]
    public void A_trigger_built_switched_off_joins_physics_without_garbage_and_reports_a_body_crossing_it()
    {
        SwitchOnZoneAndCross(out _);
        var bytes = SwitchOnZoneAndCross(out var zone);

        Assert.Equal(0, bytes);
        Assert.Equal((1, 1), (zone.Entered, zone.Exited));
    }

    private static long SwitchOnZoneAndCross(out Counts zone)
    {
        var test = new TestWorld(Step);
        var world = test.World;
        SceneObject? built = null;
        Load(world, w =>
        {
            built = Box(w, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            built.Add<Counts>();
            built.SetActive(false);
        });
        var ball = Ball(world, "Ball", new Vector3(-3, 0, 0), 0.5f, gravity: false);
        var body = ball.Get<RigidBody>()!;
        test.Step(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        built!.SetActive(true);
        body.Velocity = new Vector3(5, 0, 0);
        test.Step(1);
        test.Step(59);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        zone = built.Get<Counts>()!;
        return bytes;
    }

    private static SceneDefinition Level(string name, Action<World> build) => new(-1, [name], build);

    private static void Load(World world, Action<World> build)
    {
        // A world that simulates has its physics before its first level, as the game's has.
        world.GetSystem<PhysicsSystem>();
        var level = Level("Level", build);
        world.Scenes.Register(level);
        world.Scenes.LoadNow(level);
    }

    private sealed class Counts : Behaviour, ITriggerListener
    {
        public int Entered;
        public int Exited;

        void ITriggerListener.OnTriggerEntered(Collider other) => Entered++;

        void ITriggerListener.OnTriggerExited(Collider other) => Exited++;
    }
}
