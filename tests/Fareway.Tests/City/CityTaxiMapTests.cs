/*
 * Checks the city's plan, road graph and mission layout against each other by calculation, without
 * building a world or running physics. The shared static plan, layout, router and channels are
 * read by the tests and not changed. Drivability is judged by planning a route and turning its
 * length into seconds at a careful speed; placement is judged by geometry on the ground plane,
 * with helpers for zone rectangles, bridges and distance to a lane. Levels count from 1, while the
 * job and countdown lists are indexed from 0.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Scenes;
using Fareway.Scenes.City;

namespace Fareway.Tests.City;

/// <summary>The taxi city and its missions fit together: every job and every fare of the city route can be driven keeping left, nothing stands in the water or in a building, and no two zones overlap.</summary>
public class CityTaxiMapTests
{
    private static readonly CityPlan Plan = CityTaxiMap.Plan();
    private static readonly TaxiMapLayout Layout = CityTaxiMap.Layout;
    private static readonly RoadRouter Router = new(Layout.Roads);
    /// <summary>
    /// Channels come from the plan, whereas Layout.Water holds volumes with a centre and size;
    /// tests use whichever form suits them.
    /// </summary>
    private static readonly List<GroundRect> Channels = CityWater.Channels(Plan);

    /// <summary>Footprint of a pick-up or drop zone about its pose: eight metres along the lane, a lane and a half wide.</summary>
    private const float ZoneLength = 8f, ZoneWidth = 4.2f;

    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, TaxiMapLayout.JobCount).Select(level => new object[] { level });

    [Fact]
    public void The_city_is_larger_than_the_pick_and_drop_district_and_has_every_district()
    {
        var district = new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed);
        // Compares ground area: the product of the two extents must be at least three times the
        // district's.
        Assert.True(Plan.Extent.X * Plan.Extent.Y >= 3 * district.Extent.X * district.Extent.Y);
        foreach (var kind in new[] { BlockKind.Towers, BlockKind.Houses, BlockKind.Park, BlockKind.Industry, BlockKind.Water, BlockKind.Square })
        {
            Assert.Contains(Plan.Blocks, b => b.Kind == kind);
        }
    }

    [Fact]
    public void Only_the_bridges_cross_the_river()
    {
        var crossings = new List<int>();
        for (var x = 0; x < Plan.NodesX; x++)
        {
            // A crossing joins a node on the river row to the node one row further in Z, in the
            // same column.
            var a = (x, CityDistricts.RiverRow);
            var b = (x, CityDistricts.RiverRow + 1);
            if (Plan.HasStreet(a, b))
            {
                Assert.True(Plan.IsBridge(a, b));
                crossings.Add(x);
            }
        }

        // The exact columns are fixed here, so moving, adding or removing a river bridge in the
        // plan means changing this list.
        Assert.Equal([1, 4, 9], crossings);
        // Every other lane in the graph runs along a street that exists, so no lane crosses the water elsewhere.
        for (var n = 0; n < Layout.Roads.NodeCount; n++)
        {
            foreach (var (to, _) in Layout.Roads.LanesFrom(n))
            {
                var a = Layout.Roads[n];
                var b = Layout.Roads[to];
                // Samples each lane from 0.05 of its length in steps of 0.1, which leaves out its
                // end nodes.
                for (var t = 0.05f; t < 1; t += 0.1f)
                {
                    var p = Vector3.Lerp(a, b, t);
                    if (Channels.Exists(c => c.Contains(p)))
                    {
                        Assert.True(OnBridge(p), $"the lane {a} -> {b} runs over water at {p}");
                    }
                }
            }
        }
    }

    [Fact]
    public void The_district_plan_of_the_pick_and_drop_levels_keeps_every_street()
    {
        var district = new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed);
        Assert.False(district.HasWater);
        for (var x = 0; x < district.NodesX; x++)
        {
            for (var z = 0; z < district.NodesZ; z++)
            {
                // The left side is false only at the last column, where there is no next node, so
                // this demands a street wherever one fits and none beyond the edge. The next line
                // does the same for Z.
                Assert.Equal(x + 1 < district.NodesX, district.HasStreet((x, z), (x + 1, z)));
                Assert.Equal(z + 1 < district.NodesZ, district.HasStreet((x, z), (x, z + 1)));
            }
        }
    }

    [Fact]
    public void Every_lane_leads_everywhere()
    {
        var roads = Layout.Roads;
        // Lanes are one-way, so reaching all nodes from one start does not prove it for another;
        // the first, middle and last nodes are tried as a sample.
        foreach (var start in new[] { 0, roads.NodeCount / 2, roads.NodeCount - 1 })
        {
            Assert.Equal(roads.NodeCount, Reachable(roads, start));
        }
    }

    [Fact]
    public void The_layout_has_its_start_points_jobs_and_route_fares()
    {
        Assert.InRange(Layout.StartingPoints.Count, 5, 12);
        Assert.Equal(TaxiMapLayout.JobCount, Layout.Jobs.Count);
        // Order matters as well as content: the three fares with Female false come first, each
        // group numbered 1 to 3.
        Assert.Equal([(false, 1), (false, 2), (false, 3), (true, 1), (true, 2), (true, 3)], Layout.RouteFares.Select(f => (f.Female, f.Number)));
        Assert.NotEmpty(Layout.Water);
        // The map must be square, to three decimals, and the next line makes it reach past the
        // city on all four sides.
        Assert.Equal(Layout.MapMax.X - Layout.MapMin.X, Layout.MapMax.Y - Layout.MapMin.Y, 3);
        Assert.True(Layout.MapMin.X < 0 && Layout.MapMin.Y < 0 && Layout.MapMax.X > Plan.Extent.X && Layout.MapMax.Y > Plan.Extent.Y);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_job_is_drivable_from_every_start_within_its_countdown(int level)
    {
        var job = Layout.Jobs[level - 1];
        var countdown = CityTaxiPlacement.Countdowns[level - 1];
        // The leg from pick-up to drop is the same for every start, so it is planned once and
        // added to each approach.
        var fare = Drive(job.Pick, job.Drop);
        // The planned length may differ from the level's intended fare drive by 15% either way: an
        // intended 1000 m allows 850 to 1150 m.
        Assert.InRange(fare, CityTaxiPlacement.FareDrive(level) * 0.85f, CityTaxiPlacement.FareDrive(level) * 1.15f);
        foreach (var start in Layout.StartingPoints.Append(job.Start))
        {
            var total = Drive(start, job.Pick) + fare;
            var seconds = total / CityTaxiPlacement.CarefulSpeed;
            // The careful driver may use only CountdownShare of the countdown, so the limit is
            // tighter than the time the player gets.
            Assert.True(seconds <= countdown * CityTaxiPlacement.CountdownShare, $"level {level}: {total:F0} m from {start.Position} takes a careful driver {seconds:F0} s of {countdown} s");
        }
    }

    [Fact]
    public void The_fares_drives_grow_over_the_levels()
    {
        // Lengths are scaled to a common 180 s countdown so levels with different times can be
        // compared: 900 m in 240 s counts as 675 m.
        var drives = Layout.Jobs.Select((job, i) => Drive(job.Pick, job.Drop) * 180f / CityTaxiPlacement.Countdowns[i]).ToList();
        Assert.True(drives[^1] > drives[0] * 1.6f, string.Join(", ", drives.Select(d => d.ToString("F0"))));
        for (var i = 3; i < drives.Count; i++)
        {
            // Each level is compared with the one three before it, level 4 with level 1 and so on,
            // and may fall at most 5% short. Neighbouring levels may therefore vary freely.
            Assert.True(drives[i] > drives[i - 3] * 0.95f, $"level {i + 1}: {drives[i]:F0} m after {drives[i - 3]:F0} m at level {i - 2}");
        }
    }

    [Fact]
    public void Every_route_fare_is_drivable_from_every_start()
    {
        foreach (var fare in Layout.RouteFares)
        {
            // Drive already asserts a positive length, with a message naming both ends, so a
            // missing route fails inside it.
            Assert.True(Drive(fare.PickStop, fare.DropStop) > 0);
            foreach (var start in Layout.StartingPoints)
            {
                Assert.True(Drive(start, fare.PickStop) > 0);
            }
        }
    }

    [Fact]
    public void No_pose_or_fare_stands_in_the_water_or_in_a_building()
    {
        foreach (var (what, p) in Places())
        {
            Assert.False(Channels.Exists(c => c.Contains(p, 1f)), $"{what} at {p} is in the water");
            // Each building's footprint is widened by half a metre on every side, so a place right
            // against a wall fails too.
            Assert.False(Plan.Buildings.Any(b => MathF.Abs(p.X - b.Centre.X) < b.Size.X / 2 + 0.5f && MathF.Abs(p.Z - b.Centre.Z) < b.Size.Z / 2 + 0.5f), $"{what} at {p} is in a building");
        }
    }

    [Fact]
    public void Poses_are_on_their_lanes_facing_along_them_and_fares_wait_on_the_pavement()
    {
        foreach (var pose in Poses())
        {
            // Locate gets the heading as well as the position and returns a lane number, which
            // LaneEnds turns back into two nodes.
            var (lane, _) = Router.Locate(pose.Position, pose.Heading);
            var a = Layout.Roads[LaneEnds(lane).From];
            var b = Layout.Roads[LaneEnds(lane).To];
            // For unit vectors, a dot product above 0.99 means the two directions are within about
            // 8 degrees; a pose facing against its lane gives about -1.
            Assert.True(Vector3.Dot(Vector3.Normalize(b - a), pose.Heading) > 0.99f);
            Assert.True(DistanceToSegment(pose.Position, a, b) < 0.01f);
        }

        foreach (var (stand, pose) in Layout.Jobs.Select(j => (j.FareStand, j.Pick)).Concat(Layout.RouteFares.Select(f => (f.FareStand, f.PickStop))).Concat(Layout.RouteFares.Select(f => (f.DropStand, f.DropStop))))
        {
            var left = CityPlan.LeftOf(pose.Heading);
            // The projection on the left direction is signed, so a stand on the driver's right
            // comes out negative and fails the range below.
            var sideways = Vector3.Dot((stand - pose.Position) with { Y = 0 }, left);
            // Past the kerb on the driver's left (the passenger door's side), within the pavement.
            Assert.InRange(sideways, CityPlan.RoadWidth / 2 - CityPlan.LaneOffset, CityPlan.RoadWidth / 2 - CityPlan.LaneOffset + CityPlan.PavementWidth);
            // The stand must be at pavement height, not at road level.
            Assert.Equal(CityPlan.PavementHeight, stand.Y, 3);
        }
    }

    [Fact]
    public void No_two_zones_overlap_and_none_overlaps_the_water()
    {
        // A job's own start pose is not in this list; only pick-ups, drops, route stops and the
        // shared starting points take up a zone.
        var zones = Layout.Jobs.SelectMany(j => new[] { ("pick", j.Pick), ("drop", j.Drop) })
            .Concat(Layout.RouteFares.SelectMany(f => new[] { ("stop", f.PickStop), ("stop", f.DropStop) }))
            .Concat(Layout.StartingPoints.Select(s => ("start", s)))
            .Select(z => (z.Item1, Rect: Footprint(z.Item2)))
            .ToList();
        for (var i = 0; i < zones.Count; i++)
        {
            // Starting at i + 1 tests each pair once and keeps a zone from being compared with
            // itself.
            for (var j = i + 1; j < zones.Count; j++)
            {
                Assert.False(zones[i].Rect.Overlaps(zones[j].Rect), $"{zones[i].Item1} {zones[i].Rect} overlaps {zones[j].Item1} {zones[j].Rect}");
            }

            foreach (var water in Layout.Water)
            {
                // Turns centre and full size into the minimum and maximum X and Z that GroundRect
                // takes.
                var rect = new GroundRect(water.Centre.X - water.Size.X / 2, water.Centre.Z - water.Size.Z / 2, water.Centre.X + water.Size.X / 2, water.Centre.Z + water.Size.Z / 2);
                Assert.False(zones[i].Rect.Overlaps(rect), $"{zones[i].Item1} {zones[i].Rect} is in the water");
            }
        }
    }

    [Fact]
    public void The_hazards_lie_below_the_road_and_the_bridges()
    {
        foreach (var water in Layout.Water)
        {
            // The top of the volume may reach HazardTop but not pass it, apart from a millimetre
            // for rounding, and its bottom must stay above the bed.
            Assert.True(water.Centre.Y + water.Size.Y / 2 <= CityWater.HazardTop + 0.001f);
            Assert.True(water.Centre.Y - water.Size.Y / 2 > CityWater.BedY);
        }
    }

    [Fact]
    public void The_same_seed_places_the_same_missions()
    {
        // Plan and graph are built anew, so the comparison covers them as well as the placement.
        // Any randomness not drawn from the seed would show up as a difference.
        var again = CityTaxiPlacement.Place(CityTaxiMap.Plan(), CityLanes.Graph(CityTaxiMap.Plan()), CityTaxiMap.PlacementSeed);
        Assert.Equal(Layout.Jobs, again.Jobs);
        Assert.Equal(Layout.RouteFares, again.RouteFares);
        Assert.Equal(Layout.StartingPoints, again.StartingPoints);
    }

    /// <summary>
    /// Returns the planned length in metres. A length of zero or less fails the calling test at
    /// once, so callers can use the result without checking it.
    /// </summary>
    private static float Drive(MapPose from, MapPose to)
    {
        var points = new List<Vector3>();
        var length = Router.Plan(from.Position, from.Heading, to.Position, to.Heading, points);
        Assert.True(length > 0, $"no drive from {from.Position} to {to.Position}");
        return length;
    }

    /// <summary>
    /// Includes the job starts, which the zone test leaves out.
    /// </summary>
    private static IEnumerable<MapPose> Poses() =>
        Layout.StartingPoints
            .Concat(Layout.Jobs.SelectMany(j => new[] { j.Start, j.Pick, j.Drop }))
            .Concat(Layout.RouteFares.SelectMany(f => new[] { f.PickStop, f.DropStop }));

    private static IEnumerable<(string, Vector3)> Places() =>
        Poses().Select(p => ("pose", p.Position))
            .Concat(Layout.Jobs.Select(j => ("fare", j.FareStand)))
            .Concat(Layout.RouteFares.SelectMany(f => new[] { ("fare", f.FareStand), ("drop stand", f.DropStand) }));

    /// <summary>
    /// Gives the zone as an axis-aligned rectangle, which fits only because headings run along X or
    /// Z. It moves 1.5 m to the left and grows by 1.5 m on both sides, so the right edge stays 2.1
    /// m from the pose while the left reaches 5.1 m; the length stays 8 m.
    /// </summary>
    private static GroundRect Footprint(MapPose pose)
    {
        // A unit heading along X has |X| = 1 and one along Z has 0, so 0.5 separates the two.
        var along = MathF.Abs(pose.Heading.X) > 0.5f;
        var half = along ? new Vector2(ZoneLength / 2, ZoneWidth / 2) : new Vector2(ZoneWidth / 2, ZoneLength / 2);
        // The zone reaches to the fare on the kerb.
        var p = pose.Position + CityPlan.LeftOf(pose.Heading) * 1.5f;
        var extra = along ? new Vector2(0, 1.5f) : new Vector2(1.5f, 0);
        return new GroundRect(p.X - half.X - extra.X, p.Z - half.Y - extra.Y, p.X + half.X + extra.X, p.Z + half.Y + extra.Y);
    }

    private static bool OnBridge(Vector3 p)
    {
        foreach (var street in CityLanes.Streets(Plan))
        {
            if (!Plan.IsBridge(street.From, street.To))
            {
                continue;
            }

            var a = CityPlan.Node(street.From.X, street.From.Z);
            var b = CityPlan.Node(street.To.X, street.To.Z);
            // The bridge is taken as the strip within half a road width of the street's centre
            // line.
            if (DistanceToSegment(p, a, b) < CityPlan.RoadWidth / 2)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Finds a lane's nodes by counting through the graph, node by node and in LanesFrom order.
    /// This relies on the router numbering lanes in that same order; a change to either would make
    /// it return the wrong ends. A number past the last lane throws.
    /// </summary>
    private static (int From, int To) LaneEnds(int lane)
    {
        var i = 0;
        for (var n = 0; n < Layout.Roads.NodeCount; n++)
        {
            foreach (var (to, _) in Layout.Roads.LanesFrom(n))
            {
                if (i++ == lane)
                {
                    return (n, to);
                }
            }
        }

        throw new ArgumentOutOfRangeException(nameof(lane));
    }

    /// <summary>
    /// Counts the nodes that can be reached from start along the lanes' direction, start included,
    /// using a depth-first walk.
    /// </summary>
    private static int Reachable(Platform.Vehicles.RoadGraph roads, int start)
    {
        var seen = new bool[roads.NodeCount];
        var stack = new Stack<int>([start]);
        seen[start] = true;
        var count = 1;
        while (stack.TryPop(out var n))
        {
            foreach (var (to, _) in roads.LanesFrom(n))
            {
                if (!seen[to])
                {
                    // Nodes are marked when pushed, not when popped, so one reached by several
                    // lanes is counted and visited once.
                    seen[to] = true;
                    count++;
                    stack.Push(to);
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Distance on the ground plane from p to the nearest point of the segment, ignoring height.
    /// With a = (0, 0, 0), b = (10, 0, 0) and p = (13, 5, 4), the fraction 1.3 is clamped to 1, the
    /// offset is (3, 0, 4) and the result 5.
    /// </summary>
    internal static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = (b - a) with { Y = 0 };
        var ap = (p - a) with { Y = 0 };
        // When both ends nearly coincide the division would be by almost zero, so the fraction is
        // 0 and the distance is taken to a.
        var t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0, 1);
        return (ap - ab * t).Length();
    }
}
