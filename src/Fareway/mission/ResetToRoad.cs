using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Vehicles;
using Fareway.City;

namespace Fareway.Mission;

/// <summary>
/// R puts a stuck or overturned car back on the road: on the left-hand lane of the nearest street,
/// heading the way the car was pointing along it, standing still. Only while the player drives; a car
/// stopped for a boarding or alighting fare stays where it is. The street grid's <see cref="plan"/> gives
/// the lanes, or a map's lane graph <see cref="lanes"/> (a taxi map, whoever made it).
/// </summary>
public sealed class ResetToRoad : Behaviour
{
    /// <summary>Lanes shorter than this (the turns inside a junction) are used only when there is no other.</summary>
    public const float ShortLane = 12f;

    public CityPlan? plan;
    public RoadGraph? lanes;

    protected override void OnFrame()
    {
        if (!World.Input.WasPressed(Key.R) || Get<VehicleController>() is not { Enabled: true } controller || (plan is null && lanes is null))
        {
            return;
        }

        var (position, heading) = plan is not null ? NearestLane(plan, Transform.Position, Transform.Forward) : NearestLane(lanes!, Transform.Position, Transform.Forward);
        controller.CurrentSpeed = 0;
        Transform.SetPositionAndRotation(position + new Vector3(0, 0.3f, 0), MathUtil.LookRotation(heading, Vector3.UnitY));
        World.Log.Info("Car put back on the road.");
    }

    /// <summary>The nearest point on a left-hand lane to <paramref name="position"/>, and the lane's heading closest to <paramref name="forward"/>.</summary>
    public static (Vector3 Position, Vector3 Heading) NearestLane(CityPlan plan, Vector3 position, Vector3 forward)
    {
        var best = (Position: Vector3.Zero, Heading: Vector3.UnitZ);
        var bestDistance = float.MaxValue;
        for (var x = 0; x < plan.NodesX; x++)
        {
            for (var z = 0; z < plan.NodesZ; z++)
            {
                foreach (var (dx, dz) in new[] { (1, 0), (0, 1) })
                {
                    if (!plan.IsNode(x + dx, z + dz))
                    {
                        continue;
                    }

                    var a = CityPlan.Node(x, z);
                    var b = CityPlan.Node(x + dx, z + dz);
                    var along = Vector3.Normalize(b - a);
                    var heading = Vector3.Dot(forward, along) >= 0 ? along : -along;
                    var t = Math.Clamp(Vector3.Dot(position - a, along) / CityPlan.Pitch, 0.15f, 0.85f);
                    var lane = a + along * (t * CityPlan.Pitch) + CityPlan.LeftOf(heading) * CityPlan.LaneOffset;
                    var distance = Vector3.DistanceSquared(lane with { Y = 0 }, position with { Y = 0 });
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        best = (lane, heading);
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// The nearest point of a lane graph's lanes to <paramref name="position"/>, kept off the lanes' ends, and
    /// that lane's heading; a lane running against <paramref name="forward"/> counts as farther by its width's worth.
    /// </summary>
    public static (Vector3 Position, Vector3 Heading) NearestLane(RoadGraph lanes, Vector3 position, Vector3 forward)
    {
        var best = (Position: position, Heading: Vector3.UnitZ);
        var bestScore = float.MaxValue;
        var flatForward = forward with { Y = 0 };
        for (var n = 0; n < lanes.NodeCount; n++)
        {
            foreach (var (to, _) in lanes.LanesFrom(n))
            {
                var a = lanes[n];
                var b = lanes[to];
                var run = (b - a) with { Y = 0 };
                var length = run.Length();
                if (length < 1e-3f)
                {
                    continue;
                }

                var along = run / length;
                var t = Math.Clamp(Vector3.Dot((position - a) with { Y = 0 }, along) / length, 0.1f, 0.9f);
                var point = Vector3.Lerp(a, b, t);
                var score = Vector3.Distance(point with { Y = 0 }, position with { Y = 0 })
                    + (Vector3.Dot(along, flatForward) < 0 ? CityPlan.RoadWidth / 2 : 0)
                    + (length < ShortLane ? 1000 : 0);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = (point, along);
                }
            }
        }

        return best;
    }
}
