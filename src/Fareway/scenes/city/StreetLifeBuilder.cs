using System.Numerics;
using Fareway.City;
using Fareway.Platform.Animation;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Scenes.Kit;
using Fareway.Street;

namespace Fareway.Scenes.City;

/// <summary>A low-poly traffic model: its size, the look-ahead it drives with, and how fast it cruises.</summary>
public sealed record TrafficModel(string Name, float Width, float Length, float Height, float LookAhead, float Speed);

/// <summary>
/// What a street's life has besides its cars and walkers: the seed, the bystanders in the parks and squares,
/// the gulls and the height they glide at, and the places no car may stand when a level begins.
/// </summary>
public sealed record StreetLifeExtras(ulong Seed = 11, int Bystanders = BystanderBuilder.DistrictBystanders, int Birds = BirdFlock.DistrictBirds, float GlideHeight = BirdFlock.GlideHeight, IReadOnlyList<Vector3>? KeepCarsFrom = null)
{
    /// <summary>A scene whose drives depend on the start point the taxi appears at: the lanes of each level's drive from each start.</summary>
    public LanesByStart? ByStart { get; init; }
}

/// <summary>
/// The lanes of each level's drive from each start point, at index level x starts + start (level 0 the free
/// ride, told by a saved 0 under <see cref="ModeKey"/>), for the street life to keep clear.
/// </summary>
public sealed record LanesByStart(string ModeKey, IReadOnlyList<Vector3> Starts, IReadOnlyList<IReadOnlySet<DirectedStreet>> Lanes);

/// <summary>What the street-life builder made.</summary>
public sealed record StreetLife(SceneObject Root, List<trafficNew> Cars, List<trafficNew> Walkers, List<CarLoop> CarLoops, List<WalkLoop> WalkLoops, GiveWayToFare? GiveWay)
{
    /// <summary>The people spawned in the parks and squares.</summary>
    public Bystanders? Bystanders { get; init; }

    /// <summary>The gulls scattered over the rooftops.</summary>
    public SpawnRandom? Birds { get; init; }
}

/// <summary>
/// Puts traffic and walkers on a district's streets: cars of a few models and colours on the block loops
/// (kept left, turning left round their block), walkers in varied clothes on the pavement loops and zebra
/// crossings. Cars carry the tag the end rules read for cars ("carcolide") and walkers the one for people
/// ("Human"), so the movers stop for those tags and for the player's car. Loops through road works are left
/// out; given the levels' fares, the movers in each fare's way stand down while that level is played.
/// </summary>
public static class StreetLifeBuilder
{
    /// <summary>Cars and walkers of a "GamePlay"-sized district at medium density.</summary>
    public const int DistrictCars = 25;
    public const int DistrictWalkers = 50;

    public const float WalkerLookAhead = 2.2f;

    /// <summary>How far from a taxi's start a traffic car may stand when the level begins: a bus's length and a gap.</summary>
    public const float CarStartClearance = 14f;

    public static readonly TrafficModel[] Models =
    [
        new("Saloon", 1.8f, 4.3f, 1.4f, 7f, 7.5f),
        new("Van", 2f, 5f, 2.2f, 8f, 6.5f),
        new("Bus", 2.5f, 9f, 3f, 10f, 5.5f),
    ];

    private static readonly string[] BodyColours = ["#C0392B", "#2E86C1", "#F4F6F7", "#1C2833", "#7D3C98", "#27AE60", "#B7950B", "#5D6D7E"];

    /// <summary>What our movers stop for: the player's car, traffic, fares and people.</summary>
    private static readonly string[] StopFor = ["Player", "carcolide", "passenger", "Human"];

    private static readonly string[] HurryFor = ["Player", "carcolide"];

    /// <summary>
    /// Street life at the density saved in the store, scaled from the district's medium numbers. The one
    /// call a city scene makes; pass the scene's levels so their fares' routes are kept clear.
    /// </summary>
    public static StreetLife Build(World world, CityScene city, IReadOnlyList<PickLevelPlan>? levels = null, IReadOnlyCollection<DirectedStreet>? closedLanes = null)
    {
        var density = StreetDensity.Read(world.Store);
        return Build(world, city, StreetDensity.Scale(DistrictCars, density), StreetDensity.Scale(DistrictWalkers, density), levels, closedLanes, bystanders: StreetDensity.Scale(BystanderBuilder.DistrictBystanders, density));
    }

