using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Street;

namespace Fareway.Scenes.City;

/// <summary>
/// The street life of the taxi city: traffic round its blocks and round the river between the bridges,
/// walkers on its pavements, quays and bridge footways, people in its parks and squares and gulls over its
/// towers. The traffic whose loop shares a lane with a job's drive (from its start to the fare and on to the
/// drop, as the autopilot plans it over the map's lanes) stands aside while that job is played, as does the
/// traffic in the way of a free ride's drive from the start point the taxi appears at; no car stands where a
/// taxi appears when a level begins. One call, after the taxi scene is built.
/// </summary>
public static class TaxiCityStreetLife
{
    /// <summary>At medium density.</summary>
    public const int Cars = 60;
    public const int Walkers = 120;
    public const int Bystanders = 30;
    public const int Birds = 60;

    /// <summary>Above downtown's tallest towers (90 m).</summary>
    public const float GlideHeight = 96f;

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
            FreeRide = new FreeRideLanes("Mode", [.. layout.StartingPoints.Select(p => p.Position)], FreeRideLanes(plan, layout)),
        };
        return StreetLifeBuilder.Build(world, map.City, cars, walkers, JobLanes(plan, layout), null, extras);
    }

    /// <summary>
    /// For each start point, the lanes of the free ride's drive from it: the city route's fares served the
    /// way the autopilot serves them, the nearest stop that can be served next (a waiting fare's pick-up or
    /// a riding fare's drop) by the length of the drive there.
    /// </summary>
    public static List<IReadOnlySet<DirectedStreet>> FreeRideLanes(CityPlan plan, TaxiMapLayout layout)
    {
        var router = new RoadRouter(layout.Roads);
        var points = new List<Vector3>();
        var all = new List<IReadOnlySet<DirectedStreet>>();
        var fares = layout.RouteFares;
        foreach (var start in layout.StartingPoints)
        {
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
                router.Plan(at.Position, at.Heading, stop.Position, stop.Heading, points);
                points.Add(stop.Position + stop.Heading * Mission.TaxiAutopilot.StopBeyond);
                used.UnionWith(StreetLoops.DriveLanes(plan, points));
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

            all.Add(used);
        }

        return all;
    }

    /// <summary>For each saved "Level" (0, nothing; 1 to 15, the jobs) the lanes its drive uses.</summary>
    public static List<IReadOnlySet<DirectedStreet>> JobLanes(CityPlan plan, TaxiMapLayout layout)
    {
        var router = new RoadRouter(layout.Roads);
        var points = new List<Vector3>();
        var lanes = new List<IReadOnlySet<DirectedStreet>> { new HashSet<DirectedStreet>() };
        foreach (var job in layout.Jobs)
        {
            var used = new HashSet<DirectedStreet>();
            foreach (var (from, to) in new[] { (job.Start, job.Pick), (job.Pick, job.Drop) })
            {
                if (router.Plan(from.Position, from.Heading, to.Position, to.Heading, points) >= 0)
                {
                    points.Add(to.Position + to.Heading * Mission.TaxiAutopilot.StopBeyond);
                    used.UnionWith(StreetLoops.DriveLanes(plan, points));
                }
            }

            lanes.Add(used);
        }

        return lanes;
    }

    /// <summary>Where a taxi stands when a level begins: the free ride's start points and each job's start.</summary>
    public static List<Vector3> TaxiStarts(TaxiMapLayout layout) =>
        [.. layout.StartingPoints.Select(p => p.Position), .. layout.Jobs.Select(j => j.Start.Position)];
}
