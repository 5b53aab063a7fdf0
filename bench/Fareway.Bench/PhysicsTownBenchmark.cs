using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;

namespace Fareway.Bench;

/// <summary>
/// One physics step of a busy town: 20 buildings on a ground slab, 200 kinematic traffic movers driven
/// round their blocks by their transforms, 100 capsule people walking to and fro, 10 AI cars lapping a
/// ring road, and 50 triggers along the streets. Each measured frame is exactly one 0.02 s step.
/// </summary>
public static class PhysicsTownBenchmark
{
    public const int Movers = 200;
    public const int People = 100;
    public const int Cars = 10;
    public const int Triggers = 50;
    public const int Frames = 3_000;

    public static void Run()
    {
        var world = new World(seed: 1);
        Build(world);
        // A long warm-up: the first thousands of steps still see tiered compilation and collections growing.
        var stats = FrameStats.Measure(() => world.Tick(0.02f), Frames, warmup: 5_000);
        var physics = world.GetSystem<PhysicsSystem>();
        Console.WriteLine(stats.Line("physics-town", $"bodies={physics.BodyCount}"));
    }

    public static void Build(World world)
    {
        world.BeginBuild();
        Box(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600));
        for (var i = 0; i < 20; i++)
        {
            var x = (i % 5 - 2) * 60;
            var z = (i / 5 - 2) * 60 + 30;
            Box(world, "Building" + i, new Vector3(x, 10, z), new Vector3(30, 20, 30));
        }

        // Traffic: each mover circles its own loop of road round a block.
        for (var i = 0; i < Movers; i++)
        {
            var mover = Box(world, "Traffic" + i, Vector3.Zero, new Vector3(1.8f, 1.5f, 4f));
            mover.Tag = "traffic";
            mover.Add<RigidBody>().IsKinematic = true;
            var loop = mover.Add<LoopMover>();
            loop.Centre = new Vector3((i % 5 - 2) * 60, 0.75f, (i / 5 % 4 - 2) * 60 + 30);
            loop.Radius = 24 + i / 20 % 2 * 3;
            loop.Phase = i * 0.61f;
            loop.Speed = 8 + i % 7;
        }

        // People pace up and down the pavements.
        for (var i = 0; i < People; i++)
        {
            var person = world.Create("Person" + i);
            person.Tag = "Human";
            person.Transform.Position = new Vector3((i % 10 - 5) * 25 + 5, 0.9f, (i / 10 - 5) * 25 + 3);
            var capsule = person.Add<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            var body = person.Add<RigidBody>();
            body.Mass = 70;
            body.Constraints = RigidBodyConstraints.FreezeRotation;
            person.Add<Pacer>().Direction = i % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ;
        }

        // AI cars on the ring road outside the town.
        var ring = new List<Vector3>();
        for (var k = 0; k < 16; k++)
        {
            var a = k / 16f * MathF.PI * 2;
            ring.Add(new Vector3(MathF.Cos(a) * 200, 0, MathF.Sin(a) * 200));
        }

        for (var i = 0; i < Cars; i++)
        {
            var a = i / (float)Cars * MathF.PI * 2;
            var car = world.Create("Car" + i);
            car.Tag = "Vehicle";
            car.Transform.Position = new Vector3(MathF.Cos(a) * 200, 0, MathF.Sin(a) * 200);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            var box = car.Add<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.4f, 4.2f);
            box.Center = new Vector3(0, 0.7f, 0);
            var rb = car.Add<RigidBody>();
            rb.Mass = 1200;
            rb.ContinuousCollision = true;
            car.Add<VehicleController>();
            var driver = car.Add<AiDriver>();
            driver.Loop = true;
            driver.SpeedLimitEnabled = true;
            driver.MaxSpeed = 60;
            var from = (int)(i / (float)Cars * 16 + 1) % 16;
            driver.SetRoute(ring.Skip(from).Concat(ring.Take(from)));
        }

        // Triggers across the streets the traffic uses.
        for (var i = 0; i < Triggers; i++)
        {
            var centre = new Vector3((i % 5 - 2) * 60, 1, (i / 5 % 4 - 2) * 60 + 30);
            var a = i * 1.7f;
            Box(world, "Zone" + i, centre + new Vector3(MathF.Cos(a) * 25, 0, MathF.Sin(a) * 25), new Vector3(6, 2, 6), trigger: true).Tag = "pick";
        }

        world.EndBuild();
    }

    private static SceneObject Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = world.Create(name);
        obj.Transform.Position = position;
        var box = obj.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>Moves its object round a circle by its transform, as street traffic does.</summary>
    private sealed class LoopMover : Behaviour
    {
        public Vector3 Centre;
        public float Radius;
        public float Phase;
        public float Speed;

        protected override void OnPhysicsStep()
        {
            Phase += Speed / Radius * World.Time.FixedDelta;
            var offset = new Vector3(MathF.Cos(Phase), 0, MathF.Sin(Phase)) * Radius;
            Transform.SetPositionAndRotation(Centre + offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Phase));
        }
    }

    /// <summary>Walks six metres one way, then back, through its rigid body.</summary>
    private sealed class Pacer : Behaviour
    {
        public Vector3 Direction;
        private float walked;
        private RigidBody? body;

        protected override void OnPhysicsStep()
        {
            body ??= Get<RigidBody>();
            walked += World.Time.FixedDelta * 1.4f;
            if (walked > 6)
            {
                walked = 0;
                Direction = -Direction;
            }

            var v = body!.Velocity;
            body.Velocity = new Vector3(Direction.X * 1.4f, v.Y, Direction.Z * 1.4f);
        }
    }
}
