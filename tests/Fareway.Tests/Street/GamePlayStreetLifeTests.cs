/*
 * Checks the district's cars and walkers through the built scene and, for the loops alone, through
 * StreetLoops without a scene. Load fills the store, loads "GamePlay" and returns before any frame
 * has run; Movers then lists the trafficNew components, stood-down ones included. Tests about
 * fares recompute the level's lanes from the same plan and seed as the scene and compare them with
 * what GiveWayToFare has switched off. DistanceToLane supplies the measure for that comparison.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Scenes;
using Fareway.Scenes.City;
using Fareway.Street;

namespace Fareway.Tests.Street;

/// <summary>The traffic and walkers of the "GamePlay" district: how many, where, and that they keep going.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GamePlayStreetLifeTests
{
    /// <summary>
    /// Level and density are read while the scene is built, so both go into the store before
    /// LoadNow. A null density leaves the key unwritten and the default in force.
    /// </summary>
    private static GameWorld Load(int level, int? density = null)
    {
        var game = new GameWorld();
        GameScenes.Register(game.World);
        game.World.Store.WriteInt("Level", level);
        game.World.Store.WriteString("ModeSelected", "Pick");
        if (density is { } d)
        {
            StreetDensity.Write(game.World.Store, d);
        }

        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.GamePlay)!);
        return game;
    }

    /// <summary>
    /// Inactive movers are included because those in the fare's way are deactivated, not removed;
    /// without them the counts would change with the level.
    /// </summary>
    private static List<trafficNew> Movers(GameWorld game) => game.World.FindComponents<trafficNew>(includeInactive: true);

    /// <summary>
    /// The default is 25 cars and 50 walkers. High doubles both, and Low halves them: 12.5 cars
    /// come out as 12.
    /// </summary>
    [Theory]
    [InlineData(null, 25, 50)]
    [InlineData(StreetDensity.Low, 12, 25)]
    [InlineData(StreetDensity.High, 50, 100)]
    public void The_saved_density_scales_the_districts_cars_and_walkers(int? density, int cars, int walkers)
    {
        var game = Load(0, density);

        var movers = Movers(game);
        Assert.Equal(cars, movers.Count(m => m.IsVehicle && m.Object.Tag == "carcolide"));
        Assert.Equal(walkers, movers.Count(m => m.IsWalker && m.walkMan && m.Object.Tag == "Human"));
    }

    [Theory]
    [InlineData(0, false)] // along the district's edge, where no block's loop drives
    [InlineData(5, true)]
    [InlineData(9, true)]
    public void Street_life_keeps_moving_for_a_minute_with_no_junction_locked_and_none_on_the_fares_route(int level, bool someStandDown)
    {
        var game = Load(level);
        // One frame runs before the active movers are read.
        game.Step();
        var city = new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed);
        var lanes = StreetLoops.FareLanes(city, CityBuilder.RoadGraphOf(city), GamePlayLevels.Plans[level]);
        var giveWay = game.World.FindComponent<GiveWayToFare>()!;
        var all = giveWay.movers.Select(o => o.Get<trafficNew>()!).ToList();
        var active = all.Where(m => m.Object.ActiveInHierarchy).ToList();
        Assert.NotEmpty(active);
        // The inactive movers must be exactly as many as the level's inTheWay list holds, so
        // nothing else may have switched one off.
        Assert.Equal(all.Count - giveWay.inTheWay[level].Count, active.Count);
        Assert.Equal(someStandDown, giveWay.inTheWay[level].Count > 0);
        foreach (var mover in active.Where(m => m.IsVehicle))
        {
            // A car's waypoints lie on lanes no fare of this level drives.
            var nearest = lanes.Min(l => DistanceToLane(mover.Transform.Position, l));
            // A car driving along one of these lanes would measure close to zero, so 1.5 m tells
            // the fare's lanes from the others.
            Assert.True(nearest > 1.5f, $"{mover.Object.Name} is on the fare's route");
        }

        // Every mover gets round a good part of its loop in a minute: nothing waits at a junction for good.
        var travelled = active.ToDictionary(m => m, _ => 0f);
        var last = active.ToDictionary(m => m, m => m.Transform.Position);
        for (var second = 0; second < 60; second++)
        {
            // Distance is summed from one sample a second. A corner cut between two samples only
            // shortens the sum, so the limits below err on the strict side.
            game.StepSeconds(1);
            foreach (var m in active)
            {
                travelled[m] += Vector3.Distance(last[m], m.Transform.Position);
                last[m] = m.Transform.Position;
            }
        }

        foreach (var m in active)
        {
            // Over 60 seconds this asks for an average above 2.5 m/s from a car and 0.5 m/s from a
            // walker, which leaves room for waits at junctions.
            Assert.True(travelled[m] > (m.IsVehicle ? 150 : 30), $"{m.Object.Name} travelled only {travelled[m]:0} m");
        }

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Walkers_out_of_the_cameras_view_keep_their_pose_those_near_in_front_are_posed_every_frame_and_far_ones_are_not_drawn()
    {
        var game = Load(4, StreetDensity.High);
        game.StepSeconds(3);
        var camera = game.World.TryGetSystem<Fareway.Platform.Rendering.RenderScene>()!.MainCamera!;
        // Eye and forward are read once, while the walkers go on moving for three more frames; the
        // margins in the checks below absorb small shifts.
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var rigs = Movers(game).Where(m => m.walkMan && m.Object.ActiveInHierarchy).Select(m => m.Object.Get<Fareway.Platform.Animation.HumanoidRig>()!).ToList();

        for (var frame = 0; frame < 3; frame++)
        {
            game.Step();
            var detail = game.World.FindComponent<WalkerDetail>()!;
            foreach (var rig in rigs)
            {
                var to = rig.Transform.Position - eye;
                var drawn = rig.Object.GetAllInChildren<Fareway.Platform.Rendering.MeshRenderer>().Select(r => r.Enabled).Distinct().ToList();
                // A walker's renderers are switched together: a mix of drawn and hidden parts
                // would give two distinct values here.
                Assert.Single(drawn);
                // Between the two limits either state is right, because hysteresis makes it depend
                // on whether the walker was drawn before. That band, widened by a metre on both
                // sides, is not checked.
                if (to.Length() > detail.drawDistance + 1)
                {
                    Assert.False(drawn[0], $"{rig.Object.Name} {to.Length():0} m away is drawn");
                    Assert.True(rig.PoseFrozen);
                }
                else if (to.Length() < detail.drawDistance - detail.drawHysteresis - 1)
                {
                    Assert.True(drawn[0], $"{rig.Object.Name} {to.Length():0} m away is not drawn");
                }

                // The dot product is the distance along the view direction, so below -5 means over
                // five metres behind the camera. The other branch takes walkers within about 18
                // degrees of straight ahead, whose cosine is 0.95. Those between are left
                // unchecked, as they may be near the edge of the view.
                if (Vector3.Dot(to, forward) < -5)
                {
                    Assert.True(rig.PoseFrozen, $"{rig.Object.Name} behind the camera is posed");
                }
                else if (to.Length() < 35 && Vector3.Dot(Vector3.Normalize(to), forward) > 0.95f)
                {
                    Assert.False(rig.PoseFrozen, $"{rig.Object.Name} in front is not posed");
                }
            }
        }

        Assert.Contains(rigs, r => r.PoseFrozen);
        Assert.Contains(rigs, r => !r.PoseFrozen);
        // Some walkers must be hidden but not all, or one of the distance branches above would
        // have had nothing to test.
        Assert.InRange(game.World.FindComponent<WalkerDetail>()!.HiddenCount, 1, rigs.Count - 1);
    }

    [Fact]
    public void A_scene_naming_its_levels_lanes_gets_street_life_that_stands_down_on_them()
    {
        var game = new GameWorld();
        StreetLife? life = null;
        var lanes = new HashSet<DirectedStreet> { new((1, 1), (1, 2)) };
        game.World.Store.WriteInt("Level", 1);
        game.LoadScene(9, "Street test", world =>
        {
            var city = CityBuilder.Build(world, new CityPlan(3, 3, 5), new Fareway.Scenes.Kit.Palette());
            // The list is indexed by level: level 0 has no lanes to clear, and level 1, the one
            // stored above, has the single lane.
            life = StreetLifeBuilder.Build(world, city, [new HashSet<DirectedStreet>(), lanes]);
        });
        game.Step();

        // Block (1, 1)'s loop drives north from (1, 1) to (1, 2); only its cars stand down on level 1.
        Assert.All(life!.Cars, car => Assert.Equal(car.Route[0].Transform.Parent!.Object.Name != "Car loop " + life.CarLoops.Single(l => l.Block == (1, 1)).Index, car.Object.ActiveInHierarchy));
        // Cars that stand down still belong to the list, so the total stays the same on every
        // level.
        Assert.Equal(StreetLifeBuilder.DistrictCars, life.Cars.Count);
    }

    public static TheoryData<int> Levels() => [.. Enumerable.Range(0, GamePlayLevels.Plans.Length)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_the_autopilot_with_the_streets_at_their_busiest(int level)
    {
        var game = new GameWorld();
        GameScenes.Register(game.World);
        game.World.Store.WriteInt("Level", level);
        game.World.Store.WriteString("ModeSelected", "Pick");
        game.World.Store.WriteInt("PickLevelPassed", level);
        StreetDensity.Write(game.World.Store, StreetDensity.High);
        var state = game.World.GetSystem<Fareway.Mission.AutoplayState>();
        // Switched on before the scene loads, and the same state object is watched afterwards for
        // the outcome.
        state.Enabled = true;
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.GamePlay)!);

        // The result of the wait is not needed: running out of time leaves Outcome null, which
        // fails the comparison with Won.
        game.StepUntil(() => state.Outcome is not null, 240);

        Assert.Equal(Fareway.Mission.AutoplayOutcome.Won, state.Outcome);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Car_loops_keep_left_turn_left_share_no_lane_and_avoid_the_road_works()
    {
        var plan = new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed);
        var loops = StreetLoops.CarLoops(plan, GamePlayHazards.ClosedLanes);

        var lanes = loops.SelectMany(l => l.Lanes).ToList();
        Assert.Equal(lanes.Count, lanes.Distinct().Count());
        Assert.DoesNotContain(lanes, GamePlayHazards.ClosedLanes.Contains);
        // Each closed lane costs one block its loop, which holds as long as no two closed lanes
        // belong to the same block's loop.
        Assert.Equal(plan.Blocks.Count - GamePlayHazards.ClosedLanes.Count, loops.Count);
        foreach (var loop in loops)
        {
            for (var i = 0; i < loop.Points.Count; i++)
            {
                var a = loop.Points[i];
                var b = loop.Points[(i + 1) % loop.Points.Count];
                var c = loop.Points[(i + 2) % loop.Points.Count];
                // Heading +Z the driver's left is +X: a left turn from ab into bc has a cross product pointing up.
                var turn = Vector3.Cross(b - a, c - b).Y;
                // Going +Z and then +X gives a Y of +1, a left turn; +Z and then -X gives -1 and
                // fails. Points in a straight line give 0, which the tolerance lets through.
                Assert.True(turn >= -1e-3f, $"loop {loop.Index} turns right at point {(i + 1) % loop.Points.Count}");
            }
        }
    }

    [Fact]
    public void The_same_seed_puts_the_same_people_and_cars_in_the_same_places()
    {
        var first = Load(3);
        first.StepSeconds(5);
        var a = Movers(first).Select(m => (m.Object.Name, m.Transform.Position)).ToList();
        var second = Load(3);
        second.StepSeconds(5);
        var b = Movers(second).Select(m => (m.Object.Name, m.Transform.Position)).ToList();

        // Names and positions are compared in list order and without tolerance, so a change in
        // creation order or in the use of random numbers shows up too.
        Assert.Equal(a, b);
    }

    /// <summary>
    /// Projects the point onto the lane and measures to the nearest place on its middle part.
    /// </summary>
    private static float DistanceToLane(Vector3 p, DirectedStreet lane)
    {
        var from = CityPlan.LanePoint(lane.From, lane.To, 0);
        var to = CityPlan.LanePoint(lane.From, lane.To, 1);
        var along = to - from;
        // Leaves out 15 % at each end, where lanes meet at the intersections, so a car on a
        // crossing street does not count as being on this lane. On a 100 m lane, a car 5 m from
        // the start has t = 0.05, is measured to t = 0.15 and so comes out at least 10 m away.
        var t = Math.Clamp(Vector3.Dot(p - from, along) / along.LengthSquared(), 0.15f, 0.85f);
        return Vector3.Distance(p with { Y = 0 }, from + along * t);
    }
}
