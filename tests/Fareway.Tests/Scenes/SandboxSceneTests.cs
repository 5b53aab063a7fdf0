/*
 * Runs the Sandbox scene on a headless host and judges its moving parts by measured positions.
 * Each test gets its own world from LoadSandbox, then steps simulated time in slices and samples
 * between them. The slice length sets how finely movement is seen. The loops that wait for an
 * event also stop at 60 simulated seconds, so the assertions after them tell success from a
 * timeout.
 */
using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Hosting;
using Fareway.Platform.Input;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;
using Fareway.Scenes.Sandbox;

namespace Fareway.Tests.Scenes;

/// <summary>The Sandbox on a headless host: the player's taxi drives and steers, the AI taxi laps its block in the left-hand lane, and the walker walks and idles.</summary>
public class SandboxSceneTests
{
    private static (World World, HeadlessHost Host) LoadSandbox()
    {
        // A fixed seed gives the world's random choices the same start in each test.
        var world = new World(seed: 1);
        var host = new HeadlessHost(world);
        GameScenes.Register(world);
        world.Scenes.LoadNow(world.Scenes.Lookup("Sandbox")!);
        return (world, host);
    }

    [Fact]
    public void Holding_W_drives_the_players_taxi_forward_on_turning_wheels_and_D_steers_it_right()
    {
        var (world, host) = LoadSandbox();
        var car = world.FindWithTag("Player")!.Get<VehicleController>()!;
        Assert.Same(car.Object, world.FindComponent<FollowCamera>()!.Target);
        var start = car.Transform.Position;
        // The starting axes are kept as copies, so travel and turning are measured against the
        // pose before the drive.
        var forward = car.Transform.Forward;
        var right = car.Transform.Right;
        var wheel = car.FrontWheels[0];
        var restPose = wheel.LocalRotation;

        world.Input.SetHeld(Key.W, true);
        host.StepSeconds(2);
        var travelled = Vector3.Dot(car.Transform.Position - start, forward);
        Assert.InRange(travelled, 10f, 40f);
        Assert.True(car.ForwardSpeed > 8, $"speed {car.ForwardSpeed} m/s");
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
        Assert.NotEqual(restPose, wheel.LocalRotation);

        // W is still held, so the car steers while under power.
        world.Input.SetHeld(Key.D, true);
        host.StepSeconds(0.5);
        Assert.True(car.SteerAngle > 3, $"steer {car.SteerAngle}");
        // The dot product is the sine of the turn towards the old right: 0.1 is nearly 6 degrees,
        // and a left turn would be negative.
        Assert.True(Vector3.Dot(car.Transform.Forward, right) > 0.1f, $"heading {car.Transform.Forward}");
    }

    [Fact]
    public void The_AI_taxi_laps_its_block_keeping_to_the_left_hand_lane()
    {
        var (world, host) = LoadSandbox();
        var ai = world.FindComponent<AiDriver>()!;
        Assert.True(ai.Loop);
        Assert.Equal(SandboxTraffic.Lap.Length, ai.WaypointCount);

        var worst = 0f;
        while (ai.Laps == 0 && host.Elapsed < 60)
        {
            host.StepSeconds(0.25);
            var at = ai.Transform.Position with { Y = 0 };
            // Samples within 10 m of a corner are left out, since a turning car leaves the
            // straight line between corners.
            if (SandboxTraffic.Lap.All(corner => Vector3.Distance(corner, at) > 10))
            {
                worst = MathF.Max(worst, DistanceToLap(at));
            }
        }

        Assert.Equal(1, ai.Laps);
        Assert.True(worst < 1.5f, $"on a straight the AI taxi strayed {worst:F1} m from its lane");
        Assert.True(ai.Get<VehicleController>()!.CurrentSpeed > 20);
    }

    [Fact]
    public void The_walker_walks_its_round_and_stands_idle_now_and_then()
    {
        var (world, host) = LoadSandbox();
        var walker = world.FindComponent<Stroller>()!;
        var clips = walker.Get<ClipPlayer>()!;
        var changes = new List<string>();
        var idleDrift = 0f;
        var walked = 0f;
        while (changes.Count < 4 && host.Elapsed < 60)
        {
            var before = walker.Transform.Position;
            host.StepSeconds(0.1);
            var step = Vector3.Distance(before, walker.Transform.Position);
            // The clip is read after the step, so a step in which walking gives way to idling
            // counts wholly as idle; the 0.2 m allowance below leaves room for that.
            if (clips.Clip == "idle")
            {
                idleDrift += step;
            }
            else
            {
                walked += step;
            }

            // Only changes are kept: walk, walk, idle is stored as walk, idle.
            if (changes.Count == 0 || changes[^1] != clips.Clip)
            {
                changes.Add(clips.Clip!);
            }
        }

        Assert.Equal(["walk", "idle", "walk", "idle"], changes);
        Assert.True(walked > 40, $"walked {walked:F1} m");
        Assert.True(idleDrift < 0.2f, $"moved {idleDrift:F2} m while idle");
    }

    /// <summary>
    /// Takes the shortest distance from the point to the closed loop by trying each side in turn.
    /// </summary>
    private static float DistanceToLap(Vector3 p)
    {
        var lap = SandboxTraffic.Lap;
        var best = float.MaxValue;
        for (var i = 0; i < lap.Length; i++)
        {
            var a = lap[i];
            // The remainder closes the loop: with four corners, the last side runs from corner 3
            // to corner 0.
            var b = lap[(i + 1) % lap.Length];
            var ab = b - a;
            // The clamp keeps the nearest point on the side. For a side from (0,0,0) to (10,0,0),
            // the point (4,0,3) gives t = 0.4 and distance 3, while (-3,0,4) gives -0.3, clamped
            // to 0, and distance 5.
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
        }

        return best;
    }
}
