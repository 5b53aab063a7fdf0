using System.Numerics;
using Fareway.City;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.City;

namespace Fareway.Tests.Street;

/// <summary>Traffic loops on a grid with streets missing: round water between two bridges, never through a missing street.</summary>
public sealed class JoinedBlockLoopTests
{
    /// <summary>
    /// Four blocks by three with a river along the middle row: the streets across the river are missing but
    /// for bridges at x = 1 and x = 3, and so are the edge streets where the river leaves the grid.
    /// </summary>
    private static (CityPlan Plan, RoadGraph Roads) RiverGrid()
    {
        var plan = new CityPlan(4, 3, seed: 3);
        var missing = new HashSet<((int, int), (int, int))> { ((0, 1), (0, 2)), ((2, 1), (2, 2)), ((4, 1), (4, 2)) };
        var roads = new RoadGraph();
        for (var x = 0; x < plan.NodesX; x++)
        {
            for (var z = 0; z < plan.NodesZ; z++)
            {
                roads.AddNode(CityPlan.Node(x, z));
            }
        }

        for (var x = 0; x < plan.NodesX; x++)
        {
            for (var z = 0; z < plan.NodesZ; z++)
            {
                if (x + 1 < plan.NodesX)
                {
                    roads.AddRoad(plan.NodeId(x, z), plan.NodeId(x + 1, z));
                }

                if (z + 1 < plan.NodesZ && !missing.Contains(((x, z), (x, z + 1))))
                {
                    roads.AddRoad(plan.NodeId(x, z), plan.NodeId(x, z + 1));
                }
            }
        }

        return (plan, roads);
    }

    [Fact]
    public void Water_between_two_bridges_gets_one_loop_over_both_and_no_loop_uses_a_missing_street_or_shares_a_lane()
    {
        var (plan, roads) = RiverGrid();
        var loops = StreetLoops.CarLoops(plan, roads, []);

        // The eight land blocks keep their own loops; the river's middle stretch gets one; its ends, open to the outside, none.
        Assert.Equal(9, loops.Count);
        var river = Assert.Single(loops, l => l.Lanes.Count > 4);
        Assert.Contains(new DirectedStreet((1, 1), (1, 2)), river.Lanes);
        Assert.Contains(new DirectedStreet((3, 2), (3, 1)), river.Lanes);
        Assert.Equal(6, river.Lanes.Count);
        Assert.Equal(8, river.Points.Count);

        var lanes = loops.SelectMany(l => l.Lanes).ToList();
        Assert.Equal(lanes.Count, lanes.Distinct().Count());
        Assert.All(lanes, lane => Assert.True(StreetLoops.HasStreet(plan, roads, lane), $"{lane} is no street"));
        foreach (var loop in loops)
        {
            for (var i = 0; i < loop.Points.Count; i++)
            {
                var a = loop.Points[i];
                var b = loop.Points[(i + 1) % loop.Points.Count];
                var c = loop.Points[(i + 2) % loop.Points.Count];
                Assert.True(Vector3.Cross(b - a, c - b).Y >= -1e-3f, $"loop {loop.Index} turns right at point {(i + 1) % loop.Points.Count}");
            }
        }
    }

    [Fact]
    public void A_grid_with_every_street_gets_exactly_its_block_loops()
    {
        var plan = new CityPlan(5, 5, seed: 7);
        var withRoads = StreetLoops.CarLoops(plan, CityBuilder.RoadGraphOf(plan), []);
        var plain = StreetLoops.CarLoops(plan, []);

        Assert.Equal(plan.Blocks.Count, withRoads.Count);
        Assert.Equal(plain.Select(l => l.Points), withRoads.Select(l => l.Points));
    }

    [Fact]
    public void A_lane_reads_as_its_two_intersections()
    {
        Assert.Equal("(1, 2) -> (1, 3)", new DirectedStreet((1, 2), (1, 3)).ToString());
    }
}
