using System.Numerics;
using System.Runtime.CompilerServices;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;
using Fareway.Street;

namespace Fareway.Scenes.City;

/// <summary>
/// The street life of the taxi city: traffic round its blocks and round the river between the bridges,
/// walkers on its pavements, quays and bridge footways, people in its parks and squares and gulls over its
/// towers. A taxi here starts at a random start point, so the drive of every job (to the fare and on to the
/// drop) and of the free ride (the city route's fares) is worked out from every start point, as the
/// autopilot plans it over the map's lanes; the traffic in the way of the drive from the start the taxi
/// appears at stands aside while that level is played, and no car stands where a taxi appears when a level
/// begins. One call, after the taxi scene is built.
/// </summary>
public static class TaxiCityStreetLife
{
    /// <summary>
    /// At medium density: about a car a loop and a half a walker more, as in the pick-and-drop district; at
    /// fewer a street seen from the taxi is mostly empty, the city's loops being many and long.
    /// </summary>
    public const int Cars = 90;
    public const int Walkers = 160;
    public const int Bystanders = 30;
    public const int Birds = 60;

    /// <summary>Above downtown's tallest towers (90 m).</summary>
    public const float GlideHeight = 96f;

    /// <summary>The saved key whose 0 is the free ride.</summary>
    public const string ModeKey = "Mode";

    // The drives are the same for a layout every time: worked out once a run.
    private static readonly ConditionalWeakTable<TaxiMapLayout, IReadOnlyList<IReadOnlySet<DirectedStreet>>> Drives = [];

    public static StreetLife Build(World world, CityTaxiMapScene map)
    {
        var density = StreetDensity.Read(world.Store);
        return Build(world, map, StreetDensity.Scale(Cars, density), StreetDensity.Scale(Walkers, density), StreetDensity.Scale(Bystanders, density));
    }

    public static StreetLife Build(World world, CityTaxiMapScene map, int cars, int walkers, int bystanders, ulong seed = 11)
    {
        var plan = map.City.Plan;
        var layout = map.Layout;
        var extras = new StreetLifeExtras(seed, bystanders, Birds, GlideHeight, TaxiStarts(layout))
        {
            ByStart = new LanesByStart(ModeKey, [.. layout.StartingPoints.Select(p => p.Position)], LanesByStart(plan, layout)),
        };
        return StreetLifeBuilder.Build(world, map.City, cars, walkers, null, null, extras);
    }

    /// <summary>
    /// The lanes of each level's drive (0 the free ride, 1 to 15 the jobs) from each start point, at index
    /// level x start points + start.
    /// </summary>
    public static IReadOnlyList<IReadOnlySet<DirectedStreet>> LanesByStart(CityPlan plan, TaxiMapLayout layout) =>
        Drives.GetValue(layout, l =>
        {
            var router = new RoadRouter(l.Roads);
            var points = new List<Vector3>();
            var all = new List<IReadOnlySet<DirectedStreet>>();
            for (var level = 0; level <= TaxiMapLayout.JobCount; level++)
            {
                foreach (var start in l.StartingPoints)
                {
                    all.Add(level == 0 ? FreeRideDrive(plan, l, router, points, start) : JobDrive(plan, l, router, points, level, start));
                }
            }

            return all;
        });

    /// <summary>The lanes of job <paramref name="level"/> (1 to 15) driven from <paramref name="start"/>: to the fare, then to the drop.</summary>
    public static HashSet<DirectedStreet> JobDrive(CityPlan plan, TaxiMapLayout layout, RoadRouter router, List<Vector3> points, int level, MapPose start)
    {
        var job = layout.Jobs[level - 1];
        var used = new HashSet<DirectedStreet>();
        Leg(plan, router, points, start, job.Pick, used);
        Leg(plan, router, points, job.Pick, job.Drop, used);
        return used;
    }

    /// <summary>
    /// The lanes of the free ride from <paramref name="start"/>: the city route's fares served the way the
    /// autopilot serves them, the nearest stop that can be served next (a waiting fare's pick-up or a riding
    /// fare's drop) by the length of the drive there.
    /// </summary>
    public static HashSet<DirectedStreet> FreeRideDrive(CityPlan plan, TaxiMapLayout layout, RoadRouter router, List<Vector3> points, MapPose start)
    {
        var fares = layout.RouteFares;
        var used = new HashSet<DirectedStreet>();
        var picked = new bool[fares.Count];
        var dropped = new bool[fares.Count];
        var at = start;
        for (var served = 0; served < fares.Count * 2; served++)
        {
            var best = -1;
            var bestLength = float.PositiveInfinity;
            for (var i = 0; i < fares.Count; i++)
            {
                if (dropped[i])
                {
                    continue;
                }

                var target = picked[i] ? fares[i].DropStop : fares[i].PickStop;
                var length = router.Plan(at.Position, at.Heading, target.Position, target.Heading, points);
                if (length >= 0 && length < bestLength)
                {
                    (best, bestLength) = (i, length);
                }
            }

            if (best < 0)
            {
                break;
            }

            var stop = picked[best] ? fares[best].DropStop : fares[best].PickStop;
            Leg(plan, router, points, at, stop, used);
            if (picked[best])
            {
                dropped[best] = true;
            }
            else
            {
                picked[best] = true;
            }

            at = stop;
        }

        return used;
    }

    /// <summary>Where a taxi stands when a level begins: the start points, and each job's own start mark.</summary>
    public static List<Vector3> TaxiStarts(TaxiMapLayout layout) =>
        [.. layout.StartingPoints.Select(p => p.Position), .. layout.Jobs.Select(j => j.Start.Position)];

    // One leg as the autopilot drives it: along the lanes, and on past the target to come to rest in its middle.
    private static void Leg(CityPlan plan, RoadRouter router, List<Vector3> points, MapPose from, MapPose to, HashSet<DirectedStreet> used)
    {
        if (router.Plan(from.Position, from.Heading, to.Position, to.Heading, points) >= 0)
        {
            points.Add(to.Position + to.Heading * Mission.TaxiAutopilot.StopBeyond);
            used.UnionWith(StreetLoops.DriveLanes(plan, points));
        }
    }
}
