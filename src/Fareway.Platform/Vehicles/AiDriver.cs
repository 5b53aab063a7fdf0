using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// Drives the <see cref="VehicleController"/> on its object along an ordered route of waypoints: the
/// children of <see cref="Route"/> in child order (read every step, so moving marks stay valid), or a list
/// of points given to <see cref="SetRoute"/>. It steers at the waypoint ahead, brakes in time for corners,
/// keeps under <see cref="MaxSpeed"/> while <see cref="SpeedLimitEnabled"/> is on, slows and stops for a solid
/// obstacle a forward ray finds, and on the last waypoint either starts the route again
/// (<see cref="Loop"/>) or stops and reports <see cref="ReachedEnd"/>. With <see cref="DrivesRoundBlockers"/>
/// on, a solid standing in its lane for <see cref="BlockedWait"/> is passed in the lane on the right where
/// the road allows (see <see cref="BlockerPass"/>); otherwise the driver waits behind it.
/// </summary>
public sealed class AiDriver : Behaviour
{
    /// <summary>An object whose children are the waypoints, in order.</summary>
    public SceneObject? Route;

    /// <summary>Start again at the first waypoint after the last.</summary>
    public bool Loop;

    /// <summary>Hold the car under <see cref="MaxSpeed"/>.</summary>
    public bool SpeedLimitEnabled;

    /// <summary>The speed limit, km/h, while <see cref="SpeedLimitEnabled"/> is on.</summary>
    public float MaxSpeed = 60f;

    /// <summary>Fastest the driver goes with no limit, km/h (the car's own top speed if higher is never passed).</summary>
    public float CruiseSpeed = 90f;

    /// <summary>Speed taken through a right-angle corner, km/h.</summary>
    public float CornerSpeed = 28f;

    /// <summary>Braking the driver plans with, m/s² (gentler than the car can do).</summary>
    public float PlannedBraking = 7f;

    /// <summary>A waypoint counts as reached within this distance (on the ground plane).</summary>
    public float WaypointRadius = 5f;

    /// <summary>Shortest look ahead for obstacles, metres; it grows with the stopping distance.</summary>
    public float ObstacleDistance = 12f;

    /// <summary>Gap kept to an obstacle ahead, metres.</summary>
    public float ObstacleGap = 4f;

    /// <summary>Height of the obstacle ray above the car's origin.</summary>
    public float RayHeight = 0.7f;

    public int ObstacleLayers = PhysicsLayers.Default;

    /// <summary>Drive round a solid standing in the lane instead of waiting behind it for good.</summary>
    public bool DrivesRoundBlockers;

    /// <summary>Seconds held behind a standing blocker before looking for a way round it.</summary>
    public float BlockedWait = 1.5f;

    /// <summary>Sideways distance from the centre of one lane to the next, metres.</summary>
    public float LaneWidth = 5f;

    /// <summary>Clear road looked for in the other lane beyond the end of a pass, metres, for anything coming.</summary>
    public float PassClearance = 40f;

    /// <summary>Fastest speed out of lane, km/h.</summary>
    public float PassSpeed = 30f;

    /// <summary>
    /// Gap kept to an obstacle ahead while <see cref="DrivesRoundBlockers"/> is on, if wider than
    /// <see cref="ObstacleGap"/>: room to steer out round a standing car without touching its corner.
    /// </summary>
    public float PullOutGap = 7f;

    /// <summary>The gap the driver stops short of an obstacle by.</summary>
    public float StoppingGap => DrivesRoundBlockers ? MathF.Max(ObstacleGap, PullOutGap) : ObstacleGap;

    private readonly List<Vector3> points = [];
    private BlockerPass? pass;

    /// <summary>Raised once when the last waypoint of a route that does not loop is reached.</summary>
    public event Action<AiDriver>? ReachedEnd;

    /// <summary>Index of the waypoint being driven to.</summary>
    public int CurrentWaypoint { get; private set; }

    /// <summary>The last waypoint was reached (routes that do not loop); the car is braking to a stop.</summary>
    public bool Arrived { get; private set; }

    /// <summary>Times the route was completed (a looping route counts each lap).</summary>
    public int Laps { get; private set; }

