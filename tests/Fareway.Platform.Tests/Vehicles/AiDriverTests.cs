/*
 * Tests AiDriver by letting it drive a physical car along routes, and RoadGraph by asking it for
 * paths. The driving tests build a ground, obstacles and a car, give the driver its waypoints as
 * child objects or as a list of points, and step the world until it arrives or a limit runs out.
 * They judge the result by where the car stands, its speed and the collisions a counter on the car
 * has recorded.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Tests.Physics;
using Fareway.Platform.Vehicles;
using static Fareway.Platform.Tests.Vehicles.CarKit;

namespace Fareway.Platform.Tests.Vehicles;

public class AiDriverTests
{
    /// <summary>A block of houses with a square road round it, 90 m a side; the route is the road's corners.</summary>
    private static (TestWorld Test, VehicleController Car, AiDriver Driver, ContactCounter Hits) Town(bool loop = false)
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        // The houses stand at 15, 45 and 75 and are 20 m wide, so the block fills 5..85 on both
        // axes. The leg along x = 0 passes 5 m from the walls, the other legs 10 m.
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                PhysicsTestKit.Box(world, $"House{i}{j}", new Vector3(15 + i * 30, 5, 15 + j * 30), new Vector3(20, 10, 20));
            }
        }

        var route = world.Create("Route");
        // The corners are in driving order. The car starts at the origin facing +Z, and the last
        // corner lies 5 m behind it, which closes the round.
        var corners = new[] { new Vector3(0, 0, 95), new Vector3(95, 0, 95), new Vector3(95, 0, -5), new Vector3(0, 0, -5) };
        foreach (var corner in corners)
        {
            world.Create("Waypoint", corner, route);
        }

        var car = Car(world, new Vector3(0, 0, 0));
        var driver = car.Object.Add<AiDriver>();
        driver.Route = route;
        driver.Loop = loop;
        return (test, car, driver, car.Object.Count());
    }

    [Fact]
    public void The_driver_completes_a_closed_route_round_the_town_and_reports_it_once()
    {
        var (test, car, driver, hits) = Town();
        var reports = 0;
        driver.ReachedEnd += _ => reports++;

        Assert.True(test.Host.StepUntil(() => driver.Arrived, 90), $"stuck at waypoint {driver.CurrentWaypoint}, {car.Transform.Position}");
        // Steps on after the arrival, so that a second report or a car that keeps rolling would
        // show.
        test.StepSeconds(3);

        Assert.Equal(1, reports);
        Assert.Equal(1, driver.Laps);
        Assert.True(car.CurrentSpeed < 0.5f, "it stops at the end");
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(0, 0, -5)) < 8, $"ended at {car.Transform.Position}");
        Assert.DoesNotContain(hits.Collisions, c => c.OtherObject.Name.StartsWith("House", StringComparison.Ordinal));
    }

    [Fact]
    public void The_driver_stops_at_the_end_of_a_long_straight_whose_last_waypoints_lie_close_together()
    {
        // A track's route: points every 9 m for 200 m, the last two only 4.5 m apart, as a stop at a zone is planned.
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var points = new List<Vector3>();
        for (var z = 9f; z <= 200f; z += 9f)
        {
            points.Add(new Vector3(0, 0, z));
        }

        // The loop's last point is at z = 198, since 207 is past 200, so the route ends at 202.5.
        var end = points[^1] + new Vector3(0, 0, 4.5f);
        points.Add(end);
        var car = Car(world, Vector3.Zero);
        var driver = car.Object.Add<AiDriver>();
        driver.SetRoute(points);

        Assert.True(test.Host.StepUntil(() => driver.Arrived, 60), $"stuck at waypoint {driver.CurrentWaypoint}, {car.Transform.Position}");
        // The driver may count as arrived while the car still rolls, so the resting place is read
        // only once it has all but stopped.
        Assert.True(test.Host.StepUntil(() => car.CurrentSpeed < 0.1f, 10));

        // It came fast down the straight and still stops by the end, not metres past it.
        Assert.True(car.Transform.Position.Z < end.Z + 1f, $"stopped at {car.Transform.Position.Z:0.0}, the route ends at {end.Z:0.0}");
        Assert.True(car.Transform.Position.Z > end.Z - driver.WaypointRadius - 1f, $"stopped at {car.Transform.Position.Z:0.0}, short of the end at {end.Z:0.0}");
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 30f)]
    [InlineData(true, 50f)]
    public void The_speed_limit_holds_whenever_it_is_on(bool limited, float maxSpeed)
    {
        var (test, car, driver, _) = Town(loop: true);
        driver.SpeedLimitEnabled = limited;
        driver.MaxSpeed = maxSpeed;
        var fastest = 0f;
        for (var i = 0; i < 60 * 65; i++)
        {
            test.Step();
            fastest = MathF.Max(fastest, car.CurrentSpeed);
        }

        Assert.True(driver.Laps >= 1, "it kept lapping");
        if (limited)
        {
            // The lower bound shows that the driver uses the speed it is allowed: with 30 the top
            // speed must lie in 25..31. With the limit off, MaxSpeed 0 must be ignored and the car
            // must pass 55, above both limits tested.
            Assert.InRange(fastest, maxSpeed - 5, maxSpeed + 1);
        }
        else
        {
            Assert.True(fastest > 55, $"fastest {fastest}");
        }
    }

    [Fact]
    public void The_driver_stops_short_of_an_obstacle_and_drives_on_when_it_is_gone()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var blocker = PhysicsTestKit.Box(world, "Parked", new Vector3(0, 1, 60), new Vector3(2, 2, 4));
        var car = Car(world, Vector3.Zero);
        var driver = car.Object.Add<AiDriver>();
        driver.SetRoute([new Vector3(0, 0, 120)]);
        var hits = car.Object.Count();

        test.StepSeconds(12);
        Assert.True(car.CurrentSpeed < 0.5f);
        // The parked box's near face is at z = 58 and the car's nose 2.1 m ahead of its origin, so
        // this is the gap between them.
        Assert.InRange(58 - (car.Transform.Position.Z + 2.1f), 1f, 8f);
        Assert.NotNull(driver.ObstacleAhead);
        Assert.DoesNotContain(hits.Collisions, c => c.OtherObject == blocker);

        world.Destroy(blocker);
        Assert.True(test.Host.StepUntil(() => driver.Arrived, 30));
    }

    /// <summary>
    /// The car faces +Z, so its right is -X. The pavement covers x -11..-3 beside the parked car,
    /// the oncoming car stands at x -6..-4 and z 68..72, and the short route ends 8 m beyond the
    /// parked car's far face at z = 42.
    /// </summary>
    [Theory]
    [InlineData("open road", true)]
    [InlineData("pavement on the right", false)]
    [InlineData("car standing in the other lane", false)]
    [InlineData("route ending just past the blocker", false)]
    public void With_the_option_on_the_driver_passes_a_standing_car_on_the_right_only_where_the_road_allows(string road, bool passes)
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var blocker = PhysicsTestKit.Box(world, "Parked", new Vector3(0, 1, 40), new Vector3(2, 2, 4));
        switch (road)
        {
            case "pavement on the right":
                PhysicsTestKit.Box(world, "Pavement", new Vector3(-7, 0.06f, 40), new Vector3(8, 0.12f, 80));
                break;
            case "car standing in the other lane":
                PhysicsTestKit.Box(world, "Oncoming", new Vector3(-5, 1, 70), new Vector3(2, 2, 4));
                break;
        }

        var car = Car(world, Vector3.Zero);
        var driver = car.Object.Add(new AiDriver { DrivesRoundBlockers = true });
        driver.SetRoute([new Vector3(0, 0, road == "route ending just past the blocker" ? 50 : 120)]);
        var hits = car.Object.Count();
        var rightmost = 0f;
        for (var i = 0; i < 60 * 30 && !driver.Arrived; i++)
        {
            test.Step();
            // The smallest X is the furthest right.
            rightmost = MathF.Min(rightmost, car.Transform.Position.X);
        }

        Assert.DoesNotContain(hits.Collisions, c => c.OtherObject == blocker || c.OtherObject.Name is "Pavement" or "Oncoming");
        if (passes)
        {
            Assert.True(driver.Arrived, $"stuck at {car.Transform.Position}");
            Assert.Equal(1, driver.Overtakes);
            // The half widths, 1 and 0.9 m, need at least 1.9 m between centres to clear; the
            // range asks for a wider swing, and the next check for a return to the lane.
            Assert.InRange(rightmost, -6.5f, -3.5f);
            Assert.InRange(car.Transform.Position.X, -1f, 1f);
        }
        else
        {
            Assert.False(driver.Arrived);
            Assert.Equal(0, driver.Overtakes);
            Assert.True(car.CurrentSpeed < 0.5f);
            Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);
            Assert.True(car.Transform.Position.Z < 36, $"it stands at {car.Transform.Position}");
        }
    }

    [Fact]
    public void Road_graph_routes_take_the_shortest_way_and_respect_one_way_lanes()
    {
        // 0 - 1 - 2
        // |   |   |
        // 3 - 4 - 5   (1 -> 4 is one way)
        var roads = new RoadGraph();
        for (var i = 0; i < 6; i++)
        {
            // A grid of 50 m with three nodes to a row: node 4 lies at (50, 0, 50).
            roads.AddNode(new Vector3(i % 3 * 50, 0, i / 3 * 50));
        }

        roads.AddRoad(0, 1);
        roads.AddRoad(1, 2);
        roads.AddRoad(3, 4);
        roads.AddRoad(4, 5);
        roads.AddRoad(0, 3);
        roads.AddRoad(2, 5);
        roads.AddLane(1, 4);

        Assert.Equal([1, 4], roads.FindPath(1, 4));
        // The lane from 1 may not be driven back, so the path goes round. By 3 and 0 or by 5 and 2
        // it is 150 m either way; the check expects the first, so it also depends on how FindPath
        // settles a tie.
        Assert.Equal([4, 3, 0, 1], roads.FindPath(4, 1));
        // Three paths of equal length lead from 0 to 5, so only the number of roads is checked,
        // one less than the number of nodes.
        Assert.Equal(3, roads.FindPath(0, 5)!.Count - 1);

        // The route begins at the node nearest the start, not at the start itself, and adds the
        // exact goal after the node nearest to it, node 5 at (100, 0, 50).
        var route = roads.Route(new Vector3(2, 0, 1), new Vector3(100, 0, 60));
        Assert.Equal(new Vector3(0, 0, 0), route[0]);
        Assert.Equal(new Vector3(100, 0, 50), route[^2]);
        Assert.Equal(new Vector3(100, 0, 60), route[^1]);

        var island = roads.AddNode(new Vector3(500, 0, 500));
        Assert.Null(roads.FindPath(0, island));
        // With no way through, FindPath gives null but Route gives an empty list.
        Assert.Empty(roads.Route(Vector3.Zero, new Vector3(500, 0, 500)));
    }
}
