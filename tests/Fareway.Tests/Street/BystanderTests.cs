/*
 * Loads the "GamePlay" scene, steps it frame by frame and checks where its bystanders and gulls
 * end up. Load writes the level, mode and density to the store and only then loads the scene, so
 * each test begins with a built district in which no frame has run. OpenLots rebuilds the city
 * plan from the scene's own block count and seed, which gives the tests the permitted ground
 * without asking the spawners. The spawners' count, PathSystem.currentHumans, is static and
 * outlives a scene load, so tests that compare runs depend on when it is reset.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Navigation;
using Fareway.Scenes;
using Fareway.Scenes.City;
using Fareway.Street;

namespace Fareway.Tests.Street;

/// <summary>The people standing about in the district's parks and squares, and the gulls over its roofs.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BystanderTests
{
    /// <summary>
    /// A null density writes nothing, which leaves the scene on its default. The store has to be
    /// filled before LoadNow, because the scene is already built when that call returns.
    /// </summary>
    private static GameWorld Load(int level = 2, int? density = null)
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

    private static List<SceneObject> Bystanders(GameWorld game) => game.World.FindAllWithTag("Human").Where(h => h.Name == "Bystander").ToList();

    /// <summary>
    /// Shrinks each park and square by one pavement width on all four sides, so a lot loses two
    /// widths along X and two along Z. Height is left alone, and callers compare only X and Z.
    /// </summary>
    private static List<(Vector3 Min, Vector3 Max)> OpenLots()
    {
        var plan = new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed);
        var inset = new Vector3(CityPlan.PavementWidth, 0, CityPlan.PavementWidth);
        return [.. plan.Blocks.Where(b => b.Kind is BlockKind.Park or BlockKind.Square).Select(b => (b.Min + inset, b.Max - inset))];
    }

    [Theory]
    [InlineData(null, BystanderBuilder.DistrictBystanders)]
    [InlineData(StreetDensity.High, BystanderBuilder.DistrictBystanders * 2)]
    public void The_district_fills_its_parks_and_squares_one_a_frame_clear_of_each_other_and_off_every_obstacle(int? density, int expected)
    {
        var game = Load(density: density);
        var spawners = game.World.FindComponents<PathSystem>();
        Assert.Equal(2, spawners.Count);

        game.Step(2);
        // Two spawners with one attempt each a frame can place at most four people in two frames;
        // failed attempts may leave fewer.
        Assert.InRange(Bystanders(game).Count, 0, 2 * 2);
        // Far more frames than people, since an attempt that lands on an obstacle or too near
        // somebody uses up its frame.
        game.Step(600);

        var people = Bystanders(game);
        Assert.Equal(expected, people.Count);
        Assert.Equal(expected, PathSystem.currentHumans);
        Assert.All(spawners, s => Assert.False(s.IsCreating));

        var lots = OpenLots();
        var city = game.World.Find("City")!;
        var obstacles = OpenGround.Find(city, BystanderBuilder.Obstacles);
        Assert.NotEmpty(obstacles);
        foreach (var person in people)
        {
            var p = person.Transform.Position;
            Assert.Equal(Quaternion.Identity, person.Transform.Rotation);
            Assert.Contains(lots, lot => p.X >= lot.Min.X && p.X <= lot.Max.X && p.Z >= lot.Min.Z && p.Z <= lot.Max.Z);
            // Obstacles are circles on the ground, so the distance leaves out height. The small
            // tolerance lets a person stand exactly on the margin.
            Assert.All(obstacles, o => Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), o.Centre) >= o.Radius + OpenGround.Margin - 1e-3f, $"{p} stands in an obstacle at {o.Centre}"));
            foreach (var other in people.Where(q => q != person))
            {
                Assert.True(Vector3.Distance(p, other.Transform.Position) > BystanderBuilder.ClearRadius, $"{p} and {other.Transform.Position} are too close");
            }
        }
    }

    [Fact]
    public void No_walkable_ground_of_the_spawn_area_lies_on_a_pavement_or_a_road()
    {
        var game = Load();
        var nav = game.World.GetSystem<NavMesh>();
        var lots = OpenLots();
        var random = new RandomSource(9);
        for (var i = 0; i < 2_000; i++)
        {
            var probe = new Vector3(random.Range(-20f, 270f), 0, random.Range(-20f, 270f));
            // The reach of 2000 lets a probe far outside the lots still find ground. The hit is
            // then often on a lot's border, which is why the next check allows a millimetre.
            Assert.True(nav.SamplePosition(probe, 2000, PathSystem.Area, out var hit));
            Assert.Contains(lots, lot => hit.Position.X >= lot.Min.X - 1e-3f && hit.Position.X <= lot.Max.X + 1e-3f && hit.Position.Z >= lot.Min.Z - 1e-3f && hit.Position.Z <= lot.Max.Z + 1e-3f);
        }
    }

    [Fact]
    public void The_same_seed_places_the_same_bystanders_in_the_same_places_and_a_reload_in_the_same_run_places_none()
    {
        List<Vector3> Run()
        {
            // Both runs must start from the same static state, so the reset comes before the world
            // is built.
            GameStatics.Reset();
            var game = Load();
            game.Step(400);
            var placed = Bystanders(game).Select(p => p.Transform.Position).ToList();

            // The spawners' count lasts the whole run: the same scene loaded again has its cap already.
            game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.GamePlay)!);
            game.Step(100);
            Assert.Empty(Bystanders(game));
            return placed;
        }

        var first = Run();
        Assert.Equal(BystanderBuilder.DistrictBystanders, first.Count);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void At_the_default_clear_distance_the_districts_lots_cannot_hold_the_cap_and_the_spawners_keep_trying()
    {
        var game = Load();
        foreach (var spawner in game.World.FindComponents<PathSystem>())
        {
            // Set before the first frame, so that nobody is placed under the scene's own clear
            // radius.
            spawner.clearRadius = PathSystem.ClearRadius;
        }

        game.Step(3_000);

        // Two 34 m lots, 25 m apart a person: a handful fit, never the dozen.
        Assert.InRange(Bystanders(game).Count, 1, 9);
        // A spawner stops only at its cap, so a district too small for the cap leaves both still
        // trying.
        Assert.All(game.World.FindComponents<PathSystem>(), s => Assert.True(s.IsCreating));
    }

    [Fact]
    public void The_gulls_glide_at_one_height_over_the_district_the_box_laid_flat_and_scaled_to_it()
    {
        var game = Load();
        // The frame count follows the flock size, with ten frames to spare.
        game.Step(BirdFlock.DistrictBirds + 10);

        var gulls = game.World.Find("Birds")!.Transform.Children.Select(c => c.Object).Where(o => o.Name == "Gull").ToList();
        Assert.Equal(BirdFlock.DistrictBirds, gulls.Count);
        // Extent is two-dimensional: its Y is the district's size along world Z.
        var extent = new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed).Extent;
        Assert.All(gulls, g =>
        {
            var p = g.Transform.Position;
            Assert.Equal(BirdFlock.GlideHeight, p.Y, 3);
            Assert.InRange(p.X, -CityPlan.RoadWidth - 1, extent.X + CityPlan.RoadWidth + 1);
            Assert.InRange(p.Z, -CityPlan.RoadWidth - 1, extent.Y + CityPlan.RoadWidth + 1);
            Assert.Equal(Quaternion.Identity, g.Transform.Rotation);
        });

        // They circle: a gull's body is somewhere else a few seconds on.
        var body = gulls[0].Transform.FindDeep("Bird")!;
        // The gull's root holds the height and rotation checked above; the movement is looked for
        // on its "Bird" child.
        var before = body.Position;
        game.Step(120);
        Assert.True(Vector3.Distance(before, body.Position) > 1f);
    }
}
