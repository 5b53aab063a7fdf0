using System.Numerics;
using Fareway.City;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Tests.City;

/// <summary>The route line on a small city: drawn along the lanes to the target, planned again when the car strays or the target changes, gone when there is none.</summary>
[Collection(GameStaticsCollection.Name)]
public class RouteLineTests
{
    private static readonly CityPlan Plan = new(3, 3, 5);

    // The car on the lane of the street from (0, 0) to (1, 0), a fifth of the way along, heading east.
    private static readonly StreetSpot Start = new((0, 0), (1, 0), 0.2f);

    private sealed class Rig
    {
        public Rig()
        {
            Game = new GameWorld();
            Car = Game.World.Create("Taxi");
            Place(Start.Lane, Start.Heading);
            Line = Game.World.Create("HUD").Add(new RouteLine { roads = CityLanes.Graph(Plan), car = Car });
            Game.Step();
        }

        public GameWorld Game { get; }

        public SceneObject Car { get; }

        public RouteLine Line { get; }

        public Mesh Ribbon => Game.World.Find("Route line")!.Get<MeshRenderer>()!.Mesh!;

        public void Place(Vector3 position, Vector3 heading)
        {
            Car.Transform.Position = position;
            Car.Transform.Rotation = MathUtil.LookRotation(heading, Vector3.UnitY);
        }
    }

    [Fact]
    public void The_line_follows_the_lanes_from_the_car_to_the_target()
    {
        var rig = new Rig();
        var target = new StreetSpot((2, 1), (2, 2), 0.5f);
        rig.Line.RouteTo(target.Lane, target.Heading);
        rig.Game.Step();

        Assert.True(rig.Line.IsShown);
        var path = rig.Line.Path;
        Assert.Equal(Start.Lane, path[0]);
        Assert.True(Vector3.Distance(target.Lane, path[^1]) < 0.01f);
        var roads = CityLanes.Graph(Plan);
        // Between the car and the target every point is a node of the graph and every step one of its lanes.
        for (var i = 1; i < path.Count - 1; i++)
        {
            var node = Enumerable.Range(0, roads.NodeCount).Single(n => roads[n] == path[i]);
            if (i + 1 < path.Count - 1)
            {
                Assert.Contains(roads.LanesFrom(node), lane => roads[lane.To] == path[i + 1]);
            }
        }

        // A shortest drive: never west of the car nor past the target, on the left-hand lanes (east of a street heading north).
        Assert.All(path, p => Assert.True(p.X <= 103 && p.Z <= 75, $"{p} is off the shortest way"));
        Assert.InRange(rig.Line.Length, 150, 180);
        // The ribbon lies on the road, a little above it.
        Assert.All(rig.Ribbon.Positions.ToArray(), p => Assert.Equal(rig.Line.lift, p.Y, 3));
    }

    [Fact]
    public void The_line_is_planned_again_when_the_car_leaves_it_and_only_then()
    {
        var rig = new Rig();
        // Straight on along the bottom street, over two crossings.
        var target = new StreetSpot((2, 0), (3, 0), 0.5f);
        rig.Line.RouteTo(target.Lane, target.Heading);
        rig.Game.Step();
        var plans = rig.Line.Plans;

        // Driving along the way shortens the line behind the car but plans nothing new.
        var version = rig.Ribbon.Version;
        for (var t = 0.25f; t <= 0.9f; t += 0.05f)
        {
            rig.Place(new StreetSpot((0, 0), (1, 0), t).Lane, Vector3.UnitX);
            rig.Game.Step(3);
        }

        rig.Place(CityPlan.LanePoint((1, 0), (2, 0), 0.3f), Vector3.UnitX);
        rig.Game.Step(3);
        Assert.Equal(plans, rig.Line.Plans);
        Assert.True(rig.Line.Progress > 0);
        Assert.NotEqual(version, rig.Ribbon.Version);

        // Turning north at (1, 0) instead of going on: off the way, so it is planned from there.
        rig.Place(CityPlan.LanePoint((1, 0), (1, 1), 0.4f), Vector3.UnitZ);
        rig.Game.Step(30);
        Assert.Equal(plans + 1, rig.Line.Plans);
        Assert.True(Vector3.Distance(rig.Car.Transform.Position, rig.Line.Path[0]) < 0.01f);
        Assert.True(rig.Line.Path[1].Z > rig.Car.Transform.Position.Z, "the new way goes on the way the car faces");
    }

