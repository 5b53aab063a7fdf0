using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;

namespace Fareway.Scenes.Sandbox;

/// <summary>
/// The moving parts of the sandbox on real physics: solid ground, a taxi the player drives (keyboard,
/// on-screen wheel, buttons or tilt, as the vehicle settings say), an AI taxi lapping the block, and a
/// person who strolls up and down the pavement and stands about between walks. Bodies are plain objects
/// with colliders and named parts, ready for meshes to be hung on them.
/// </summary>
public static class SandboxTraffic
{
    /// <summary>The corners of the block the AI taxi laps, driven anticlockwise seen from above.</summary>
    public static readonly Vector3[] Lap = [new(-46, 0, -46), new(46, 0, -46), new(46, 0, 46), new(-46, 0, 46)];

    public sealed record Parts(VehicleController PlayerCar, AiDriver AiCar, SceneObject Walker);

    public static Parts Build(World world, SceneObject parent)
    {
        world.BeginBuild();
        try
        {
            var ground = world.Create("Ground Collider", parent);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>().Size = new Vector3(600, 1, 600);

            var player = Car(world, parent, "Physics Taxi", new Vector3(-6, 0, -30), 0);
            player.Object.Tag = "Player";

            var route = world.Create("AI Route", parent);
            foreach (var corner in Lap)
            {
                world.Create("Waypoint", corner, route);
            }

            var ai = Car(world, parent, "AI Taxi", Lap[3], 180);
            ai.Object.Tag = "traffic";
            var driver = ai.Object.Add<AiDriver>();
            driver.Route = route;
            driver.Loop = true;
            driver.SpeedLimitEnabled = true;
            driver.MaxSpeed = 45;

            var walker = Person(world, parent, "Walker", new Vector3(-12, 0, -12));
            var stroll = walker.Add<Stroll>();
            stroll.From = new Vector3(-12, 0, -12);
            stroll.To = new Vector3(-12, 0, 12);
            return new Parts(player, driver, walker);
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>A taxi: origin at the bottom of a 1.8 x 1.5 x 4.3 m body, four named wheels.</summary>
    public static VehicleController Car(World world, SceneObject parent, string name, Vector3 position, float yawDegrees)
    {
        var car = world.Create(name, parent);
        car.Transform.Position = position;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.DegToRad);
        var body = car.Add<BoxCollider>();
        body.Size = new Vector3(1.8f, 1.5f, 4.3f);
        body.Center = new Vector3(0, 0.75f, 0);
        var rb = car.Add<RigidBody>();
        rb.Mass = 1200;
        rb.ContinuousCollision = true;
        foreach (var (wheel, x, z) in new[] { ("WheelFL", 0.8f, 1.35f), ("WheelFR", -0.8f, 1.35f), ("WheelRL", 0.8f, -1.35f), ("WheelRR", -0.8f, -1.35f) })
        {
            world.Create(wheel, car).Transform.LocalPosition = new Vector3(x, 0.35f, z);
        }

        return car.Add<VehicleController>();
    }

    /// <summary>A person of named parts (hips, body, head, arms, legs) on a capsule that walks by its rigid body.</summary>
    public static SceneObject Person(World world, SceneObject parent, string name, Vector3 position)
    {
        var person = world.Create(name, parent);
        person.Tag = "civilian";
        person.Transform.Position = position;
        var capsule = person.Add<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var rb = person.Add<RigidBody>();
        rb.Mass = 70;
        rb.Constraints = RigidBodyConstraints.FreezeRotation;

        var hips = Part(world, person, "Hips", new Vector3(0, 0.95f, 0));
        var torso = Part(world, hips, "Body", new Vector3(0, 0.05f, 0));
        Part(world, torso, "Head", new Vector3(0, 0.6f, 0));
        foreach (var (side, x) in new[] { ("L", 0.22f), ("R", -0.22f) })
        {
            var arm = Part(world, torso, "UpperArm" + side, new Vector3(x, 0.5f, 0));
            Part(world, arm, "LowerArm" + side, new Vector3(0, -0.3f, 0));
            var leg = Part(world, hips, "UpperLeg" + side, new Vector3(x * 0.5f, -0.05f, 0));
            Part(world, leg, "LowerLeg" + side, new Vector3(0, -0.45f, 0));
        }

        person.Add<AnimationController>().Graph = CharacterAnimations.Walker();
        person.Add<HumanoidRig>();
        return person;
    }

    private static SceneObject Part(World world, SceneObject parent, string name, Vector3 local)
    {
        var part = world.Create(name, parent);
        part.Transform.LocalPosition = local;
        return part;
    }

    /// <summary>Walks from one mark to the other through the rigid body, stands a few seconds, and walks back.</summary>
    private sealed class Stroll : Behaviour
    {
        public Vector3 From;
        public Vector3 To;
        public float Speed = 1.4f;
        public float Pause = 3f;

        private bool outward = true;
        private float waited;

        protected override void OnPhysicsStep()
        {
            if (Get<RigidBody>() is not { } body || Get<AnimationController>() is not { } animator)
            {
                return;
            }

            var target = outward ? To : From;
            var offset = target - Transform.Position;
            offset.Y = 0;
            var v = body.Velocity;
            if (offset.Length() < 0.3f)
            {
                body.Velocity = new Vector3(0, v.Y, 0);
                animator.SetBool("walk", false);
                waited += World.Time.FixedDelta;
                if (waited >= Pause)
                {
                    waited = 0;
                    outward = !outward;
                }

                return;
            }

            var direction = Vector3.Normalize(offset);
            body.Velocity = direction * Speed + new Vector3(0, v.Y, 0);
            Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
            animator.SetBool("walk", true);
        }
    }
}