    /// <summary>The distance to the obstacle ahead on the last step, or null when the way was clear.</summary>
    public float? ObstacleAhead { get; private set; }

    /// <summary>Out of its lane driving round a blocker, or on its way back.</summary>
    public bool Overtaking => pass is { Active: true };

    /// <summary>Times the driver pulled out to drive round a blocker.</summary>
    public int Overtakes => pass?.Passes ?? 0;

    /// <summary>The speed the driver aimed for on the last step, km/h.</summary>
    public float TargetSpeed { get; private set; }

    public int WaypointCount => Route is { } r ? r.Transform.ChildCount : points.Count;

    /// <summary>Makes room for routes of up to <paramref name="count"/> points, so giving one later makes no garbage.</summary>
    public void ReserveRoute(int count) => points.EnsureCapacity(count);

    /// <summary>Drives through these points in order (instead of <see cref="Route"/>'s children), from the first.</summary>
    public void SetRoute(IEnumerable<Vector3> route)
    {
        Route = null;
        points.Clear();
        points.AddRange(route);
        Restart();
    }

    /// <summary>Starts the route again from its first waypoint.</summary>
    public void Restart()
    {
        CurrentWaypoint = 0;
        Arrived = false;
        pass?.Reset();
    }

    public Vector3 Waypoint(int index) => Route is { } r ? r.Transform.GetChild(index).Position : points[index];

    protected override void OnEnabled()
    {
        if (Get<VehicleController>() is { } car)
        {
            car.UsePlayerInput = false;
        }
    }

