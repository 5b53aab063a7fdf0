using System.Numerics;
using System.Text;
using Fareway.City;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;
using Fareway.Scenes.City;

namespace Fareway.Tests.Scenes;

/// <summary>
/// Drives the taxi down every lane of the "GamePlay" district, through every way on at the junction it
/// leads to, with the car's own controller under an AI driver, in the real scene with its hazards. A drive
/// that does not get through, or any knock against something that nothing drawn explains, fails the test
/// with what stood in front of the car.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LaneDriveTests
{
    /// <summary>The speed the district is driven at, km/h.</summary>
    private const float Cruise = 64f;

    /// <summary>A drop of speed in one frame bigger than any brake gives, km/h: something was hit.</summary>
    private const float KnockDrop = 6f;

    /// <summary>Anything drawn that rises less than this above the road is a kerb a car drives over, no reason to stop.</summary>
    private const float KerbHeight = 0.3f;

    /// <summary>On the middle of the lane, and with the left wheels along the kerb (half on the pavement, half on the road).</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2.2f)]
    public void Every_lane_and_every_way_through_its_junction_is_driven_without_an_unexplained_stop(float towardsKerb)
    {
        var drive = new District(level: 2);
        var problems = new StringBuilder();
        var drives = 0;
        var onKerb = 0;
        foreach (var (a, b, c) in drive.Movements())
        {
            drives++;
            onKerb += drive.Run(a, b, c, problems, towardsKerb) > 0.04f ? 1 : 0;
        }

        Assert.True(towardsKerb == 0 || onKerb > drives * 0.8f, $"only {onKerb} of {drives} drives had wheels up on the kerb");

        Assert.True(drives > 250, $"only {drives} drives");
        Assert.True(problems.Length == 0, problems.ToString());
        Assert.Empty(drive.Game.Errors);
    }

    [Theory]
    [InlineData(0.12f)]
    [InlineData(0.3f)]
    public void The_taxi_driven_onto_a_junction_corner_rides_over_the_kerb(float slant)
    {
        // After the level-two pick-up, straight on into the junction at (100, 100) drifting left onto the corner of the next block.
        var drive = new District(level: 2);
        var heading = Vector3.Normalize(new Vector3(slant, 0, 1));
        var car = drive.Car;
        car.Object.Get<AiDriver>()!.Enabled = false;
        car.UsePlayerInput = true;
        car.CurrentSpeed = 0;
        car.Transform.SetPositionAndRotation(new Vector3(105f, 0, 104f) - heading * 14, MathUtil.LookRotation(heading, Vector3.UnitY));
        drive.Game.World.Input.SetHeld(Fareway.Platform.Input.Key.W, true);
        drive.Game.Step();
        car.CurrentSpeed = 40;

        var slowest = float.MaxValue;
        for (var i = 0; i < 60 * 1.5f; i++)
        {
            drive.Game.Step();
            slowest = MathF.Min(slowest, car.CurrentSpeed);
        }

        Assert.True(slowest > 30, $"slowed to {slowest:0} km/h");
        Assert.True(car.Transform.Position.Z > 110, $"held at {car.Transform.Position}");
        Assert.True(car.Transform.Position.Y > 0.05f, "up on the pavement");
    }

    /// <summary>The scene with its fares' zones switched off (the mission would stop the car in them) and a driver on the taxi.</summary>
    private sealed class District
    {
        private readonly CityPlan plan = new(5, 5, GamePlayScene.CitySeed);
        private readonly RoadGraph roads;
        private readonly VehicleController car;
        private readonly AiDriver driver;
        private readonly KnockLog knocks;
        private readonly PhysicsSystem physics;

        public District(int level)
        {
            Game = new GameWorld();
            var world = Game.World;
            GameScenes.Register(world);
            world.Store.WriteInt("Level", level);
            world.Store.WriteString("ModeSelected", "Pick");
            world.Store.WriteInt("PickLevelPassed", level);
            world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
            // The drive feels for kerbs and junctions, not traffic: the street life stands aside.
            world.Find("Street life")!.SetActive(false);
            Game.Step(2);
            foreach (var tag in new[] { "pick", "drop" })
            {
                foreach (var zone in world.FindAllWithTag(tag))
                {
                    zone.Get<BoxCollider>()!.Enabled = false;
                }
            }

            roads = CityBuilder.RoadGraphOf(plan);
            car = gamePlay.Instance!.Get<VehicleController>()!;
            driver = car.Object.Add(new AiDriver { SpeedLimitEnabled = true, MaxSpeed = Cruise, CruiseSpeed = Cruise });
            knocks = car.Object.Add<KnockLog>();
            physics = world.GetSystem<PhysicsSystem>();
            Game.Step();
        }

        public GameWorld Game { get; }

        public VehicleController Car => car;

        /// <summary>Every lane a to b with every way on from b but back: (a, b, c).</summary>
        public IEnumerable<((int X, int Z) A, (int X, int Z) B, (int X, int Z) C)> Movements()
        {
            for (var id = 0; id < roads.NodeCount; id++)
            {
                foreach (var (to, _) in roads.LanesFrom(id))
                {
                    foreach (var (next, _) in roads.LanesFrom(to))
                    {
                        if (next != id)
                        {
                            yield return (plan.NodeAt(id), plan.NodeAt(to), plan.NodeAt(next));
                        }
                    }
                }
            }
        }

        /// <summary>Drives a to b and on to c; returns how high above the road the car rode.</summary>
        public float Run((int X, int Z) a, (int X, int Z) b, (int X, int Z) c, StringBuilder problems, float towardsKerb = 0)
        {
            var world = Game.World;
            gamePlay.time = 100_000;
            var heading = Vector3.Normalize(CityPlan.Node(b.X, b.Z) - CityPlan.Node(a.X, a.Z));
            var start = CityPlan.LanePoint(a, b, LaneRoute.CornerInset / CityPlan.Pitch) + CityPlan.LeftOf(heading) * towardsKerb;
            car.CurrentSpeed = 0;
            car.Transform.SetPositionAndRotation(start, MathUtil.LookRotation(heading, Vector3.UnitY));
            var route = LaneRoute.Points([a, b, c]);
            var from = start;
            for (var i = 0; i < route.Count; i++)
            {
                // Each point moves left of the way the car comes to it, so turns keep to the kerb too.
                var point = route[i];
                var way = point - from;
                from = point;
                route[i] = point + (way.LengthSquared() > 1e-4f ? CityPlan.LeftOf(way) : Vector3.Zero) * towardsKerb;
            }

            driver.SetRoute(route);
            Game.Step();
            car.CurrentSpeed = Cruise * 0.6f;
            knocks.Clear();

            var name = $"lane {a}->{b} then {c}";
            var limit = CityRoutes.Length(start, route) / (20f / 3.6f) + 4f;
            var last = car.CurrentSpeed;
            var stuck = 0;
            var highest = 0f;
            for (var t = 0f; t < limit && !driver.Arrived; t += GameWorld.FrameDelta)
            {
                Game.Step();
                var speed = car.CurrentSpeed;
                highest = MathF.Max(highest, car.Transform.Position.Y);
                if (last - speed > KnockDrop && driver.TargetSpeed > speed && Unexplained() is { } what)
                {
                    problems.AppendLine($"{name}: knocked from {last:0} to {speed:0} km/h at {Flat(car.Transform.Position)}; {what}");
                }

                stuck = speed < 2f && driver.TargetSpeed > 5f ? stuck + 1 : 0;
                if (stuck > 90)
                {
                    break;
                }

                last = speed;
            }

            if (!driver.Arrived && Unexplained() is { } reason)
            {
                problems.AppendLine($"{name}: stopped at {Flat(car.Transform.Position)}, {car.CurrentSpeed:0} km/h, waypoint {driver.CurrentWaypoint} of {route.Count}; {reason}");
            }

            foreach (var hit in knocks.Hits)
            {
                if (hit.Normal.Y < 0.7f && !IsDrawn(hit.Other))
                {
                    problems.AppendLine($"{name}: touched {Describe(hit.Other)}, which nothing drawn covers, at {Flat(hit.Point)}");
                }
            }

            return highest;
        }

        /// <summary>
        /// What is in front of the car: the solids a few rays from its nose meet and those round its nose, each
        /// told as drawn or not. Null when something drawn and taller than a kerb stands there (road works
        /// blocking the lane are a reason to stop); otherwise the text that tells the stop.
        /// </summary>
        private string? Unexplained()
        {
            var t = car.Transform;
            var found = new List<Collider>();
            physics.OverlapSphere(t.Position + t.Forward * 2.8f + t.Up * 0.5f, 1.6f, found, PhysicsLayers.All, includeTriggers: false);
            foreach (var height in new[] { 0.4f, 0.8f, 1.2f })
            {
                if (physics.Raycast(t.Position + t.Up * height, t.Forward, out var hit, 12f, PhysicsLayers.Default, car.Object))
                {
                    found.Add(hit.Collider);
                }
            }

            var text = new StringBuilder("ahead:");
            foreach (var c in found.Distinct())
            {
                if (c.Object == car.Object)
                {
                    continue;
                }

                var drawn = IsDrawn(c);
                if (drawn && c.Bounds.Max.Y > t.Position.Y + KerbHeight)
                {
                    return null;
                }

                text.Append(' ').Append(Describe(c)).Append(drawn ? " (drawn, low)" : " (NOTHING DRAWN)").Append(';');
            }

            return text.ToString();
        }

        private static string Describe(Collider c) =>
            $"'{c.Object.Name}' tag '{c.Tag}' under '{c.Transform.Parent?.Object.Name}' bounds {c.Bounds.Min:0.0}..{c.Bounds.Max:0.0}";

        private static Vector3 Flat(Vector3 v) => new(MathF.Round(v.X, 1), 0, MathF.Round(v.Z, 1));

        /// <summary>Whether a mesh drawn on the collider's object, a child or a parent overlaps the collider's box.</summary>
        private static bool IsDrawn(Collider c)
        {
            var (min, max) = c.Bounds;
            min -= new Vector3(0.05f);
            max += new Vector3(0.05f);
            var renderers = c.Object.GetAllInChildren<MeshRenderer>();
            for (var p = c.Transform.Parent; p is not null; p = p.Parent)
            {
                p.Object.GetAll(renderers);
            }

            foreach (var r in renderers)
            {
                if (!r.IsLive || r.Mesh is not { } mesh)
                {
                    continue;
                }

                var (rMin, rMax) = WorldBox(r.Transform, mesh.Bounds);
                if (rMin.X <= max.X && rMax.X >= min.X && rMin.Y <= max.Y && rMax.Y >= min.Y && rMin.Z <= max.Z && rMax.Z >= min.Z)
                {
                    return true;
                }
            }

            return false;
        }

        private static (Vector3 Min, Vector3 Max) WorldBox(Transform t, (Vector3 Min, Vector3 Max) local)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                var p = t.TransformPoint(corner);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return (min, max);
        }
    }

    /// <summary>Keeps every collision the car begins.</summary>
    private sealed class KnockLog : Behaviour, ICollisionListener
    {
        public List<Collision> Hits { get; } = [];

        public void Clear() => Hits.Clear();

        void ICollisionListener.OnCollisionBegan(Collision collision) => Hits.Add(collision);
    }
}
