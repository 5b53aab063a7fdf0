using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Tests.City;

/// <summary>Drives planned over a lane graph: the shortest there is, from the lane the car faces along, nothing when no lane leads there.</summary>
public class RoadRouterTests
{
    private static readonly CityPlan Plan = new(3, 3, 5);
    private static readonly RoadGraph Roads = CityLanes.Graph(Plan);

    [Fact]
    public void A_drive_is_as_short_as_the_graphs_own_shortest_path()
    {
        var router = new RoadRouter(Roads);
        var points = new List<Vector3>();
        var random = new RandomSource(3);
        // The street lanes (the long ones), each as its two nodes.
        var streets = new List<(int A, int B)>();
        for (var n = 0; n < Roads.NodeCount; n++)
        {
            foreach (var (to, cost) in Roads.LanesFrom(n))
            {
                if (cost > 30)
                {
                    streets.Add((n, to));
                }
            }
        }

        for (var i = 0; i < 60; i++)
        {
            var from = streets[random.Range(0, streets.Count)];
            var to = streets[random.Range(0, streets.Count)];
            if (from == to)
            {
                continue;
            }

            // From the middle of one lane to the middle of another: the rest of the first, the graph's path, half the last.
            var nodes = Roads.FindPath(from.B, to.A)!;
            var expected = Vector3.Distance(Roads[from.A], Roads[from.B]) / 2 + Vector3.Distance(Roads[to.A], Roads[to.B]) / 2;
            for (var n = 1; n < nodes.Count; n++)
            {
                expected += Vector3.Distance(Roads[nodes[n - 1]], Roads[nodes[n]]);
            }

            var start = (Roads[from.A] + Roads[from.B]) / 2;
            var target = (Roads[to.A] + Roads[to.B]) / 2;
            var length = router.Plan(start, Roads[from.B] - Roads[from.A], target, Roads[to.B] - Roads[to.A], points);
            Assert.Equal(expected, length, 0.01f);
            Assert.Equal(start, points[0]);
            Assert.Equal(target, points[^1]);
        }
    }

    [Fact]
    public void The_car_is_on_the_lane_it_faces_along()
    {
        var router = new RoadRouter(Roads);
        var middle = (CityPlan.Node(1, 0) + CityPlan.Node(2, 0)) / 2;
        // Just left of the centre line heading east is the eastbound lane; turned round, the westbound one.
        foreach (var heading in new[] { Vector3.UnitX, -Vector3.UnitX })
        {
            var (lane, _) = router.Locate(middle + CityPlan.LeftOf(Vector3.UnitX) * 0.5f, heading);
            var (a, b) = Ends(lane);
            Assert.True(Vector3.Dot(Vector3.Normalize(b - a), heading) > 0.99f);
        }
    }

    [Fact]
    public void In_a_junction_the_car_is_on_the_way_straight_on_rather_than_a_turn()
    {
        var router = new RoadRouter(Roads);
        // Heading east across the junction at (1, 1), on the eastbound lane's line, just past the corner where turns begin.
        var p = CityPlan.Node(1, 1) + CityPlan.LeftOf(Vector3.UnitX) * CityPlan.LaneOffset - Vector3.UnitX * (LaneRoute.CornerInset - 1);
        var (lane, _) = router.Locate(p, Vector3.UnitX);
        var (a, b) = Ends(lane);
        Assert.True(Vector3.Dot(Vector3.Normalize(b - a), Vector3.UnitX) > 0.999f, $"on the lane {a} -> {b}");
    }

    [Fact]
    public void No_lane_leading_there_gives_no_drive()
    {
        var graph = new RoadGraph();
        var a = graph.AddNode(Vector3.Zero);
        var b = graph.AddNode(new Vector3(50, 0, 0));
        var c = graph.AddNode(new Vector3(0, 0, 80));
        var d = graph.AddNode(new Vector3(50, 0, 80));
        graph.AddLane(a, b);
        graph.AddLane(c, d);
        var points = new List<Vector3> { Vector3.One };
        Assert.Equal(-1, new RoadRouter(graph).Plan(new Vector3(10, 0, 0), Vector3.UnitX, new Vector3(25, 0, 80), null, points));
        Assert.Empty(points);
        Assert.Equal(-1, new RoadRouter(new RoadGraph()).Plan(Vector3.Zero, Vector3.UnitX, Vector3.One, null, points));
    }

    [Fact]
    public void A_target_ahead_on_the_same_lane_is_driven_straight_to()
    {
        var router = new RoadRouter(Roads);
        var points = new List<Vector3>();
        var from = CityPlan.LanePoint((0, 0), (1, 0), 0.3f);
        var to = CityPlan.LanePoint((0, 0), (1, 0), 0.7f);
        Assert.Equal(20, router.Plan(from, Vector3.UnitX, to, Vector3.UnitX, points), 2);
        Assert.Equal([from, to], points);
        // Behind the car it means a lap round a block.
        Assert.True(router.Plan(to, Vector3.UnitX, from, Vector3.UnitX, points) > 150);
    }

    private static (Vector3 A, Vector3 B) Ends(int lane)
    {
        var i = 0;
        for (var n = 0; n < Roads.NodeCount; n++)
        {
            foreach (var (to, _) in Roads.LanesFrom(n))
            {
                if (i++ == lane)
                {
                    return (Roads[n], Roads[to]);
                }
            }
        }

        throw new ArgumentOutOfRangeException(nameof(lane));
    }
}