    /// <summary>The same at the saved density, with each level's lanes given directly.</summary>
    public static StreetLife Build(World world, CityScene city, IReadOnlyList<IReadOnlySet<DirectedStreet>> levelLanes, IReadOnlyCollection<DirectedStreet>? closedLanes = null)
    {
        var density = StreetDensity.Read(world.Store);
        return Build(world, city, StreetDensity.Scale(DistrictCars, density), StreetDensity.Scale(DistrictWalkers, density), levelLanes, closedLanes, bystanders: StreetDensity.Scale(BystanderBuilder.DistrictBystanders, density));
    }

    public static StreetLife Build(World world, CityScene city, int cars, int walkers, IReadOnlyList<PickLevelPlan>? levels, IReadOnlyCollection<DirectedStreet>? closedLanes, ulong seed = 11, int bystanders = BystanderBuilder.DistrictBystanders, int birds = BirdFlock.DistrictBirds) =>
        Build(world, city, cars, walkers, levels?.Select(level => (IReadOnlySet<DirectedStreet>)StreetLoops.FareLanes(city.Plan, city.Roads, level)).ToList(), closedLanes, seed, bystanders, birds);

    /// <summary>
    /// Street life with, for each level of the scene (by the saved "Level"), the lanes its drives use; the
    /// movers in their way stand down while that level is played. A scene whose levels are not pick-and-drop
    /// plans (a race, say) names its lanes this way. People stand about in the parks and squares
    /// (<paramref name="bystanders"/> of them, placed over the first frames) and gulls circle overhead.
    /// </summary>
    public static StreetLife Build(World world, CityScene city, int cars, int walkers, IReadOnlyList<IReadOnlySet<DirectedStreet>>? levelLanes, IReadOnlyCollection<DirectedStreet>? closedLanes, ulong seed = 11, int bystanders = BystanderBuilder.DistrictBystanders, int birds = BirdFlock.DistrictBirds) =>
        Build(world, city, cars, walkers, levelLanes, closedLanes, new StreetLifeExtras(seed, bystanders, birds));

