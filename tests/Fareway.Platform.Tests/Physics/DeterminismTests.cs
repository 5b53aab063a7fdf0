/*
 * Plays one seeded scene several times and compares the traces to show that physics and vehicles
 * repeat exactly. Run builds the world, draws the pile from the world's own random source, adds a
 * driven car, then records a hash per body and the trigger's running count for each frame. Since
 * draws share one sequence, adding, removing or reordering one changes all that follow.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Hosting;
using Fareway.Platform.Physics;
using Fareway.Platform.Tests.Vehicles;
using Fareway.Platform.Vehicles;

namespace Fareway.Platform.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A seeded pile of crates and balls falling on each other, a trigger, and an AI car driving through them.</summary>
    private static List<int> Run(ulong seed)
    {
        var world = new World(seed: seed);
        var host = new HeadlessHost(world);
        CarKit.Ground(world);
        PhysicsTestKit.Box(world, "Zone", new Vector3(0, 1, 20), new Vector3(6, 2, 6), trigger: true).Count();
        var bodies = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector3(world.Random.Range(-6f, 6f), world.Random.Range(1f, 12f), world.Random.Range(10f, 30f));
            var obj = world.Random.Range(0, 2) == 0
                ? PhysicsTestKit.Ball(world, "Ball" + i, p, world.Random.Range(0.2f, 0.6f))
                : PhysicsTestKit.Box(world, "Crate" + i, p, Vector3.One * world.Random.Range(0.4f, 1.2f), rotation: Quaternion.Normalize(new Quaternion(world.Random.InsideUnitSphere(), 1)));
            // Ball already brings a body, so this gives one to the crates alone, and the mass is
            // drawn just for them.
            if (obj.Get<RigidBody>() is null)
            {
                obj.Add<RigidBody>().Mass = world.Random.Range(1f, 50f);
            }

            bodies.Add(obj);
        }

        var car = CarKit.Car(world, new Vector3(0, 0, -10));
        car.Object.Add<AiDriver>().SetRoute([new Vector3(0, 0, 60)]);
        bodies.Add(car.Object);

        var trace = new List<int>();
        // Each frame adds 41 body hashes and one trigger count, so a trace holds 400 * 42 = 16,800
        // entries.
        for (var frame = 0; frame < 400; frame++)
        {
            host.Step();
            foreach (var body in bodies)
            {
                var p = body.Transform.Position;
                var q = body.Transform.Rotation;
                // Hashing the raw bits makes a difference in the last digit count. HashCode is
                // seeded per process, so traces can be compared within one test run but not stored
                // for later.
                trace.Add(HashCode.Combine(BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z),
                    BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)));
            }

            trace.Add(world.Find("Zone")!.Get<ContactCounter>()!.Stayed);
        }

        return trace;
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_bit_for_bit()
    {
        var first = Run(7);
        var second = Run(7);
        Assert.Equal(first, second);
        // Guards against a trace that would match whatever the scene did.
        Assert.NotEqual(first, Run(8));
    }
}
