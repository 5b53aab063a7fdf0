using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Street;

/// <summary>
/// A traffic vehicle or a walker on a loop of waypoint objects: the children of
/// <see cref="wayPointContainer"/>, in child order. It turns smoothly towards the waypoint ahead, takes the
/// next one when it was within a metre at the start of a step, and is removed when it falls into water.
/// </summary>
public sealed class trafficNew : WaypointMover, ITriggerListener
{
    private static readonly string[] WalkerObstacles = ["Player", "traffic", "passenger", "civilian"];

    public SceneObject? wayPointContainer;

    /// <summary>The walker-mode obstacles; a scene may name its own tags for the same things.</summary>
    public string[] walkerStopTags = WalkerObstacles;

    private readonly List<SceneObject> wayPointList = [];
    private SceneObject? targetWayPoint;
    private float disinwaypt;

    public IReadOnlyList<SceneObject> Route => wayPointList;

    public override string[] WalkerStopTags => walkerStopTags;

    protected override int RouteLength => wayPointList.Count;

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == "water" || tag == "paani")
        {
            World.Destroy(Object);
        }
    }

    protected override void BuildRoute()
    {
        wayPointList.Clear();
        if (wayPointContainer is null)
        {
            return;
        }

        foreach (var child in wayPointContainer.Transform.Children)
        {
            wayPointList.Add(child.Object);
        }
    }

    protected override void Step()
    {
        targetWayPoint ??= wayPointList[currentWayPoint];
        var dt = World.Time.Delta;
        var position = Transform.Position;
        var waypoint = targetWayPoint.Transform;
        disinwaypt = Vector3.Distance(position, waypoint.Position);
        var level = waypoint.Position with { Y = position.Y };

        var toward = level - position;
        if (toward.LengthSquared() > 1e-10f)
        {
            var forward = RotateTowards(Transform.Forward, Vector3.Normalize(toward), Rotate_Speed * dt);
            Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        }

        waypoint.Position = level;
        Transform.Position = MathUtil.MoveTowards(position, level, speed * dt);
        if (disinwaypt < 1)
        {
            currentWayPoint++;
            if (currentWayPoint == wayPointList.Count)
            {
                currentWayPoint = 0;
            }

            targetWayPoint = wayPointList[currentWayPoint];
        }
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> (both unit length) by at most <paramref name="maxRadians"/>.</summary>
    private static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle <= maxRadians || angle < 1e-6f)
        {
            return to;
        }

        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Straight behind: turn about the vertical.
            axis = Vector3.UnitY;
        }

        return Vector3.Normalize(Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians)));
    }
}
