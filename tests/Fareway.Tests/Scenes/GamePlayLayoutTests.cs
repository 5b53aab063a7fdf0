/*
 * Plans both legs of each level on the district's road graph and measures how near the drive comes
 * to each road work, parked car and bystander. Everything is worked out from the layout data, with
 * no scene loaded and no car driven. Distances are taken on the ground plane.
 */
using System.Numerics;
using Fareway.Scenes;
using Fareway.City;
using Fareway.Scenes.City;

namespace Fareway.Tests.Scenes;

/// <summary>The district's levels and hazards fit together: every fare can be reached, and no hazard stands on a fare's route.</summary>
public class GamePlayLayoutTests
{
    private static readonly CityPlan Plan = new(5, 5, GamePlayScene.CitySeed);
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Plan.
    /// </summary>
    private static readonly Platform.Vehicles.RoadGraph Roads = CityBuilder.RoadGraphOf(Plan);

    public static IEnumerable<object[]> Levels() => Enumerable.Range(0, GamePlayLevels.Plans.Length).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_route_keeps_clear_of_the_hazards(int level)
    {
        var plan = GamePlayLevels.Plans[level];
        foreach (var (from, to) in new[] { (plan.Start, plan.Pick), (plan.Pick, plan.Drop) })
        {
            var route = CityRoutes.Plan(Plan, Roads, from, to);
            Assert.NotEmpty(route);
            // The start is put in front of the route so that the stretch up to the first waypoint
            // is measured too.
            var points = new List<Vector3> { from.Lane };
            points.AddRange(route);
            foreach (var (hazard, clearance) in Hazards())
            {
                var distance = DistanceToPolyline(points, hazard);
                Assert.True(distance >= clearance, $"level {level}: a hazard at {hazard} is {distance:F1} m from the route");
            }
        }
    }

    /// <summary>
    /// Pairs each hazard's position with the least distance a route may pass it at; those beside
    /// the road are placed out from the kerb first.
    /// </summary>
    private static IEnumerable<(Vector3 Position, float Clearance)> Hazards()
    {
        foreach (var spot in GamePlayHazards.RoadWorks)
        {
            yield return (spot.Lane, 4.5f);
        }

        foreach (var spot in GamePlayHazards.ParkedCars)
        {
            yield return (spot.Kerbside(0.6f) with { Y = 0 }, 3f);
        }

        foreach (var (spot, _) in GamePlayHazards.Bystanders)
        {
            yield return (spot.Kerbside(1.4f) with { Y = 0 }, 3.5f);
        }
    }

    private static float DistanceToPolyline(List<Vector3> points, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1] with { Y = 0 };
            var b = points[i] with { Y = 0 };
            var ab = b - a;
            // The clamp keeps the nearest point on the segment: from (0, 0) to (10, 0), a hazard
            // at (13, 4) gives 1.3, cut to 1, and a distance of 5. A segment of almost no length
            // uses its start, which avoids dividing by zero.
            var t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(p with { Y = 0 } - a, ab) / ab.LengthSquared(), 0, 1);
            best = Math.Min(best, Vector3.Distance(a + ab * t, p with { Y = 0 }));
        }

        return best;
    }
}
