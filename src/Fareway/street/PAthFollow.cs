using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Street;

/// <summary>
/// A walker or vehicle on a loop of waypoint positions set in the scene: it moves straight at the waypoint
/// ahead, faces it at once, and takes the next one on landing exactly on it. As a walker it stops only for
/// the player's car and traffic, and speaks up (its sound) from the third stop of a cycle. Water does not
/// remove it.
/// </summary>
public sealed class PAthFollow : WaypointMover
{
    private static readonly string[] WalkerObstacles = ["Player", "traffic"];

    public List<Vector3> wayPointList = [];

    /// <summary>The walker-mode obstacles; a scene may name its own tags for the same things.</summary>
    public string[] walkerStopTags = WalkerObstacles;


    public override string[] WalkerStopTags => walkerStopTags;

    protected override int RouteLength => wayPointList.Count;

    protected override void WalkerStopped()
    {
        if (HornCounter >= 3)
        {
            PlayHorn();
        }
    }

    protected override void Step()
    {
        var dt = World.Time.Delta;
        var position = Transform.Position;
        var level = wayPointList[currentWayPoint] with { Y = position.Y };
        wayPointList[currentWayPoint] = level;
        var moved = MathUtil.MoveTowards(position, level, speed * dt);
        Transform.Position = moved;
        var toward = level - moved;
        if (toward.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(toward), Vector3.UnitY);
        }

        if (Vector3.DistanceSquared(moved, level) < 1e-10f)
        {
            currentWayPoint++;
            if (currentWayPoint == wayPointList.Count)
            {
                currentWayPoint = 0;
            }
        }
    }

}
