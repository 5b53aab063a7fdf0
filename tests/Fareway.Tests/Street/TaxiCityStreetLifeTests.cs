/*
 * Loads the taxi city into a new game world for each test case and checks the cars and walkers
 * found there. Load puts the mode, level and density into the store before it loads the scene,
 * because the street life is built from them. The layout tests then look at the movers' routes and
 * positions after one step at most. The endurance test steps through a minute of game time, and
 * the autopilot tests hand the world to Run, which plays until there is an outcome and returns it
 * as text together with what the taxi hit.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Scenes;
using Fareway.Scenes.City;
using Fareway.Street;

namespace Fareway.Tests.Street;

/// <summary>The taxi city's street life: how much there is, where it goes, and that every job is still won with it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TaxiCityStreetLifeTests
{
    /// <summary>
    /// Settings have to be in place before LoadNow, the autopilot switch included. Mode 1 plays the
    /// job numbered by level, mode 0 the free ride.
    /// </summary>
    private static GameWorld Load(int mode, int level, int? density = null, bool autoplay = false, ulong seed = 0)
    {
        var game = new GameWorld(seed);
        GameScenes.Register(game.World);
        game.World.Input.ScreenSize = new Vector2(1280, 720);
        game.World.Store.WriteInt("Mode", mode);
        game.World.Store.WriteInt("Level", level);
        game.World.Store.WriteString("ModeSelected", "Taxi");
        // With no density given nothing is written, so the city is built with its default amount
        // of traffic.
        if (density is { } d)
        {
            StreetDensity.Write(game.World.Store, d);
        }

        game.World.GetSystem<AutoplayState>().Enabled = autoplay;
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.CityTaxi)!);
        return game;
    }

    /// <summary>Who the car hit, for a lost run's message.</summary>
    private sealed class Witness : Behaviour, ICollisionListener
    {
        public List<string> Hits { get; } = [];

        void ICollisionListener.OnCollisionBegan(Collision collision)
        {
            // A contact with any other tag is left out, so it cannot spoil the text that Run
            // returns.
            if (collision.OtherObject.Tag is "carcolide" or "Human" or "Crash")
            {
                var o = collision.OtherObject.Transform;
                Hits.Add($"{collision.OtherObject.Name} at {World.Time.Now:0.0} s, {o.Position} facing {o.Forward}, taxi at {Transform.Position} facing {Transform.Forward} speed {Object.Get<RigidBody>()!.Velocity.Length():0.0}");
            }
        }
    }

    /// <summary>
    /// Gives the outcome, a colon and a space, then the hits. A win without a recorded hit reads
    /// exactly "Won: ". A run still going when the seconds are up has a null outcome, so its text
    /// starts with the colon and fails the same comparison.
    /// </summary>
    private static string Run(GameWorld game, double seconds)
    {
        // Inactive player cars get a witness as well, so hits are noted whichever of them is
        // driven. ToList matters: a lazy query would run again at the return and add new witnesses
        // with empty lists.
        var witnesses = game.World.FindComponents<PlayerController>(includeInactive: true).Select(p => p.Object.Add<Witness>()).ToList();
        var state = game.World.GetSystem<AutoplayState>();
        game.StepUntil(() => state.Outcome is not null, seconds);
        return $"{state.Outcome}: {string.Join("; ", witnesses.SelectMany(w => w.Hits))}";
    }

    private static List<trafficNew> Movers(GameWorld game) => game.World.FindComponents<trafficNew>(includeInactive: true);

    /// <summary>
    /// No saved density must give the plain constants, Low half of them and High twice. The halves
    /// use integer division, so an odd constant rounds down.
    /// </summary>
    [Theory]
    [InlineData(null, TaxiCityStreetLife.Cars, TaxiCityStreetLife.Walkers)]
    [InlineData(StreetDensity.Low, TaxiCityStreetLife.Cars / 2, TaxiCityStreetLife.Walkers / 2)]
    [InlineData(StreetDensity.High, TaxiCityStreetLife.Cars * 2, TaxiCityStreetLife.Walkers * 2)]
    public void The_saved_density_scales_the_citys_cars_and_walkers(int? density, int cars, int walkers)
    {
        var game = Load(1, 1, density);

        var movers = Movers(game);
        Assert.Equal(cars, movers.Count(m => m.IsVehicle && m.Object.Tag == "carcolide"));
        Assert.Equal(walkers, movers.Count(m => m.IsWalker && m.walkMan && m.Object.Tag == "Human"));
    }

    [Fact]
    public void Traffic_crosses_the_bridges_and_walkers_walk_their_footways_but_nobody_walks_on_the_water()
    {
        var plan = CityTaxiMap.Plan();
        var layout = CityTaxiMap.Layout;
        var game = Load(1, 1);
        game.Step();
        var life = game.World.FindComponent<GiveWayToFare>()!;
        Assert.NotNull(life);
        var cars = Movers(game).Where(m => m.IsVehicle).ToList();
        var walkers = Movers(game).Where(m => m.IsWalker).ToList();

        var bridges = CityLanes.Streets(plan).Where(s => plan.IsBridge(s.From, s.To)).ToList();
        Assert.NotEmpty(bridges);
        // Here t is the distance along the street from its first node and across the distance from
        // its centre line. Half a road width is cut off at both ends, so the junctions do not
        // count as bridge. The halfWidth sets the strip: half the road for cars, more to take in
        // the footways.
        bool OnBridge(Vector3 p, float halfWidth) => bridges.Any(b =>
        {
            var a = CityPlan.Node(b.From.X, b.From.Z);
            var c = CityPlan.Node(b.To.X, b.To.Z);
            var along = Vector3.Normalize(c - a);
            var t = Vector3.Dot(p - a, along);
            var across = MathF.Abs(Vector3.Dot(p - a, CityPlan.LeftOf(along)));
            return t > CityPlan.RoadWidth / 2 && t < CityPlan.Pitch - CityPlan.RoadWidth / 2 && across < halfWidth;
        });
        bool InWater(Vector3 p) => layout.Water.Any(w => MathF.Abs(p.X - w.Centre.X) < w.Size.X / 2 && MathF.Abs(p.Z - w.Centre.Z) < w.Size.Z / 2);

        // Waypoints over water are on a bridge: its lanes for cars, its footways for walkers.
        var carPoints = cars.SelectMany(c => c.Route).Select(w => w.Transform.Position).ToList();
        Assert.Contains(carPoints, p => OnBridge(p, CityPlan.RoadWidth / 2));
        Assert.All(carPoints.Where(InWater), p => Assert.True(OnBridge(p, CityPlan.RoadWidth / 2), $"a car's waypoint {p} is in the water"));
        var walkPoints = new List<Vector3>();
        // Walkers sharing a route would only repeat the same samples.
        foreach (var route in walkers.Select(w => w.Route).Distinct())
        {
            for (var i = 0; i < route.Count; i++)
            {
                var a = route[i].Transform.Position;
                var b = route[(i + 1) % route.Count].Transform.Position;
                // A straight walk between two dry waypoints could still cross water, so each leg
                // is sampled about fifty times. If rounding ends the loop just short of t = 1,
                // nothing is lost: the next leg starts at that point.
                for (var t = 0f; t <= 1; t += 0.02f)
                {
                    walkPoints.Add(Vector3.Lerp(a, b, t));
                }
            }
        }

        Assert.Contains(walkPoints, p => OnBridge(p, CityPlan.RoadWidth / 2 + 1.8f));
        Assert.All(walkPoints.Where(InWater), p =>
        {
            // Over water a walker must keep to a band beside the road. This check sets its outer
            // limit, 1.8 - 0.3 = 1.5 m beyond the road's edge, and the next one its inner limit of
            // 0.3 m.
            Assert.True(OnBridge(p, CityPlan.RoadWidth / 2 + 1.8f - 0.3f), $"a walker's path at {p} is in the water");
            Assert.False(OnBridge(p, CityPlan.RoadWidth / 2 + 0.3f), $"a walker's path at {p} is on a bridge's road");
        });
    }

    [Fact]
    public void No_car_stands_where_a_taxi_appears_and_a_jobs_drive_has_no_traffic_on_its_lanes()
    {
        var layout = CityTaxiMap.Layout;
        var plan = CityTaxiMap.Plan();
        var game = Load(1, 4, StreetDensity.High);
        game.Step();

        var cars = Movers(game).Where(m => m.IsVehicle).ToList();
        foreach (var start in TaxiCityStreetLife.TaxiStarts(layout))
        {
            Assert.DoesNotContain(cars, c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), new Vector2(start.X, start.Z)) < StreetLifeBuilder.CarStartClearance - 0.5f);
        }

        var giveWay = game.World.FindComponent<GiveWayToFare>()!;
        Assert.InRange(giveWay.StartSeen, 0, layout.StartingPoints.Count - 1);
        // The lanes lie in one flat list, level by level, with an entry for each starting point.
        // With three starting points, level 4 and start 2 would be entry 4 * 3 + 2 = 14.
        var lanes = TaxiCityStreetLife.LanesByStart(plan, layout)[4 * layout.StartingPoints.Count + giveWay.StartSeen];
        Assert.NotEmpty(lanes);
        var active = cars.Where(c => c.Object.ActiveInHierarchy).ToList();
        // Some cars must have been switched off and at least one must remain, or the loop below
        // would check nothing.
        Assert.InRange(active.Count, 1, cars.Count - 1);
        foreach (var car in active)
        {
            // A waypoint counts against a car only when it is on the lane and nearer to its middle
            // than half a pitch less 6 m. Waypoints close to either end of the street are thus
            // allowed.
            Assert.DoesNotContain(car.Route, w => lanes.Any(l => Vector3.Distance(w.Transform.Position with { Y = 0 }, CityPlan.LanePoint(l.From, l.To, 0.5f)) < CityPlan.Pitch / 2 - 6f && OnLane(w.Transform.Position, l)));
        }

        // Splits the offset from the lane's start into a part along the lane and a rest across it.
        // The point is on the lane if the first is within one pitch and the second under a metre.
        // Height is ignored.
        static bool OnLane(Vector3 p, DirectedStreet l)
        {
            var a = CityPlan.LanePoint(l.From, l.To, 0);
            var b = CityPlan.LanePoint(l.From, l.To, 1);
            var along = Vector3.Normalize(b - a);
            var off = p with { Y = 0 } - a;
            var t = Vector3.Dot(off, along);
            return t > 0 && t < CityPlan.Pitch && (off - along * t).Length() < 1f;
        }
    }

    [Fact]
    public void The_citys_traffic_and_walkers_keep_moving_for_a_minute_with_no_junction_locked()
    {
        var game = Load(1, 9);
        game.Step();
        var active = Movers(game).Where(m => m.Object.ActiveInHierarchy).ToList();
        // Adds up the distance of each second instead of comparing start and end, because a mover
        // on a loop may finish where it began.
        var travelled = active.ToDictionary(m => m, _ => 0f);
        var last = active.ToDictionary(m => m, m => m.Transform.Position);
        for (var second = 0; second < 60; second++)
        {
            game.StepSeconds(1);
            foreach (var m in active)
            {
                travelled[m] += Vector3.Distance(last[m], m.Transform.Position);
                last[m] = m.Transform.Position;
            }
        }

        // Over 60 s this asks for an average above 2.5 m/s from a car and 0.5 m/s from a walker.
        // Each mover is judged alone, so one locked junction cannot hide behind the others'
        // distance.
        Assert.All(active, m => Assert.True(travelled[m] > (m.IsVehicle ? 150 : 30), $"{m.Object.Name} travelled only {travelled[m]:0} m"));
        Assert.Empty(game.Errors);
    }

    public static TheoryData<int> Jobs() => [.. Enumerable.Range(1, 15)];

    [Theory]
    [MemberData(nameof(Jobs))]
    public void Every_job_is_won_by_the_autopilot_with_the_traffic_on(int level)
    {
        var game = Load(1, level, autoplay: true);
        var outcome = Run(game, 900);
        Assert.True(outcome == "Won: ", outcome);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(14)]
    public void Busy_jobs_are_won_by_the_autopilot_with_the_traffic_at_its_busiest(int level)
    {
        var game = Load(1, level, StreetDensity.High, autoplay: true);
        var outcome = Run(game, 900);
        Assert.True(outcome == "Won: ", outcome);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, StreetDensity.High)]
    [InlineData(2, StreetDensity.High)]
    public void The_free_ride_is_served_with_the_traffic_on(ulong seed, int? density)
    {
        var game = Load(0, 1, density, autoplay: true, seed: seed);
        var outcome = Run(game, 900);
        Assert.True(outcome == "Won: ", outcome);
        // Winning alone would not show that the traffic took notice of the taxi, so its starting
        // point must have been recognised too.
        Assert.True(game.World.FindComponent<GiveWayToFare>()!.StartSeen >= 0);
    }
}
