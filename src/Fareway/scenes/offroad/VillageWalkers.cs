using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;
using Fareway.Street;
using Fareway.Terrain;

namespace Fareway.Scenes.Offroad;

/// <summary>What the village walkers' builder made: the walkers and the paths they walk.</summary>
public sealed record VillageLife(SceneObject Root, List<trafficNew> Walkers, List<VillageWalkLoop> Loops);

/// <summary>
/// Puts villagers on the paths round the off-road map's village squares and along the roads past their
/// houses: the city's walkers (the same people in varied clothes, the same walk, tagged "Human" as the end
/// rules read people), each set on the ground's height as it goes, since village ground rises and falls.
/// Each village gets the same share, spread over its paths.
/// </summary>
public static class VillageWalkers
{
    /// <summary>Walkers of a village at medium density.</summary>
    public const int PerVillage = 4;

    /// <summary>Villagers at the density saved in the store: the one call the off-road scene makes.</summary>
    public static VillageLife Build(World world, SceneObject parent, DirtRoadMap map, TaxiMapLayout layout, IReadOnlyList<HouseFootprint> houses, Func<float, float, float> groundHeight, Palette palette) =>
        Build(world, parent, map, Stops(layout), houses, groundHeight, palette, StreetDensity.Scale(PerVillage, StreetDensity.Read(world.Store)));

    public static VillageLife Build(World world, SceneObject parent, DirtRoadMap map, IReadOnlyList<Vector3> stops, IReadOnlyList<HouseFootprint> houses, Func<float, float, float> groundHeight, Palette palette, int perVillage, ulong seed = 23)
    {
        var root = world.Create("Villagers", parent);
        var random = new RandomSource(seed);
        var loops = VillageWalkLoops.Plan(map, houses, stops);
        var routes = world.Create("Routes", root);
        var containers = loops.Select((loop, i) => StreetLifeBuilder.Container(world, routes, "Walk path " + i, loop.Points)).ToList();
        var walkers = new List<trafficNew>();
        // Each walker its own rank: two that meet, each held up by the other, settle it by rank rather than stopping for good.
        for (var v = 0; v < map.Villages.Count; v++)
        {
            var own = Enumerable.Range(0, loops.Count).Where(i => loops[i].Village == v).ToList();
            if (own.Count == 0)
            {
                continue;
            }

            var perLoop = (perVillage + own.Count - 1) / own.Count;
            for (var k = 0; k < perVillage; k++)
            {
                var index = own[k % own.Count];
                var points = loops[index].Points;
                var (position, next) = StreetLoops.PointAround(points, (k / own.Count + random.Range(0f, 0.5f)) / perLoop);
                var look = PersonBuilder.LookFor(random.Range(0, 60), palette, female: random.Range(0, 2) == 0);
                var walker = StreetLifeBuilder.Walker(world, root, $"Villager {map.Villages[v].Name} {k}", look, palette, containers[index], position with { Y = groundHeight(position.X, position.Z) }, points[next], next, index * 64 + k, random);
                walker.Object.Add(new FollowGround { groundHeight = groundHeight });
                walkers.Add(walker);
            }
        }

        root.Add(new WalkerDetail { walkers = walkers });
        return new VillageLife(root, walkers, loops);
    }

    /// <summary>Every place a taxi stops, a fare waits or a taxi starts, in any job or on the free ride.</summary>
    public static List<Vector3> Stops(TaxiMapLayout layout)
    {
        var stops = new List<Vector3>();
        foreach (var job in layout.Jobs)
        {
            stops.AddRange([job.Start.Position, job.Pick.Position, job.FareStand, job.Drop.Position]);
        }

        foreach (var fare in layout.RouteFares)
        {
            stops.AddRange([fare.PickStop.Position, fare.FareStand, fare.DropStop.Position, fare.DropStand]);
        }

        stops.AddRange(layout.StartingPoints.Select(p => p.Position));
        return stops;
    }
}