    [Fact]
    public void Turning_round_on_the_way_plans_it_again()
    {
        var rig = new Rig();
        var target = new StreetSpot((2, 0), (3, 0), 0.5f);
        rig.Line.RouteTo(target.Lane, target.Heading);
        rig.Game.Step();
        var plans = rig.Line.Plans;
        // Facing west on the same spot: still near the line, but driving against it.
        rig.Place(Start.Lane, -Vector3.UnitX);
        rig.Game.Step(120);
        Assert.Equal(plans + 1, rig.Line.Plans);
        Assert.True(rig.Line.Length > 150, "the way now turns round the block");
    }

    [Fact]
    public void The_line_follows_a_target_object_and_goes_with_it()
    {
        var rig = new Rig();
        var zone = rig.Game.World.Create("Pick zone");
        zone.Transform.Position = CityPlan.LanePoint((1, 1), (1, 2), 0.5f);
        rig.Line.RouteTo(zone);
        rig.Game.Step(2);
        Assert.True(rig.Line.IsShown);
        var plans = rig.Line.Plans;

        zone.Transform.Position = CityPlan.LanePoint((2, 2), (2, 3), 0.5f);
        rig.Game.Step(30);
        Assert.Equal(plans + 1, rig.Line.Plans);
        Assert.True(Vector3.Distance(zone.Transform.Position, rig.Line.Path[^1]) < 0.5f);

        zone.SetActive(false);
        rig.Game.Step();
        Assert.False(rig.Line.IsShown);
        Assert.Empty(rig.Line.Path);

        rig.Line.RouteTo(CityPlan.LanePoint((0, 1), (0, 2), 0.5f));
        rig.Game.Step();
        Assert.True(rig.Line.IsShown);
        rig.Line.Clear();
        rig.Game.Step(10);
        Assert.False(rig.Line.IsShown);
        Assert.Equal(0, rig.Line.Length);
    }

    [Fact]
    public void The_map_dots_mark_the_way_and_hide_with_it()
    {
        var rig = new Rig();
        var canvas = Ui.Canvas(rig.Game.World, "HUD canvas");
        var map = Ui.Panel(canvas.Object, "Map");
        map.Layout.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(200, 200));
        var miniMap = map.Object.Add(new MiniMap { map = map.Layout, WorldMin = new Vector2(-10, -10), WorldMax = new Vector2(160, 160) });
        var dots = Enumerable.Range(0, 12).Select(i => Ui.Panel(map.Object, $"Route dot {i}").Layout).ToList();
        rig.Line.miniMap = miniMap;
        rig.Line.mapDots = dots;
        rig.Line.RouteTo(CityPlan.LanePoint((2, 1), (2, 2), 0.5f));
        rig.Game.Step();
        var shown = dots.Count(d => d.Object.ActiveSelf);
        Assert.InRange(shown, 3, 5);
        rig.Line.Clear();
        Assert.All(dots, d => Assert.False(d.Object.ActiveSelf));
    }

    [Fact]
    public void Following_the_way_allocates_nothing()
    {
        var rig = new Rig();
        rig.Line.RouteTo(CityPlan.LanePoint((2, 2), (2, 3), 0.5f));
        rig.Game.Step();
        var lane = new List<Vector3>();
        for (var t = 0.2f; t < 0.95f; t += 0.01f)
        {
            lane.Add(new StreetSpot((0, 0), (1, 0), t).Lane);
        }

        // Once round to warm every path up, then measured.
        rig.Place(lane[0], Vector3.UnitX);
        rig.Game.Step(2);
        rig.Place(CityPlan.LanePoint((1, 2), (1, 1), 0.5f), -Vector3.UnitZ);
        rig.Game.Step(30);
        rig.Place(lane[0], Vector3.UnitX);
        rig.Game.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in lane)
        {
            rig.Place(p, Vector3.UnitX);
            rig.Game.Step();
        }

        // Straying plans it again, which allocates nothing either.
        var plans = rig.Line.Plans;
        rig.Place(CityPlan.LanePoint((0, 2), (0, 1), 0.5f), -Vector3.UnitZ);
        rig.Game.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(plans + 1, rig.Line.Plans);
    }
}
