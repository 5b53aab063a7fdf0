using System.Numerics;

namespace Fareway.City;

/// <summary>
/// Turns a path of intersections into points a driver follows on the left-hand lane: one point where a
/// street runs straight on through an intersection, and an entry and an exit point where it turns, so
/// the car cuts the corner on its own side of the road.
/// </summary>
public static class LaneRoute
{
    /// <summary>How far before and after the centre of an intersection a turn begins and ends.</summary>
    public const float CornerInset = 5.5f;

    public static List<Vector3> Points(IReadOnlyList<(int X, int Z)> nodes)
    {
        var points = new List<Vector3>();
        for (var i = 1; i < nodes.Count; i++)
        {
            var from = CityPlan.Node(nodes[i - 1].X, nodes[i - 1].Z);
            var at = CityPlan.Node(nodes[i].X, nodes[i].Z);
            var inDirection = Vector3.Normalize(at - from);
            var inLeft = CityPlan.LeftOf(inDirection) * CityPlan.LaneOffset;
            if (i == nodes.Count - 1)
            {
                points.Add(at - inDirection * CornerInset + inLeft);
                break;
            }

            var next = CityPlan.Node(nodes[i + 1].X, nodes[i + 1].Z);
            var outDirection = Vector3.Normalize(next - at);
            if (Vector3.Dot(inDirection, outDirection) > 0.99f)
            {
                points.Add(at + inLeft);
            }
            else
            {
                var outLeft = CityPlan.LeftOf(outDirection) * CityPlan.LaneOffset;
                points.Add(at - inDirection * CornerInset + inLeft);
                points.Add(at + outDirection * CornerInset + outLeft);
            }
        }

        return points;
    }
}
