/*
 * Runs PathSystem and SpawnRandom in bare worlds, without loading a scene from the game.
 * WithGround lays named rectangles on the navigation mesh, Spawner adds a seeded PathSystem over
 * them, and People finds the results by tag. PathSystem counts its people in a static field that
 * spawners share, so the order in which spawners are made and stepped affects who gets to place
 * anyone. SpawnRandom needs no ground and is tested on its own.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Navigation;
using Fareway.Platform.Physics;
using Fareway.Street;

namespace Fareway.Tests.Street;

/// <summary>The two spawners: one attempt a frame, a cap shared for the whole run, clear distances, walkable ground only.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SpawnerTests
{
    /// <summary>
    /// The capsule matters: the clear-distance test finds people by their colliders, so a template
    /// without one would let them crowd together.
    /// </summary>
    private static Template Person(string tag = "Human") => new("Person", obj =>
    {
        obj.Tag = tag;
        obj.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
    });

    /// <summary>
    /// The spawner's own object is the centre of its spawn sphere, so moving origin moves the whole
    /// area it tries.
    /// </summary>
    private static PathSystem Spawner(GameWorld game, int cap, ulong seed = 5, Vector3? origin = null, float radius = 25)
    {
        var obj = game.World.Create("Spawner", origin ?? Vector3.Zero);
        return obj.Add(new PathSystem { characters = [Person()], maxHumans = cap, spawnRadius = radius, originPointObject = obj, random = new RandomSource(seed) });
    }

    /// <summary>
    /// The corners are ground coordinates: a Vector2's Y is world Z. An area's name decides whether
    /// PathSystem may use it.
    /// </summary>
    private static GameWorld WithGround(params (string Area, Vector2 Min, Vector2 Max)[] areas)
    {
        var game = new GameWorld();
        var nav = game.World.GetSystem<NavMesh>();
        foreach (var (area, min, max) in areas)
        {
            nav.AddRectangle(area, min, max);
        }

        return game;
    }

    private static List<SceneObject> People(GameWorld game) => game.World.FindAllWithTag("Human");

    [Fact]
    public void People_are_placed_only_on_the_walkable_area_and_never_within_the_clear_distance_of_each_other()
    {
        // A big walkable field with a road across it that is walkable ground of another area.
        var game = WithGround((PathSystem.Area, new Vector2(-200, -200), new Vector2(200, -5)), ("Road", new Vector2(-200, -5), new Vector2(200, 5)), (PathSystem.Area, new Vector2(-200, 5), new Vector2(200, 200)));
        Spawner(game, cap: 12, radius: 150);

        game.Step(3000);

        var people = People(game);
        Assert.Equal(12, people.Count);
        foreach (var p in people)
        {
            // Exactly 5 is allowed, because a position moved to the nearest walkable ground can
            // land on the road's edge.
            Assert.True(MathF.Abs(p.Transform.Position.Z) >= 5, $"{p.Transform.Position} is on the road");
            Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
            foreach (var q in people.Where(q => q != p))
            {
                // The overlap test reaches the other's capsule, not only its origin.
                Assert.True(Vector3.Distance(p.Transform.Position, q.Transform.Position) > PathSystem.ClearRadius);
            }
        }
    }

    [Fact]
    public void A_spawner_makes_one_attempt_a_frame_and_stops_for_good_at_its_cap()
    {
        var game = WithGround((PathSystem.Area, new Vector2(-5000, -5000), new Vector2(5000, 5000)));
        var spawner = Spawner(game, cap: 4, radius: 2000);

        game.Step(3);
        // Three frames allow three attempts at most, and a failed one places nobody.
        Assert.InRange(People(game).Count, 0, 3);
        game.Step(2000);

        Assert.Equal(4, People(game).Count);
        Assert.Equal(4, PathSystem.currentHumans);
        Assert.False(spawner.IsCreating);
        // Removing a person does not start the spawner again: it has stopped at its cap, so the
        // four people become three and stay three.
        game.World.Destroy(People(game)[0]);
        game.Step(100);
        Assert.Equal(3, People(game).Count);
    }

    [Fact]
    public void A_spawn_sphere_beyond_reach_of_the_area_keeps_trying_and_creates_nobody()
    {
        var game = WithGround((PathSystem.Area, new Vector2(0, 0), new Vector2(10, 10)), ("Road", new Vector2(2900, 2900), new Vector2(3100, 3100)));
        // The sphere lies around (3000, 3000), on "Road" ground only. The nearest corner of the
        // permitted area, (10, 10), is more than 4 km away, so each attempt fails and the count
        // never reaches the cap.
        var spawner = Spawner(game, cap: 5, origin: new Vector3(3000, 0, 3000));

        game.Step(300);

        Assert.Empty(People(game));
        Assert.True(spawner.IsCreating);
    }

    [Fact]
    public void Two_spawners_share_one_count_and_each_stops_at_its_own_cap_and_a_later_scene_spawns_nobody()
    {
        var game = WithGround((PathSystem.Area, new Vector2(-3000, -3000), new Vector2(3000, 3000)));
        var small = Spawner(game, cap: 3, radius: 1500, seed: 1);
        var large = Spawner(game, cap: 6, radius: 1500, seed: 2);

        game.Step(3000);
        // The caps do not add up to nine. Both spawners raise one count: the small one stops once
        // it reaches 3, whoever placed those people, and the large one carries on to 6.
        Assert.Equal(6, PathSystem.currentHumans);
        Assert.Equal(6, People(game).Count);
        Assert.False(small.IsCreating);
        Assert.False(large.IsCreating);

        // The count lasts for the whole run: a spawner made later with the same cap creates none.
        var later = Spawner(game, cap: 6, radius: 1500, seed: 3);
        // The count already stands at the newcomer's cap of 6, so it stops without placing anyone.
        game.Step(100);
        Assert.Equal(6, People(game).Count);
        Assert.False(later.IsCreating);
    }

    [Fact]
    public void The_same_seed_places_the_same_people_in_the_same_places()
    {
        List<Vector3> Run()
        {
            var game = WithGround((PathSystem.Area, new Vector2(-500, -500), new Vector2(500, 500)));
            Spawner(game, cap: 8, radius: 400, seed: 42);
            game.Step(2000);
            return [.. People(game).Select(p => p.Transform.Position)];
        }

        var first = Run();
        Assert.Equal(8, first.Count);
        // Positions are compared in order and exactly, so the second run must make the same
        // attempts with the same results.
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Scattering_fills_its_box_with_exactly_the_cap_on_as_many_frames_all_at_one_height()
    {
        var game = new GameWorld();
        var spawner = game.World.Create("Scatter").Add(new SpawnRandom { spawnObj = [Person("Thing")], random = new RandomSource(3) });

        game.Step(99);
        // Unlike PathSystem, no attempt fails here: 99 frames give 99 things.
        Assert.Equal(99, game.World.FindAllWithTag("Thing").Count);
        // Fifty more frames add just one thing, the hundredth, which shows that the cap holds.
        game.Step(50);

        var things = game.World.FindAllWithTag("Thing");
        Assert.Equal(100, things.Count);
        Assert.False(spawner.IsCreating);
        Assert.All(things, t =>
        {
            // Z is the coordinate that stays fixed; X and Y spread over their ranges.
            Assert.Equal(SpawnRandom.MinZ, t.Transform.Position.Z);
            Assert.InRange(t.Transform.Position.X, SpawnRandom.MinX, SpawnRandom.MaxX);
            Assert.InRange(t.Transform.Position.Y, SpawnRandom.MinY, SpawnRandom.MaxY);
        });
    }
}
