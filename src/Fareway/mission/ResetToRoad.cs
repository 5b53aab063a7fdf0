using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Vehicles;
using Fareway.City;

namespace Fareway.Mission;

/// <summary>
/// R puts a stuck or overturned car back on the road: on the left-hand lane of the nearest street,
/// heading the way the car was pointing along it, standing still. Only while the player drives; a car
/// stopped for a boarding or alighting fare stays where it is.
/// </summary>
public sealed class ResetToRoad : Behaviour
{
    public CityPlan? plan;

    protected override void OnFrame()
    {
        if (!World.Input.WasPressed(Key.R) || Get<VehicleController>() is not { Enabled: true } controller || plan is null)
        {
            return;
        }

        var (position, heading) = NearestLane(plan, Transform.Position, Transform.Forward);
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
}
