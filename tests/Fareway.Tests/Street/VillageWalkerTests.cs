/*
 * Checks walkers on uneven ground: a single mover on a tilted plane, the walking loops planned for
 * the off-road map, and the villagers built on that map. The mover heads for its waypoints while
 * FollowGround keeps its height on the ground function it was given. Planning needs the houses and
 * the stops, so the tests gather the houses first by building the villages in a world of their
 * own. Runs that are compared with each other get a new world each, which leaves the seed as the
 * only difference.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Scenes.Kit;
using Fareway.Scenes.Offroad;
using Fareway.Street;
using Fareway.Terrain;
using Fareway.Tests.Terrain;

namespace Fareway.Tests.Street;

/// <summary>The villagers of the off-road map: their feet on sloped ground, their paths clear of roads, stops, houses and water, and the same villagers from the same seed.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class VillageWalkerTests
{
    /// <summary>
    /// A tilted plane in place of a map. At the corners used below it gives 3.0 at (0, 0), 5.5 at
    /// (10, 0), 4.3 at (10, 10) and 1.8 at (0, 10), a range of 3.7 m.
    /// </summary>
    private static float Slope(float x, float z) => 3f + 0.25f * x - 0.12f * z;

    [Fact]
    public void A_walker_on_a_slope_keeps_its_feet_on_the_ground_all_round_its_loop()
    {
        var street = new StreetFixture();
        var corners = new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0), new Vector3(0, 0, 0) };
        var walker = street.Mover(2.2f, walkMan: true, tag: "Human", at: new Vector3(0, Slope(0, 0), 0), route: street.Route([.. corners.Select(c => c with { Y = Slope(c.X, c.Z) })]), speed: 1.5f);
        walker.Object.Add(new FollowGround { groundHeight = Slope });

        var lowest = float.PositiveInfinity;
        var highest = float.NegativeInfinity;
        var worst = 0f;
        var laps = 0;
        var last = walker.currentWayPoint;
        // The condition never holds, so StepUntil runs for its full 60 s and serves to look at the
        // walker on the way. One round of 40 m takes about 27 s at 1.5 m/s.
        street.Game.StepUntil(() =>
        {
            var at = walker.Transform.Position;
            worst = MathF.Max(worst, MathF.Abs(at.Y - Slope(at.X, at.Z)));
            lowest = MathF.Min(lowest, at.Y);
            highest = MathF.Max(highest, at.Y);
            // A lap is counted when the target returns to the first waypoint. Since last begins
            // with the current target, the start is not taken for a lap.
            if (walker.currentWayPoint == 0 && last != 0)
            {
                laps++;
            }

            last = walker.currentWayPoint;
            return false;
        }, 60);

        Assert.True(laps >= 1, $"the walker went round {laps} times");
        Assert.True(worst < 1e-3f, $"the walker was {worst} m off the ground");
        // It walked the slope's height range, not a level line at its start's height.
        Assert.True(highest - lowest > 2.5f, $"it rose and fell {highest - lowest} m");
    }

    [Fact]
    public void The_village_paths_keep_off_the_roads_the_stops_the_houses_and_the_water()
    {
        var map = OffroadFixtures.Map;
        var stops = VillageWalkers.Stops(OffroadFixtures.Layout);
        var houses = Houses(map);
        var loops = VillageWalkLoops.Plan(map, houses, stops);

        foreach (var loop in loops)
        {
            Assert.True(loop.Points.Count >= VillageWalkLoops.MinPoints);
            for (var i = 0; i < loop.Points.Count; i++)
            {
                var a = loop.Points[i];
                var b = loop.Points[(i + 1) % loop.Points.Count];
                // Eleven samples a leg, both ends included, because two clear points can have a
                // house or a road between them. The modulo above adds the leg from the last point
                // back to the first.
                for (var s = 0; s <= 10; s++)
                {
                    var at = Vector3.Lerp(a, b, s / 10f);
                    var flat = RoadLine.Flat(at);
                    Assert.True(map.Ground.HeightAt(at.X, at.Z) >= map.Ground.WaterLevel + VillageWalkLoops.AboveWater, $"{at} is in the water");
                    Assert.All(houses, h => Assert.True(Vector2.Distance(h.At, flat) >= h.Reach, $"{at} is inside the house at {h.At}"));
                    // A straight leg between two points that keep the clearance can pass a little
                    // nearer to the stop than either, hence the half metre of slack.
                    Assert.All(stops, p => Assert.True(Vector2.Distance(RoadLine.Flat(p), flat) >= VillageWalkLoops.StopClearance - 0.5f, $"{at} is at the stop {p}"));
                    Assert.All(map.Roads, r => Assert.True(r.Line.Min(p => Vector2.Distance(RoadLine.Flat(p), flat)) > map.HalfWidth + 1f, $"{at} is on a road"));
                }
            }
        }
    }

    [Fact]
    public void The_same_seed_puts_the_same_villagers_in_the_same_places()
    {
        var map = OffroadFixtures.Map;
        var stops = VillageWalkers.Stops(OffroadFixtures.Layout);
        var houses = Houses(map);

        // Each call builds a new world, so nothing carries over from one to the next. The lists
        // are compared entry by entry and in order, with exact positions and speeds.
        var first = Villagers(map, stops, houses, 23);
        var again = Villagers(map, stops, houses, 23);
        var other = Villagers(map, stops, houses, 24);

        Assert.Equal(map.Villages.Count * VillageWalkers.PerVillage, first.Count);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(StreetDensity.Low, 2)]
    [InlineData(StreetDensity.Medium, 4)]
    [InlineData(StreetDensity.High, 8)]
    public void The_saved_density_sets_how_many_walk_each_village_and_each_is_a_person_on_the_ground(int density, int perVillage)
    {
        var map = OffroadFixtures.Map;
        var game = new GameWorld();
        // Has to come before Build, which is given no count here and takes the number of walkers
        // from the saved density.
        StreetDensity.Write(game.World.Store, density);
        var root = game.World.Create("Map");

        var life = VillageWalkers.Build(game.World, root, map, OffroadFixtures.Layout, Houses(map), map.Ground.HeightAt, new Palette());

        Assert.Equal(map.Villages.Count * perVillage, life.Walkers.Count);
        Assert.All(life.Walkers, w =>
        {
            Assert.Equal("Human", w.Object.Tag);
            Assert.True(w.IsWalker);
            Assert.True(w.walkMan);
            Assert.NotNull(w.Object.Get<FollowGround>());
        });
        game.StepSeconds(2);
        // Compared after two seconds of walking, so it covers heights kept up on the move and not
        // only the places where the walkers were set down.
        Assert.All(life.Walkers, w => Assert.Equal(map.Ground.HeightAt(w.Transform.Position.X, w.Transform.Position.Z), w.Transform.Position.Y, 3));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Walking_the_village_paths_makes_no_garbage_once_under_way()
    {
        var map = OffroadFixtures.Map;
        var game = new GameWorld();
        var life = VillageWalkers.Build(game.World, game.World.Create("Map"), map, OffroadFixtures.Layout, Houses(map), map.Ground.HeightAt, new Palette());
        // Lets whatever is allocated once at the start happen before the count begins. The start
        // positions are gathered before it too, as that list would itself count as garbage.
        game.StepSeconds(3);
        var start = life.Walkers.Select(w => w.Transform.Position).ToList();

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Walkers standing still would also allocate nothing, so each must have moved.
        Assert.All(life.Walkers.Zip(start), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 0.5f));
    }

    /// <summary>
    /// Builds the villages in a throwaway world only for the footprints that Build adds to the
    /// list. An empty list would let the house checks pass without testing anything, so it fails
    /// here.
    /// </summary>
    private static List<HouseFootprint> Houses(DirtRoadMap map)
    {
        var game = new GameWorld();
        var houses = new List<HouseFootprint>();
        VillageBuilder.Build(game.World, game.World.Create("Map"), map, new Palette(), houses);
        Assert.NotEmpty(houses);
        return houses;
    }

    /// <summary>
    /// Takes the count and the seed as arguments and so does not depend on a saved density. The
    /// result holds plain values, which can be compared across worlds.
    /// </summary>
    private static List<(string Name, Vector3 At, float Speed, int Waypoint)> Villagers(DirtRoadMap map, IReadOnlyList<Vector3> stops, IReadOnlyList<HouseFootprint> houses, ulong seed)
    {
        var game = new GameWorld();
        var life = VillageWalkers.Build(game.World, game.World.Create("Map"), map, stops, houses, map.Ground.HeightAt, new Palette(), VillageWalkers.PerVillage, seed);
        return [.. life.Walkers.Select(w => (w.Object.Name, w.Transform.Position, w.speed, w.currentWayPoint))];
    }
}