    /// <summary>The same with the extras a bigger city needs: the places no car may start on, the gulls' height.</summary>
    public static StreetLife Build(World world, CityScene city, int cars, int walkers, IReadOnlyList<IReadOnlySet<DirectedStreet>>? levelLanes, IReadOnlyCollection<DirectedStreet>? closedLanes, StreetLifeExtras extras)
    {
        var seed = extras.Seed;
        var root = world.Create("Street life");
        var random = new RandomSource(seed);
        var carLoops = StreetLoops.CarLoops(city.Plan, city.Roads, closedLanes ?? []);
        var walkLoops = StreetLoops.WalkLoops(city.Plan);
        if (city.Plan.HasWater)
        {
            walkLoops.AddRange(StreetLoops.WaterfrontWalkLoops(city.Plan, CityPlan.RoadWidth / 2 + WaterfrontBuilder.FootwayWidth / 2, walkLoops.Count));
        }

        var palette = city.Palette;

        var routes = world.Create("Routes", root);
        var carContainers = carLoops.Select(loop => Container(world, routes, "Car loop " + loop.Index, loop.Points)).ToList();
        var walkContainers = walkLoops.Select(loop => Container(world, routes, "Walk loop " + loop.Index, loop.Points)).ToList();

        var carList = new List<trafficNew>();
        var carLoopOf = new List<int>();
        for (var i = 0; i < cars && carLoops.Count > 0; i++)
        {
            // Round-robin over the loops, spaced evenly along each one.
            var loop = carLoops[i % carLoops.Count];
            var onLoop = i / carLoops.Count;
            var perLoop = (cars + carLoops.Count - 1) / carLoops.Count;
            var model = Models[i % 7 == 6 ? 2 : i % 3 == 2 ? 1 : 0];
            var fraction = (onLoop + random.Range(0f, 0.3f)) / perLoop;
            var (position, next) = StreetLoops.PointAround(loop.Points, fraction);
            for (var tries = 0; tries < 40 && NearAny(position, extras.KeepCarsFrom, CarStartClearance); tries++)
            {
                // Not where a taxi appears at the start of a level: on along the loop until clear of it.
                fraction += 0.5f / perLoop / 40;
                (position, next) = StreetLoops.PointAround(loop.Points, fraction);
            }

            carList.Add(Car(world, root, $"Traffic {model.Name} {i}", model, palette.Solid(BodyColours[random.Range(0, BodyColours.Length)]), palette, carContainers[loop.Index], position, loop.Points[next], next, loop.Index));
            carLoopOf.Add(loop.Index);
        }

        var walkerList = new List<trafficNew>();
        var walkLoopOf = new List<int>();
        for (var i = 0; i < walkers && walkLoops.Count > 0; i++)
        {
            var loop = walkLoops[i % walkLoops.Count];
            var onLoop = i / walkLoops.Count;
            var perLoop = (walkers + walkLoops.Count - 1) / walkLoops.Count;
            var (position, next) = StreetLoops.PointAround(loop.Points, (onLoop + random.Range(0f, 0.5f)) / perLoop);
            var look = PersonBuilder.LookFor(random.Range(0, 60), palette, female: random.Range(0, 2) == 0);
            walkerList.Add(Walker(world, root, "Walker " + i, look, palette, walkContainers[loop.Index], position, loop.Points[next], next, loop.Index, random));
            walkLoopOf.Add(loop.Index);
        }

        root.Add(new WalkerDetail { walkers = walkerList });

        GiveWayToFare? giveWay = null;
        List<SceneObject> InTheWay(IReadOnlySet<DirectedStreet> lanes)
        {
            var inTheWay = new List<SceneObject>();
            for (var i = 0; i < carList.Count; i++)
            {
                if (StreetLoops.Meets(carLoops[carLoopOf[i]], lanes))
                {
                    inTheWay.Add(carList[i].Object);
                }
            }

            for (var i = 0; i < walkerList.Count; i++)
            {
                if (StreetLoops.Meets(walkLoops[walkLoopOf[i]], lanes))
                {
                    inTheWay.Add(walkerList[i].Object);
                }
            }

            return inTheWay;
        }

        if (levelLanes is { Count: > 0 } || extras.ByStart is not null)
        {
            giveWay = root.Add<GiveWayToFare>();
            giveWay.movers = [.. carList.Select(c => c.Object), .. walkerList.Select(w => w.Object)];
            foreach (var lanes in levelLanes ?? [])
            {
                giveWay.inTheWay.Add(InTheWay(lanes));
            }

            if (extras.ByStart is { } byStart)
            {
                giveWay.modeKey = byStart.ModeKey;
                giveWay.starts = [.. byStart.Starts];
                giveWay.startInTheWay = [.. byStart.Lanes.Select(InTheWay)];
            }
        }

        var extent = city.Plan.Extent;
        return new StreetLife(root, carList, walkerList, carLoops, walkLoops, giveWay)
        {
            Bystanders = extras.Bystanders > 0 ? BystanderBuilder.Build(world, city, extras.Bystanders, seed * 3 + 1) : null,
            Birds = extras.Birds > 0 ? BirdFlock.Build(world, palette, new Vector2(-CityPlan.RoadWidth, -CityPlan.RoadWidth), new Vector2(extent.X + CityPlan.RoadWidth, extent.Y + CityPlan.RoadWidth), extras.Birds, extras.GlideHeight, seed * 5 + 2) : null,
        };
    }

