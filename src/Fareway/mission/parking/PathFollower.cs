using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission.Parking;

/// <summary>
/// Drives a planned path through a car's pedals and steering, one stretch at a time (a stretch is driven
/// in one direction): it steers for a point a little way along the stretch (the same rule forwards and in
/// reverse, since the car turns about its own origin), slows as the stretch's end nears, stops there, and
/// goes on with the next. At the end of the last stretch it holds the brakes.
/// </summary>
public sealed class PathFollower
{
    private const float LookAhead = 1.6f;
    private const float ForwardPace = 2.2f;
    private const float ReversePace = 1.5f;
    private const float EasingDeceleration = 0.7f;
    private const float CrawlPace = 0.3f;

    private readonly List<List<PathPoint>> stretches = [];
    private int stretch;
    private int nearest;
    private bool stopping;

    public PathFollower(IReadOnlyList<PathPoint> path)
    {
        List<PathPoint>? current = null;
        foreach (var point in path)
        {
            if (current is null || current[^1].Direction != point.Direction)
            {
                var previous = current?[^1];
                current = [];
                if (previous is { } p)
                {
                    // The cusp belongs to both stretches: the new one starts where the last stopped.
                    current.Add(p with { Direction = point.Direction });
                }

                stretches.Add(current);
            }

            current.Add(point);
        }
    }

    /// <summary>How many times the drive changes between forwards and reverse.</summary>
    public int Changes => Math.Max(0, stretches.Count - 1);

    /// <summary>Whether the last stretch has been driven and the car is held.</summary>
    public bool Done => stretch >= stretches.Count;

    /// <summary>The input for this physics step, given where the car is and its signed speed along its nose (m/s).</summary>
    public DriveInput Step(FloorPose car, float forwardSpeed, float maxSteerDegrees)
    {
        if (Done)
        {
            return new DriveInput(0, 0, 1, handbrake: true);
        }

        var points = stretches[stretch];
        var direction = points[^1].Direction;
        var position = car.Position;
        var bestDistance = float.PositiveInfinity;
        for (var i = nearest; i < Math.Min(points.Count, nearest + 12); i++)
        {
            var d = Vector2.DistanceSquared(points[i].Pose.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                nearest = i;
            }
        }

        var end = points[^1].Pose;
        var travel = end.Forward * direction;
        var beyond = Vector2.Dot(position - end.Position, travel);
        var remaining = Remaining(points, nearest) - MathF.Max(0, beyond);
        if (stopping || remaining < 0.08f || beyond > -0.05f)
        {
            stopping = true;
            if (MathF.Abs(forwardSpeed) < 0.05f)
            {
                stopping = false;
                stretch++;
                nearest = 0;
            }

            return new DriveInput(0, 0, 1);
        }

        var target = Target(points, nearest, position, travel, LookAheadFor(points));
        var toTarget = target - position;
        var lateral = Vector2.Dot(toTarget, car.Right);
        var reach = MathF.Max(toTarget.LengthSquared(), 0.25f);
        var steerDegrees = MathF.Atan(2 * 2.6f * lateral / reach) * 180 / MathF.PI;
        var steer = Math.Clamp(steerDegrees / maxSteerDegrees, -1f, 1f);

        var pace = MathF.Min(direction > 0 ? ForwardPace : ReversePace, MathF.Max(CrawlPace, MathF.Sqrt(2 * EasingDeceleration * remaining)));
        var speed = forwardSpeed * direction;
        if (speed < -0.15f)
        {
            return new DriveInput(0, steer, 1);
        }

        var error = pace - speed;
        if (error > 0)
        {
            return new DriveInput(direction * Math.Clamp(error * 1.5f, 0.05f, 1f), steer);
        }

        return error < -0.25f ? new DriveInput(0, steer, Math.Clamp(-error, 0, 1)) : new DriveInput(0, steer);
    }

    private static float Remaining(List<PathPoint> points, int from)
    {
        var sum = 0f;
        for (var i = from + 1; i < points.Count; i++)
        {
            sum += Vector2.Distance(points[i - 1].Pose.Position, points[i].Pose.Position);
        }

        return sum;
    }

    /// <summary>The point <paramref name="lookAhead"/> along the stretch from the nearest one, or beyond its end along its last heading.</summary>
    /// <summary>A short stretch (a shuffle in a tight space) is followed closely, so the car ends it on the planned heading.</summary>
    private static float LookAheadFor(List<PathPoint> points) => Math.Clamp(Remaining(points, 0) * 0.5f, 0.7f, LookAhead);

    private static Vector2 Target(List<PathPoint> points, int from, Vector2 position, Vector2 travel, float lookAhead)
    {
        for (var i = from; i < points.Count; i++)
        {
            if (Vector2.Distance(points[i].Pose.Position, position) >= lookAhead)
            {
                return points[i].Pose.Position;
            }
        }

        var end = points[^1].Pose.Position;
        var left = lookAhead - Vector2.Distance(end, position);
        return end + travel * MathF.Max(left, 0.3f);
    }
}
