using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// The <see cref="AiDriver"/>'s way round a car or other solid standing still in its lane: after waiting
/// behind it a while, it looks along the lane on its right (the other side of the road, as traffic keeps
/// left) for a clear stretch of level road with nothing coming, moves its aim one lane to the right, passes
/// and comes back to its own lane. Where the road ahead turns, ends, rises to a pavement or is occupied, it
/// keeps waiting. All the looking is done with rays, so a step makes no garbage.
/// </summary>
internal sealed class BlockerPass
{
    private enum Phase
    {
        Lane,
        Out,
        Back,
    }

    /// <summary>A surface this much higher than the road under the car is a kerb or a pavement.</summary>
    private const float KerbRise = 0.06f;

    /// <summary>Spacing of the downward rays that feel the surface of the lane to pass in.</summary>
    private const float SurfaceStep = 2.5f;

    /// <summary>Room kept after the pass to be back in lane before the route turns or ends, metres.</summary>
    private const float ReturnRoom = 12f;

    /// <summary>A waypoint further than this from the lane's line, or turning more than <see cref="StraightTurn"/>, ends the straight.</summary>
    private const float StraightDrift = 1f;

    private const float StraightTurn = 12f;

    /// <summary>A blocker slower than this, m/s, counts as standing.</summary>
    private const float StandingSpeed = 0.5f;

    /// <summary>Longest time spent out of lane before heading back whatever happened, seconds.</summary>
    private const float LongestPass = 20f;

    private readonly AiDriver driver;
    private Phase phase;
    private float held;
    private float outTime;
    private Vector3 linePoint;
    private Vector3 lineDirection;
    private Vector3 lineRight;
    private float passEnd;
    private SceneObject? blocker;

    public BlockerPass(AiDriver driver) => this.driver = driver;

    /// <summary>Out of its own lane, passing or on the way back.</summary>
    public bool Active => phase != Phase.Lane;

    /// <summary>Out in the other lane, beside or still short of the blocker.</summary>
    public bool Passing => phase == Phase.Out;

    /// <summary>
    /// The object being driven round while <see cref="Passing"/>. On the way back it counts as an obstacle
    /// again: a pass cut short beside it must not steer back into it.
    /// </summary>
    public SceneObject? Blocker => Passing ? blocker : null;

    /// <summary>Times a pass was begun.</summary>
    public int Passes { get; private set; }

    public void Reset()
    {
        phase = Phase.Lane;
        held = 0;
        blocker = null;
    }

    /// <summary>
    /// Counts the time held behind a standing blocker, starts a pass where the road allows and moves the
    /// phases on as the car gets by. <paramref name="hit"/> is what the forward ray met, if anything.
    /// </summary>
    public void Step(VehicleController car, in RaycastHit hit, float? gap, float dt)
    {
        var position = Flat(driver.Transform.Position);
        switch (phase)
        {
            case Phase.Lane:
                if (gap is { } g && g <= driver.StoppingGap + 2.5f && MathF.Abs(car.ForwardSpeed) < 0.5f && Standing(hit))
                {
                    held += dt;
                    if (held >= driver.BlockedWait && TryStart(car, hit))
                    {
                        held = 0;
                    }
                }
                else
                {
                    held = 0;
                }

                break;
            case Phase.Out:
                outTime += dt;
                if (Along(position) >= passEnd || outTime > LongestPass)
                {
                    phase = Phase.Back;
                }

                break;
            case Phase.Back:
                if (MathF.Abs(Across(position)) < 0.6f)
                {
                    Reset();
                }

                break;
        }
    }

    /// <summary>The point to steer at while <see cref="Active"/>: ahead on the lane's line, shifted to the lane being driven in.</summary>
    public Vector3 Aim(VehicleController car)
    {
        var position = Flat(driver.Transform.Position);
        var lookAhead = MathF.Max(9f, MathF.Abs(car.ForwardSpeed) * 1.3f);
        var offset = phase == Phase.Out ? driver.LaneWidth : 0;
        return linePoint + lineDirection * (Along(position) + lookAhead) + lineRight * offset;
    }

    /// <summary>A straight-on waypoint passed while out of lane (the car may not come within its radius).</summary>
    public bool PassedWaypoint(Vector3 waypoint) =>
        Active && Along(Flat(driver.Transform.Position)) >= Along(Flat(waypoint)) - 1f && MathF.Abs(Across(Flat(waypoint))) < StraightDrift;

    /// <summary>How far ahead something stands in the lane being passed in, from the car's front, or null when it is clear.</summary>
    public float? OncomingGap(VehicleController car, float reach)
    {
        if (phase != Phase.Out)
        {
            return null;
        }

        var physics = driver.World.GetSystem<PhysicsSystem>();
        var position = Flat(driver.Transform.Position);
        var half = HalfLength(car);
        var origin = linePoint + lineDirection * Along(position) + lineRight * driver.LaneWidth + Vector3.UnitY * (driver.Transform.Position.Y + driver.RayHeight);
        if (physics.Raycast(origin, lineDirection, out var hit, reach + half, driver.ObstacleLayers, driver.Object) && hit.Normal.Y < 0.7f && hit.Object != blocker)
        {
            return hit.Distance - half;
        }

        return null;
    }

