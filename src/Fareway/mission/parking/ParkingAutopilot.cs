using System.Numerics;
using Fareway.Mission.Parking;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// Parks the car by itself when the run was started with the autopilot: once the level is open it plans
/// a drive from the car's start into the bay round every obstacle, forwards or in reverse as the level
/// needs, drives it through the car's own controller, stops in the bay and holds still until the count
/// is full. It reports the ending (the complete or the fail panel) and logs the drive.
/// </summary>
public sealed class ParkingAutopilot : Behaviour
{
    /// <summary>Clearance kept round the car's body while planning, metres: room for the driver's small errors.</summary>
    public const float Clearance = 0.3f;

    /// <summary>The steering lock the plan uses, degrees; a little under the car's own, so the driver has some left to correct with.</summary>
    public const float PlanSteer = 30f;

    /// <summary>The corners of the yard the car may drive in.</summary>
    public Vector2 yardMin;
    public Vector2 yardMax;

    private AutoplayState? state;
    private VehicleController? controller;
    private gamePlayParking? mission;
    private PathFollower? follower;
    private bool gaveUp;
    private double startedAt;

    /// <summary>How many times the drive changes between forwards and reverse.</summary>
    public int Changes => follower?.Changes ?? 0;

    protected override void OnFirstFrame()
    {
        state = World.GetSystem<AutoplayState>();
        if (!state.Enabled)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (mission is null)
        {
            if (World.FindWithTag("Player")?.Get<gamePlayParking>() is not { IsLive: true } found || World.FindWithTag("Parking") is not { } bay)
            {
                return;
            }

            mission = found;
            controller = found.Get<VehicleController>()!;
            controller.UsePlayerInput = false;
            Plan(bay);
        }

        if (mission.LevelCompletPannel is { ActiveSelf: true })
        {
            if (state!.Outcome is null)
            {
                var bay = World.FindWithTag("Parking")?.Transform;
                var off = bay is null ? 0 : MathUtil.Angle(bay.Forward, controller!.Transform.Forward);
                World.Log.Info($"autopilot: parked in {DrivenSeconds:F1} s of play with {Changes} changes of direction, {off:F0} degrees off the bay's line");
            }

            state.Report(AutoplayOutcome.Won);
        }
        else if (mission.levelFailedPanel is { ActiveSelf: true })
        {
            state!.Report(AutoplayOutcome.Lost);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (controller is null || follower is null)
        {
            return;
        }

        var t = controller.Transform;
        var forward = t.Forward;
        var pose = new FloorPose(t.Position.X, t.Position.Z, MathF.Atan2(forward.X, forward.Z));
        controller.ExternalInput = follower.Step(pose, controller.ForwardSpeed, controller.MaxSteerAngle);
    }

    private void Plan(SceneObject bay)
    {
        startedAt = World.Time.Now;
        var car = controller!.Transform;
        var box = controller.Get<BoxCollider>()!;
        var size = box.Size * car.LossyScale;
        var planner = new ParkingPlanner(Obstacles(), new PlannerCar(size.X / 2, size.Z / 2, controller.Wheelbase, PlanSteer, Clearance),
            yardMin, yardMax);
        // The bay faces the way a car parked in it faces (out of it, for a bay the car backs into).
        var bayForward = bay.Transform.Forward;
        var goal = new FloorPose(bay.Transform.Position.X, bay.Transform.Position.Z, MathF.Atan2(bayForward.X, bayForward.Z));
        var start = new FloorPose(car.Position.X, car.Position.Z, MathF.Atan2(car.Forward.X, car.Forward.Z));
        var path = planner.Plan(start, goal);
        if (path is null)
        {
            World.Log.Error($"autopilot: no way into the bay found ({planner.Expanded} poses tried)");
            gaveUp = true;
            state!.Report(AutoplayOutcome.Lost);
            return;
        }

        follower = new PathFollower(path);
        World.Log.Info($"autopilot: parking along {path.Count} points with {follower.Changes} changes of direction ({planner.Expanded} poses tried)");
    }

    /// <summary>The footprints of everything tagged "Crash" that is in play now.</summary>
    private List<FloorBox> Obstacles()
    {
        var found = new List<FloorBox>();
        foreach (var obj in World.FindAllWithTag("Crash"))
        {
            var t = obj.Transform;
            var scale = t.LossyScale;
            var f = t.Forward;
            var heading = MathF.Atan2(f.X, f.Z);
            foreach (var collider in obj.GetAll<Collider>())
            {
                if (collider.IsTrigger)
                {
                    continue;
                }

                var centre = t.TransformPoint(collider.Center);
                var half = collider switch
                {
                    BoxCollider b => new Vector2(b.Size.X * MathF.Abs(scale.X), b.Size.Z * MathF.Abs(scale.Z)) / 2,
                    SphereCollider s => new Vector2(s.Radius * MathF.Abs(scale.X), s.Radius * MathF.Abs(scale.Z)),
                    _ => Vector2.Zero,
                };
                if (half != Vector2.Zero)
                {
                    found.Add(new FloorBox(new Vector2(centre.X, centre.Z), heading, half));
                }
            }
        }

        return found;
    }

    /// <summary>Seconds of play from the plan to now (for the log of a won run).</summary>
    public double DrivenSeconds => World.Time.Now - startedAt;

    internal bool GaveUp => gaveUp;
}
