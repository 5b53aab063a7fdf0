using System.Numerics;
using Fareway.City;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Navigation;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Scenes.Kit;
using Fareway.Street;

namespace Fareway.Scenes.City;

/// <summary>What the bystander builder made: a people spawner for each open lot, and the open ground they stand on.</summary>
public sealed record Bystanders(SceneObject Root, List<PathSystem> Spawners, float OpenArea);

/// <summary>
/// People standing about in a city's parks and squares. Each open lot becomes walkable ground of the area
/// the people spawners sample (trees, ponds and fountains cut out) and gets a spawner at its middle; the
/// spawners place the people one a frame, clear of each other and of the walkers and cars passing the
/// lot, until the count they share reaches the scene's number. Nobody is placed on a pavement or a road:
/// those are where the walkers walk and the fares wait, and none of them is walkable ground of that area.
/// </summary>
public static class BystanderBuilder
{
    /// <summary>Bystanders of a "GamePlay"-sized district at medium density.</summary>
    public const int DistrictBystanders = 12;

    /// <summary>
    /// The clear distance our lots can hold. A lot is 34 m square with a pond or a fountain and trees on
    /// it: people placed at random 5 m apart fill one with some twenty before no room is left, so a
    /// district's two lots take the high density's 24 without a long search; at 25 m apart a lot holds four.
    /// </summary>
    public const float ClearRadius = 5f;

    /// <summary>What the people stand clear of: the walkers and bystanders, and the traffic cars.</summary>
    public static readonly string[] ClearOf = ["Human", "carcolide"];

    /// <summary>The things on open ground nobody stands in, by name.</summary>
    public static readonly string[] Obstacles = ["Tree crown", "Tree trunk", "Pond", "Fountain basin", "Water"];

    /// <summary>Bystanders in the district's parks and squares, <paramref name="count"/> in all.</summary>
    public static Bystanders Build(World world, CityScene city, int count, ulong seed = 23)
    {
        var lots = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var block in city.Plan.Blocks)
        {
            if (block.Kind is BlockKind.Park or BlockKind.Square)
            {
                var inset = CityPlan.PavementWidth;
                lots.Add((new Vector2(block.Min.X + inset, block.Min.Z + inset), new Vector2(block.Max.X - inset, block.Max.Z - inset)));
            }
        }

        return Build(world, city.Root, city.Palette, lots, CityPlan.PavementHeight, count, seed);
    }

    /// <summary>Bystanders on the given open lots (x, z rectangles at ground height <paramref name="groundY"/>) of any city.</summary>
    public static Bystanders Build(World world, SceneObject cityRoot, Palette palette, IReadOnlyList<(Vector2 Min, Vector2 Max)> lots, float groundY, int count, ulong seed = 23)
    {
        var nav = world.GetSystem<NavMesh>();
        var obstacles = OpenGround.Find(cityRoot, Obstacles);
        var root = world.Create("Bystanders");
        var looks = new RandomSource(seed * 31 + 7);
        var template = new Template("Bystander", person => Bystander(person, palette, looks));
        var spawners = new List<PathSystem>();
        var open = 0f;
        for (var i = 0; i < lots.Count; i++)
        {
            var (min, max) = lots[i];
            open += OpenGround.Add(nav, PathSystem.Area, min, max, groundY, obstacles);
            var centre = (min + max) / 2;
            var origin = world.Create("Bystander spawner " + i, root);
            origin.Transform.Position = new Vector3(centre.X, groundY, centre.Y);
            spawners.Add(origin.Add(new PathSystem
            {
                characters = [template],
                maxHumans = count,
                spawnRadius = MathF.Max(max.X - min.X, max.Y - min.Y) / 2,
                originPointObject = origin,
                clearRadius = ClearRadius,
                clearOfTags = ClearOf,
                parent = root,
                random = new RandomSource(seed + (ulong)i * 977),
            }));
        }

        return new Bystanders(root, spawners, open);
    }

    /// <summary>
    /// One person standing idle, tagged as people are for the end rules. The spawner places them unturned;
    /// the body inside faces a way of its own, so a crowd does not all look north.
    /// </summary>
    private static void Bystander(SceneObject person, Palette palette, RandomSource random)
    {
        var world = person.World;
        person.Tag = "Human";
        person.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        person.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var body = world.Create("Stance", person);
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
        PersonBuilder.Build(body, PersonBuilder.LookFor(random.Range(0, 60), palette, female: random.Range(0, 2) == 0), palette);
        StreetLifeBuilder.UseCoarseLimbs(body);
        var animator = body.Add(new AnimationController { Graph = CharacterAnimations.Walker() });
        animator.SetBool("walk", false);
    }
}
