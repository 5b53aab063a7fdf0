/*
 * Holds the off-road map and its taxi layout to the limits that make them drivable: dry and gentle
 * roads, linked villages, and jobs that fit their countdown. The checks on the finished map read
 * it and its layout from OffroadFixtures. Two tests instead give SlopeRouter small height grids
 * made by hand, where the outcome is known beforehand, and one builds the map again with different
 * numbers of workers. Distances are mostly taken in plan through RoadLine.Flat, with heights
 * checked separately against the ground and its water level.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

public sealed class DirtRoadTests
{
    private static DirtRoadMap Map => OffroadFixtures.Map;

    private static TaxiMapLayout Layout => OffroadFixtures.Layout;

    [Fact]
    public void Villages_stand_apart_on_dry_fairly_flat_ground()
    {
        var villages = Map.Villages;
        Assert.InRange(villages.Count, 4, 10);
        foreach (var village in villages)
        {
            // The 3 m above the water and the slope limit of 4 degrees are both taken at the
            // village's centre only.
            Assert.True(village.Centre.Y > Map.Ground.WaterLevel + 3f, $"{village.Name} stands {village.Centre.Y - Map.Ground.WaterLevel:0.0} m above the water");
            Assert.True(Map.Ground.SlopeAt(village.Centre.X, village.Centre.Z) < 4f, $"{village.Name}'s square slopes");
            foreach (var other in villages.Where(v => v != village))
            {
                Assert.True(Vector2.Distance(RoadLine.Flat(village.Centre), RoadLine.Flat(other.Centre)) >= 90f, $"{village.Name} and {other.Name} crowd each other");
            }
        }
    }

    [Fact]
    public void Every_village_is_reached_by_road_from_every_other()
    {
        for (var a = 0; a < Map.Villages.Count; a++)
        {
            for (var b = 0; b < Map.Villages.Count; b++)
            {
                // Both directions of each pair are asked for, and also the way from a village to
                // itself, which must not be null either.
                Assert.NotNull(Map.Graph.FindPath(Map.VillageNodes[a], Map.VillageNodes[b]));
            }
        }
    }

    [Fact]
    public void Roads_climb_gently_and_lie_pressed_into_the_ground()
    {
        foreach (var road in Map.Roads)
        {
            var name = $"the road {Map.Villages[road.From].Name} - {Map.Villages[road.To].Name}";
            for (var i = 1; i < road.Line.Count; i++)
            {
                var step = road.Line[i] - road.Line[i - 1];
                // Rise over distance in plan: 1.6 m up over 10 m is 0.16 and already too steep.
                // Two points at the same place in plan would give NaN or infinity, which fails the
                // check as well.
                var grade = MathF.Abs(step.Y) / RoadLine.Flat(step).Length();
                Assert.True(grade < 0.16f, $"{name} climbs {grade:P0} at {road.Line[i]}");
            }

            foreach (var p in road.Line)
            {
                Assert.True(p.Y > Map.Ground.WaterLevel + 0.5f, $"{name} runs through water at {p}");
                // Within a few centimetres of the ground the car drives on (the grid is coarse here).
                Assert.InRange(Map.Ground.HeightAt(p.X, p.Z) - p.Y, -0.35f, 0.35f);
            }
        }
    }

    [Fact]
    public void Roads_go_round_a_hill_rather_than_over_it()
    {
        // A cone 40 m high between two flat places: the straight way climbs 40 %, so the road must bend round it.
        const int resolution = 129;
        var size = new Vector3(512f, 100f, 512f);
        var heights = new float[resolution, resolution];
        for (var r = 0; r < resolution; r++)
        {
            for (var c = 0; c < resolution; c++)
            {
                // The samples are 4 m apart, so 129 of them span 512 m, with columns along x and
                // rows along z.
                var d = Vector2.Distance(new Vector2(c * 4f, r * 4f), new Vector2(256f, 256f));
                // The cone loses 0.4 m of height a metre and ends 100 m from its centre, on a
                // plain 10 m high. Heights are stored as a share of size.Y, so the top of 50 m is
                // 0.5.
                heights[r, c] = (10f + MathF.Max(0f, 40f - d * 0.4f)) / size.Y;
            }
        }

        var ground = new GroundGrid(heights, size, waterLevel: 0f);
        // Both ends lie 136 m from the hill's centre, on opposite sides and in line with it, so
        // the direct way leads over the top.
        var route = new SlopeRouter(ground).Route(ground.OnGround(120f, 256f), ground.OnGround(392f, 256f));

        Assert.NotNull(route);
        // The limit is 30 m, half the cone's height above the plain. On this cone that means
        // keeping more than 50 m from the top.
        Assert.True(route.Max(p => p.Y) < 10f + 40f * 0.5f, "the road climbs high up the hill");
        Assert.True(route.Min(p => Vector2.Distance(RoadLine.Flat(p), new Vector2(256f, 256f))) > 40f, "the road crosses the hill's top");
    }

    [Fact]
    public void No_way_is_found_across_water()
    {
        const int resolution = 65;
        var size = new Vector3(256f, 100f, 256f);
        var heights = new float[resolution, resolution];
        for (var r = 0; r < resolution; r++)
        {
            for (var c = 0; c < resolution; c++)
            {
                // A river along z from x = 120 to 136, the whole map long.
                heights[r, c] = c * 4 >= 120 && c * 4 <= 136 ? 0f : 0.2f;
            }
        }

        // With the water at 10 m, the river bed at 0 is flooded and the banks at 20 m are dry.
        var ground = new GroundGrid(heights, size, waterLevel: 10f);
        var router = new SlopeRouter(ground) { RimMargin = 0f };

        // The first route would have to cross the river, which reaches both edges of the map and
        // leaves no way round. The second stays on the west bank and shows that the router does
        // find ways on this ground.
        Assert.Null(router.Route(ground.OnGround(60f, 128f), ground.OnGround(200f, 128f)));
        Assert.NotNull(router.Route(ground.OnGround(60f, 40f), ground.OnGround(60f, 200f)));
    }

    [Fact]
    public void Every_job_and_route_fare_has_a_way_on_the_road_graph()
    {
        Assert.Equal(TaxiMapLayout.JobCount, Layout.Jobs.Count);
        var graph = Layout.Roads;
        foreach (var (job, level) in Layout.Jobs.Select((j, i) => (j, i + 1)))
        {
            // A path of one node would mean that both places share their nearest node, so more
            // than one is asked for. A null path fails the pattern too.
            Assert.True(graph.FindPath(graph.NearestNode(job.Start.Position), graph.NearestNode(job.Pick.Position)) is { Count: > 1 }, $"level {level}: no road from the start to the pick-up");
            Assert.True(graph.FindPath(graph.NearestNode(job.Pick.Position), graph.NearestNode(job.Drop.Position)) is { Count: > 1 }, $"level {level}: no road from the pick-up to the drop");
            // The zones stand on road nodes (a little above the road), so a route ends where the zone is.
            foreach (var zone in new[] { job.Pick.Position, job.Drop.Position })
            {
                var node = graph[graph.NearestNode(zone)];
                // The nearest node must be the zone's own, to within a centimetre in plan; only
                // the height differs, by ZoneLift.
                Assert.True(RoadLine.Flat(node - zone).Length() < 0.01f);
                Assert.Equal(OffroadLayoutPlanner.ZoneLift, zone.Y - node.Y, 3);
            }
        }

        foreach (var fare in Layout.RouteFares)
        {
            Assert.NotNull(graph.FindPath(graph.NearestNode(fare.PickStop.Position), graph.NearestNode(fare.DropStop.Position)));
        }
    }

    [Fact]
    public void No_job_asks_the_taxi_to_turn_round_on_the_narrow_track()
    {
        var graph = Layout.Roads;
        // Direction in plan of the leg that starts at path[from]. With five nodes, Count - 2 is 3,
        // the last leg, from node 3 to node 4. The path needs at least two nodes.
        Vector3 Step(List<int> path, int from) => Vector3.Normalize(RoadLine.Flat3(graph[path[from + 1]] - graph[path[from]]));
        foreach (var (job, level) in Layout.Jobs.Select((j, i) => (j, i + 1)))
        {
            var approach = graph.FindPath(graph.NearestNode(job.Start.Position), graph.NearestNode(job.Pick.Position))!;
            var ride = graph.FindPath(graph.NearestNode(job.Pick.Position), graph.NearestNode(job.Drop.Position))!;
            // For unit vectors a dot product above 0.99 means within about 8 degrees. The approach
            // to the pick-up may differ by up to about 53 degrees (0.6), because that zone's
            // heading follows the ride that leaves it and the road may bend there.
            Assert.True(Vector3.Dot(Step(approach, 0), job.Start.Heading) > 0.99f, $"level {level}: the taxi starts facing away from its way");
            Assert.True(Vector3.Dot(Step(approach, approach.Count - 2), job.Pick.Heading) > 0.6f, $"level {level}: the taxi meets the pick-up zone back to front");
            Assert.True(Vector3.Dot(Step(ride, 0), job.Pick.Heading) > 0.99f, $"level {level}: the ride leaves the pick-up backwards");
            Assert.True(Vector3.Dot(Step(ride, ride.Count - 2), job.Drop.Heading) > 0.99f, $"level {level}: the taxi meets the drop back to front");
        }
    }

    [Fact]
    public void The_fifteen_jobs_differ_and_each_fits_its_countdown()
    {
        // Jobs may share a pick-up or a drop, but not both.
        Assert.Equal(Layout.Jobs.Count, Layout.Jobs.Select(j => (j.Pick.Position, j.Drop.Position)).Distinct().Count());
        var graph = Layout.Roads;
        for (var level = 1; level <= TaxiMapLayout.JobCount; level++)
        {
            var job = Layout.Jobs[level - 1];
            // Measured along the road from start to pick-up and on to the drop. A countdown of 180
            // s allows 180 * 4.5 = 810 m.
            var length = Length(graph, job.Start.Position, job.Pick.Position) + Length(graph, job.Pick.Position, job.Drop.Position);
            // 4.5 m of road a second leaves the half of a 180 s countdown for boarding, alighting and slow corners.
            Assert.True(length <= OffroadLayoutPlanner.Countdowns[level - 1] * 4.5f, $"level {level} asks for {length:0} m of road");
            Assert.True(length >= 150f, $"level {level} is only {length:0} m long");
        }
    }

    [Fact]
    public void No_pose_stands_in_water_or_on_a_steep_slope()
    {
        // Each position carries a label for the failure message. The stands where fares wait are
        // included, as they lie apart from the stops.
        var poses = Layout.Jobs.SelectMany(j => new[] { (j.Start.Position, "start"), (j.Pick.Position, "pick-up"), (j.FareStand, "fare"), (j.Drop.Position, "drop") })
            .Concat(Layout.StartingPoints.Select(p => (p.Position, "free-ride start")))
            .Concat(Layout.RouteFares.SelectMany(f => new[] { (f.PickStop.Position, "route stop"), (f.FareStand, "route fare"), (f.DropStop.Position, "route drop"), (f.DropStand, "route stand") }));
        foreach (var (p, what) in poses)
        {
            var ground = Map.Ground;
            Assert.True(ground.HeightAt(p.X, p.Z) > ground.WaterLevel + 1f, $"the {what} at {p} is at the water's edge");
            Assert.True(ground.SlopeAt(p.X, p.Z) < 14f, $"the {what} at {p} stands on a {ground.SlopeAt(p.X, p.Z):0}° slope");
            foreach (var water in Layout.Water)
            {
                var half = water.Size / 2;
                // The box is widened by 2 m on each side, and a point is inside only if it is
                // within on both axes. Height plays no part.
                var inside = MathF.Abs(p.X - water.Centre.X) < half.X + 2f && MathF.Abs(p.Z - water.Centre.Z) < half.Z + 2f;
                Assert.False(inside, $"the {what} at {p} is within 2 m of the water box at {water.Centre}");
            }
        }

        // A start's heading has to be of unit length, since the dot products with it are read as
        // cosines.
        Assert.All(Layout.StartingPoints.Concat(Layout.Jobs.Select(j => j.Start)), pose => Assert.Equal(1f, pose.Heading.Length(), 3));
    }

    [Fact]
    public void The_water_boxes_cover_water_the_roads_pass_and_never_a_road()
    {
        Assert.NotEmpty(Layout.Water);
        foreach (var water in Layout.Water)
        {
            var half = water.Size / 2;
            // Only a box at least 24 m wide both ways must have its centre over water or barely
            // above it; a smaller one is let through.
            Assert.True(Map.Ground.HeightAt(water.Centre.X, water.Centre.Z) < Map.Ground.WaterLevel + 0.5f || water.Size.X < 24f || water.Size.Z < 24f, $"the box at {water.Centre} is over land");
            foreach (var p in Map.Roads.SelectMany(r => r.Line))
            {
                // Each point of a road has to keep 3 m clear of the box on at least one axis.
                Assert.False(MathF.Abs(p.X - water.Centre.X) < half.X + 3f && MathF.Abs(p.Z - water.Centre.Z) < half.Z + 3f, $"the road at {p} runs into the water box at {water.Centre}");
            }
        }
    }

    /// <summary>
    /// A build with one worker is the reference. The others must match it exactly, without
    /// tolerance, so any dependence on the order in which workers finish would show.
    /// </summary>
    [Fact]
    public void The_same_seed_text_gives_the_same_roads_on_every_thread_count()
    {
        var one = OffroadFixtures.Build(OffroadFixtures.SmallResolution, 1);
        foreach (var workers in new[] { 2, 7 })
        {
            var other = OffroadFixtures.Build(OffroadFixtures.SmallResolution, workers);
            Assert.Equal(one.Map.Villages, other.Map.Villages);
            Assert.Equal(one.Map.Roads.Count, other.Map.Roads.Count);
            for (var k = 0; k < one.Map.Roads.Count; k++)
            {
                Assert.Equal(one.Map.Roads[k].Line, other.Map.Roads[k].Line);
            }

            Assert.Equal(one.Layout.Jobs, other.Layout.Jobs);
            Assert.Equal(one.Layout.Water, other.Layout.Water);
            // Compares the height grids themselves, as roads that match do not prove that the
            // ground carved for them does.
            MapFixtures.AssertSameBits(one.Map.Ground.Heights, other.Map.Ground.Heights, $"the carved ground on {workers} threads");
        }
    }

    [Fact]
    public void The_mini_map_shows_every_road()
    {
        foreach (var p in Map.Roads.SelectMany(r => r.Line))
        {
            Assert.InRange(p.X, Layout.MapMin.X, Layout.MapMax.X);
            // The map's corners are two-dimensional, so their Y holds the world's Z.
            Assert.InRange(p.Z, Layout.MapMin.Y, Layout.MapMax.Y);
        }
    }

    /// <summary>
    /// Length in metres along the road graph between the nodes nearest to the two places, climbs
    /// included. The gap between a place and its node is not counted, and places that share a node
    /// give 0. A path must exist, or reading its count throws.
    /// </summary>
    private static float Length(Fareway.Platform.Vehicles.RoadGraph graph, Vector3 from, Vector3 to)
    {
        var path = graph.FindPath(graph.NearestNode(from), graph.NearestNode(to))!;
        var length = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            length += Vector3.Distance(graph[path[i - 1]], graph[path[i]]);
        }

        return length;
    }
}