    protected override void OnDisabled()
    {
        if (Get<VehicleController>() is { } car)
        {
            car.ExternalInput = DriveInput.Stop;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (Get<VehicleController>() is not { } car)
        {
            return;
        }

        car.UsePlayerInput = false;
        var count = WaypointCount;
        if (count == 0 || Arrived)
        {
            TargetSpeed = 0;
            car.ExternalInput = DriveInput.Stop;
            return;
        }

        var t = Transform;
        var position = t.Position;
        CurrentWaypoint = Math.Clamp(CurrentWaypoint, 0, count - 1);
        var overtaking = pass is { Active: true };
        if (Flat(Waypoint(CurrentWaypoint) - position).Length() < WaypointRadius || (overtaking && CurrentWaypoint + 1 < count && pass!.PassedWaypoint(Waypoint(CurrentWaypoint))))
        {
            if (!Advance(count))
            {
                car.ExternalInput = DriveInput.Stop;
                return;
            }
        }

        var target = Waypoint(CurrentWaypoint);
        var toTarget = Flat(target - position);
        var distance = toTarget.Length();
        var forward = Flat(t.Forward);
        var aim = overtaking ? Flat(pass!.Aim(car) - position) : toTarget;
        var heading = aim.LengthSquared() > 1e-6f && forward.LengthSquared() > 1e-6f ? MathUtil.SignedAngle(forward, aim, Vector3.UnitY) : 0;

        var steer = Math.Clamp(-heading / MathF.Max(car.MaxSteerAngle * 0.8f, 1f), -1f, 1f);
        var desired = SpeedLimitEnabled ? MathF.Min(MaxSpeed, CruiseSpeed) : CruiseSpeed;
        desired = MathF.Min(desired, car.TopSpeed);

        // Slow for the turn at the coming waypoint, soon enough to make it at corner speed.
        var cornerLimit = desired;
        if (CurrentWaypoint + 1 < count || Loop)
        {
            var next = Waypoint((CurrentWaypoint + 1) % count);
            var turn = MathUtil.Angle(toTarget, Flat(next - target));
            var atCorner = MathUtil.Lerp(desired, MathF.Min(CornerSpeed, desired), turn / 90f);
            cornerLimit = Reachable(atCorner, distance - WaypointRadius);
        }
        else
        {
            cornerLimit = Reachable(0, distance - WaypointRadius * 0.5f);
        }

        // Slow for the end of the route too, however many waypoints lie before it: points close together
        // (a winding track's, or a stop just past a zone) leave too little room once the last one is the target.
        if (!Loop && CurrentWaypoint + 1 < count)
        {
            cornerLimit = MathF.Min(cornerLimit, Reachable(0, distance + RemainingLength(CurrentWaypoint, count) - WaypointRadius * 0.5f));
        }

        // Pointing away from the waypoint: take it slowly.
        var headingLimit = MathUtil.Lerp(desired, MathF.Min(CornerSpeed, desired) * 0.6f, MathF.Abs(heading) / 60f);

        var speedLimit = MathF.Min(desired, MathF.Min(cornerLimit, headingLimit));
        ObstacleAhead = FindObstacle(car, out var hit);
        if (DrivesRoundBlockers)
        {
            pass ??= new BlockerPass(this);
            pass.Step(car, hit, ObstacleAhead, World.Time.FixedDelta);
            if (pass.Active)
            {
                speedLimit = MathF.Min(speedLimit, PassSpeed);
                if (ObstacleAhead is not null && hit.Object == pass.Blocker)
                {
                    // Pulling out past its corner: the blocker itself is what is being driven round.
                    ObstacleAhead = null;
                }

                if (pass.OncomingGap(car, ObstacleDistance + PassClearance * 0.5f) is { } oncoming && (ObstacleAhead is null || oncoming < ObstacleAhead))
                {
                    ObstacleAhead = oncoming;
                }
            }
        }
        else if (pass is { Active: true })
        {
            pass.Reset();
        }

        if (ObstacleAhead is { } gap)
        {
            speedLimit = MathF.Min(speedLimit, Reachable(0, gap - StoppingGap));
        }

        TargetSpeed = speedLimit;
        car.ExternalInput = Pedals(car.ForwardSpeed * 3.6f, speedLimit, steer);
    }

    /// <summary>The route's length from waypoint <paramref name="from"/> to its last, on the ground plane.</summary>
    private float RemainingLength(int from, int count)
    {
        var length = 0f;
        var previous = Waypoint(from);
        for (var i = from + 1; i < count; i++)
        {
            var next = Waypoint(i);
            length += Flat(next - previous).Length();
            previous = next;
        }

        return length;
    }

    private bool Advance(int count)
    {
        if (CurrentWaypoint + 1 < count)
        {
            CurrentWaypoint++;
            return true;
        }

        Laps++;
        if (Loop)
        {
            CurrentWaypoint = 0;
            return true;
        }

        Arrived = true;
        TargetSpeed = 0;
        var handlers = ReachedEnd;
        if (handlers is not null)
        {
            try
            {
                handlers(this);
            }
            catch (Exception ex)
            {
                World.ReportError(this, "ReachedEnd", ex);
            }
        }

        return false;
    }

    private float? FindObstacle(VehicleController car, out RaycastHit hit)
    {
        var t = Transform;
        var speed = MathF.Max(car.ForwardSpeed, 0);
        var reach = MathF.Max(ObstacleDistance, speed * speed / (2f * PlannedBraking) + StoppingGap + 2f);
        var origin = t.Position + t.Up * RayHeight;
        var physics = World.GetSystem<PhysicsSystem>();
        if (physics.Raycast(origin, t.Forward, out hit, reach, ObstacleLayers, Object) && hit.Normal.Y < 0.7f)
        {
            return hit.Distance - HalfLength(car);
        }

        hit = default;
        return null;
    }

    private static float HalfLength(VehicleController car) => car.Get<BoxCollider>() is { } box ? box.Size.Z * 0.5f : 2f;

    /// <summary>The fastest speed (km/h) from which the driver can slow to <paramref name="end"/> within <paramref name="metres"/>.</summary>
    private float Reachable(float end, float metres)
    {
        var v = end / 3.6f;
        return MathF.Sqrt(v * v + 2f * PlannedBraking * MathF.Max(metres, 0)) * 3.6f;
    }

    private static DriveInput Pedals(float speed, float target, float steer)
    {
        if (target < 0.5f && speed < 1f)
        {
            return new DriveInput(0, steer, 1);
        }

        var error = target - speed;
        if (error > 0)
        {
            return new DriveInput(Math.Clamp(error / 8f, 0.15f, 1f), steer);
        }

        return error < -2f ? new DriveInput(0, steer, Math.Clamp(-error / 12f, 0.1f, 1f)) : new DriveInput(0, steer);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
