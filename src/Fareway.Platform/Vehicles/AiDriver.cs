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
/// (<see cref="Loop"/>) or stops and reports <see cref="ReachedEnd"/>.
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

    private readonly List<Vector3> points = [];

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
        if (Flat(Waypoint(CurrentWaypoint) - position).Length() < WaypointRadius)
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
        var heading = distance > 1e-3f && forward.LengthSquared() > 1e-6f ? MathUtil.SignedAngle(forward, toTarget, Vector3.UnitY) : 0;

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

        // Pointing away from the waypoint: take it slowly.
        var headingLimit = MathUtil.Lerp(desired, MathF.Min(CornerSpeed, desired) * 0.6f, MathF.Abs(heading) / 60f);

        var speedLimit = MathF.Min(desired, MathF.Min(cornerLimit, headingLimit));
        ObstacleAhead = FindObstacle(car);
        if (ObstacleAhead is { } gap)
        {
            speedLimit = MathF.Min(speedLimit, Reachable(0, gap - ObstacleGap));
        }

        TargetSpeed = speedLimit;
        car.ExternalInput = Pedals(car.ForwardSpeed * 3.6f, speedLimit, steer);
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

    private float? FindObstacle(VehicleController car)
    {
        var t = Transform;
        var speed = MathF.Max(car.ForwardSpeed, 0);
        var reach = MathF.Max(ObstacleDistance, speed * speed / (2f * PlannedBraking) + ObstacleGap + 2f);
        var origin = t.Position + t.Up * RayHeight;
        var physics = World.GetSystem<PhysicsSystem>();
        if (physics.Raycast(origin, t.Forward, out var hit, reach, ObstacleLayers, Object) && hit.Normal.Y < 0.7f)
        {
            return hit.Distance - HalfLength(car);
        }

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