    private static bool Standing(in RaycastHit hit)
    {
        if (hit.Collider is null)
        {
            return false;
        }

        // A kinematic body's velocity is the motion its transform was given, so it reads as moving too.
        return hit.RigidBody is not { } body || Flat(body.Velocity).Length() < StandingSpeed;
    }

    private bool TryStart(VehicleController car, in RaycastHit hit)
    {
        var count = driver.WaypointCount;
        var index = driver.CurrentWaypoint;
        var waypoint = Flat(driver.Waypoint(index));
        var position = Flat(driver.Transform.Position);
        var from = index > 0 ? Flat(driver.Waypoint(index - 1)) : driver.Loop && count > 1 ? Flat(driver.Waypoint(count - 1)) : position;
        var direction = waypoint - from;
        if (direction.LengthSquared() < 1f)
        {
            return false;
        }

        linePoint = waypoint;
        lineDirection = Vector3.Normalize(direction);
        lineRight = Vector3.Normalize(Vector3.Cross(lineDirection, Vector3.UnitY));

        // The car must be in its lane, facing along it.
        var forward = Flat(driver.Transform.Forward);
        if (MathF.Abs(Across(position)) > 1.5f || forward.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(forward), lineDirection) < 0.9f)
        {
            return false;
        }

        var blockerAt = Flat(hit.Transform.Position);
        var blockerFar = MathF.Max(Along(Flat(hit.Point)), Along(blockerAt) + Extent(hit.Collider));
        var end = blockerFar + 2f * HalfLength(car) + 3f;
        if (end + ReturnRoom > StraightAhead(index, count))
        {
            return false;
        }

        var physics = driver.World.GetSystem<PhysicsSystem>();
        var self = driver.Object;
        var height = driver.Transform.Position.Y + driver.RayHeight;
        var halfWidth = HalfWidth(car);
        var lane = driver.LaneWidth;

        // Nothing beside the car on its right, on its way across.
        if (physics.Raycast(new Vector3(position.X, height, position.Z), lineRight, lane + halfWidth, driver.ObstacleLayers, self))
        {
            return false;
        }

        // Nothing in the other lane from beside the car to well past the blocker: a car coming the other
        // way closes while the pass is made, so the stretch looked along is longer than the pass.
        var start = Along(position) - HalfLength(car);
        var reach = end - start + driver.PassClearance;
        foreach (var side in (ReadOnlySpan<float>)[-0.9f, 0.9f])
        {
            var origin = linePoint + lineDirection * start + lineRight * (lane + side * halfWidth) + Vector3.UnitY * height;
            if (physics.Raycast(origin, lineDirection, reach, driver.ObstacleLayers, self))
            {
                return false;
            }
        }

        // Level road under the whole path, out to the outer side of the car with a margin: a pavement or
        // kerb stands higher than the road, and a building or nothing at all is no road either.
        if (!RoadHeight(physics, position, out var road))
        {
            return false;
        }

        for (var s = start; s <= end + SurfaceStep; s += SurfaceStep)
        {
            foreach (var across in (ReadOnlySpan<float>)[lane * 0.5f, lane, lane + halfWidth + 0.4f])
            {
                var probe = linePoint + lineDirection * s + lineRight * across;
                if (!RoadHeight(physics, probe, out var surface) || surface > road + KerbRise)
                {
                    return false;
                }
            }
        }

        phase = Phase.Out;
        outTime = 0;
        passEnd = end;
        blocker = hit.Object;
        Passes++;
        return true;
    }

    /// <summary>How far along the lane's line the route runs straight on from the current waypoint.</summary>
    private float StraightAhead(int index, int count)
    {
        for (var i = index; i < count; i++)
        {
            var point = Flat(driver.Waypoint(i));
            var last = i + 1 >= count && !driver.Loop;
            if (last || MathF.Abs(Across(point)) > StraightDrift)
            {
                return Along(point);
            }

            var next = Flat(driver.Waypoint((i + 1) % count));
            if (MathUtil.Angle(lineDirection, next - point) > StraightTurn)
            {
                return Along(point);
            }
        }

        return float.NegativeInfinity;
    }

    private bool RoadHeight(PhysicsSystem physics, Vector3 at, out float height)
    {
        var top = driver.Transform.Position.Y + 2.5f;
        if (physics.Raycast(new Vector3(at.X, top, at.Z), -Vector3.UnitY, out var hit, 5f, driver.ObstacleLayers, driver.Object) && hit.Normal.Y > 0.9f)
        {
            height = hit.Point.Y;
            return true;
        }

        height = 0;
        return false;
    }

    private float Along(Vector3 point) => Vector3.Dot(point - linePoint, lineDirection);

    private float Across(Vector3 point) => Vector3.Dot(point - linePoint, lineRight);

    /// <summary>Half the longest side of what was hit: its far end lies at most this far past its centre.</summary>
    private static float Extent(Collider collider)
    {
        if (collider is not BoxCollider box)
        {
            return 3f;
        }

        var size = box.Size * box.Transform.LossyScale;
        return MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f;
    }

    private static float HalfLength(VehicleController car) => car.Get<BoxCollider>() is { } box ? box.Size.Z * 0.5f : 2f;

    private static float HalfWidth(VehicleController car) => car.Get<BoxCollider>() is { } box ? box.Size.X * 0.5f : 1f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