    private static bool NearAny(Vector3 position, IReadOnlyList<Vector3>? points, float distance)
    {
        if (points is null)
        {
            return false;
        }

        foreach (var point in points)
        {
            if (Vector3.DistanceSquared(position with { Y = 0 }, point with { Y = 0 }) < distance * distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Passers-by are seen at a stride's distance at the nearest: their thin limbs need no more than the
    /// coarse tube, which draws a quarter of the triangles; heads stay round.
    /// </summary>
    public static void UseCoarseLimbs(SceneObject person)
    {
        var coarseLimb = Primitives.Coarse(PrimitiveShape.Capsule);
        foreach (var renderer in person.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is { } mesh && Primitives.ShapeOf(mesh) == PrimitiveShape.Capsule)
            {
                renderer.Mesh = coarseLimb;
            }
        }
    }

    internal static SceneObject Container(World world, SceneObject parent, string name, IReadOnlyList<Vector3> points)
    {
        var container = world.Create(name, parent);
        for (var i = 0; i < points.Count; i++)
        {
            Shapes.Mark(container, world, "Waypoint " + i, points[i]);
        }

        return container;
    }

    private static trafficNew Car(World world, SceneObject parent, string name, TrafficModel model, Material paint, Palette palette, SceneObject route, Vector3 position, Vector3 heading, int next, int loop)
    {
        var car = world.Create(name, parent);
        car.Tag = "carcolide";
        car.Transform.Position = position with { Y = 0 };
        car.Transform.Rotation = Shapes.Facing(heading - position);
        car.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        car.Add(new BoxCollider { Size = new Vector3(model.Width, model.Height - 0.25f, model.Length), Center = new Vector3(0, 0.25f + (model.Height - 0.25f) / 2, 0) });

        const float wheelRadius = 0.38f;
        var bodyHeight = model.Name == "Saloon" ? 0.7f : model.Height - 0.55f;
        Shapes.Box(car, world, "Body", new Vector3(0, 0.3f + bodyHeight / 2, 0), new Vector3(model.Width, bodyHeight, model.Length), paint, isStatic: false);
        switch (model.Name)
        {
            case "Saloon":
                Shapes.Box(car, world, "Cabin", new Vector3(0, 1.0f + 0.3f, -0.2f), new Vector3(model.Width - 0.14f, 0.6f, model.Length * 0.5f), palette.Glass, isStatic: false);
                break;
            case "Van":
                Shapes.Box(car, world, "Windscreen", new Vector3(0, bodyHeight * 0.75f + 0.3f, model.Length / 2 - 0.05f), new Vector3(model.Width - 0.2f, bodyHeight * 0.35f, 0.12f), palette.Glass, isStatic: false);
                break;
            default:
                Shapes.Box(car, world, "Window band", new Vector3(0, bodyHeight * 0.72f + 0.3f, 0), new Vector3(model.Width + 0.04f, bodyHeight * 0.3f, model.Length - 0.8f), palette.Glass, isStatic: false);
                Shapes.Box(car, world, "Route sign", new Vector3(0, bodyHeight + 0.05f, model.Length / 2 + 0.01f), new Vector3(model.Width * 0.6f, 0.35f, 0.06f), palette.LampGlow, isStatic: false);
                break;
        }

        Shapes.Box(car, world, "Headlights", new Vector3(0, 0.6f, model.Length / 2 + 0.01f), new Vector3(model.Width - 0.3f, 0.14f, 0.04f), palette.Headlight, isStatic: false);
        Shapes.Box(car, world, "Taillights", new Vector3(0, 0.6f, -model.Length / 2 - 0.01f), new Vector3(model.Width - 0.3f, 0.14f, 0.04f), palette.Taillight, isStatic: false);
        var axle = model.Length / 2 - 0.9f;
        foreach (var (x, z) in new[] { (1f, axle), (-1f, axle), (1f, -axle), (-1f, -axle) })
        {
            var wheel = Shapes.Mark(car, world, "Wheel", new Vector3(x * (model.Width / 2 - 0.12f), wheelRadius, z));
            Shapes.Cylinder(wheel, world, "Tyre", Vector3.Zero, new Vector3(wheelRadius * 2, 0.26f, wheelRadius * 2), palette.Tyre, isStatic: false, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            wheel.Add(new busRot { speed = model.Speed * 1.2f });
        }

        car.Add(new SoundSource { Clip = world.GetSystem<ClipLibrary>().Get(ClipNames.Horn), Spatial = true });
        FarDetail.UseCoarsePrimitives(car, hideInFog: true);
        return car.Add(new trafficNew
        {
            wayPointContainer = route,
            currentWayPoint = next,
            distanceToTruck = model.LookAhead,
            speed = model.Speed,
            Rotate_Speed = 2.2f,
            height = 0.6f,
            vehicleStopTags = StopFor,
            walkerStopTags = StopFor,
            followerTags = HurryFor,
            giveWayRank = 1000 + loop,
        });
    }

    internal static trafficNew Walker(World world, SceneObject parent, string name, PersonLook look, Palette palette, SceneObject route, Vector3 position, Vector3 heading, int next, int loop, RandomSource random)
    {
        var person = world.Create(name, parent);
        person.Tag = "Human";
        person.Transform.Position = position;
        person.Transform.Rotation = Shapes.Facing(heading - position);
        PersonBuilder.Build(person, look, palette);
        UseCoarseLimbs(person);

        person.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        person.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        person.Add(new AnimationController { Graph = CharacterAnimations.Walker() });
        return person.Add(new trafficNew
        {
            wayPointContainer = route,
            currentWayPoint = next,
            distanceToTruck = WalkerLookAhead,
            speed = random.Range(1.1f, 1.6f),
            Rotate_Speed = 5f,
            walkMan = true,
            height = 1f,
            vehicleStopTags = StopFor,
            walkerStopTags = StopFor,
            followerTags = HurryFor,
            giveWayRank = loop,
        });
    }
}
