using System.Numerics;
using Fareway.City;

namespace Fareway.Scenes.Taxi;

/// <summary>
/// A taxi map laid out on a plain street grid: start points, fifteen jobs and the route's six fares on
/// the left-hand lanes, and a pond in one block. Small and predictable, for trying the taxi scene on a
/// district of the pick-and-drop kind.
/// </summary>
public static class GridTaxiLayout
{
    public static TaxiMapLayout For(CityPlan plan)
    {
        var n = plan.BlocksX;
        MapPose Pose(StreetSpot spot) => new(spot.Lane, spot.Heading);
        Vector3 Kerb(StreetSpot spot) => spot.Kerbside(0.7f);

        // Streets of the grid, each from one intersection to its neighbour, taken in a fixed walk.
        var streets = new List<((int X, int Z) From, (int X, int Z) To)>();
        for (var x = 0; x <= n; x++)
        {
            for (var z = 0; z < plan.BlocksZ; z++)
            {
                streets.Add(((x, z), (x, z + 1)));
                streets.Add(((x, z + 1), (x, z)));
            }
        }

        for (var z = 0; z <= plan.BlocksZ; z++)
        {
            for (var x = 0; x < n; x++)
            {
                streets.Add(((x, z), (x + 1, z)));
                streets.Add(((x + 1, z), (x, z)));
            }
        }

        StreetSpot Spot(int i, float t) => new(streets[i % streets.Count].From, streets[i % streets.Count].To, t);

        var jobs = new List<TaxiJobPlan>();
        for (var level = 0; level < TaxiMapLayout.JobCount; level++)
        {
            var start = Spot(level * 7, 0.3f);
            var pick = Spot(level * 7 + 11, 0.5f);
            var drop = Spot(level * 7 + 23 + level % 3 * 4, 0.55f);
            jobs.Add(new TaxiJobPlan(Pose(start), Pose(pick), Kerb(pick), Pose(drop)));
        }

        var fares = new List<RouteFarePlan>();
        for (var i = 0; i < 6; i++)
        {
            var pick = Spot(i * 9 + 3, 0.45f);
            var drop = Spot(i * 9 + 31, 0.6f);
            fares.Add(new RouteFarePlan(i >= 3, i % 3 + 1, Pose(pick), Kerb(pick), Pose(drop), drop.Kerbside(CityPlan.PavementWidth - 0.8f)));
        }

        var starts = new List<MapPose>();
        for (var i = 0; i < 4; i++)
        {
            starts.Add(Pose(Spot(i * 13 + 5, 0.35f)));
        }

        // A pond in the middle of a park (or of the first block), off the road.
        var block = plan.Blocks.FirstOrDefault(b => b.Kind == BlockKind.Park, plan.Blocks[0]);
        var pond = new WaterArea(((block.Min + block.Max) / 2) with { Y = 0 }, new Vector3(12, 2, 12));
        return new TaxiMapLayout
        {
            StartingPoints = starts,
            Jobs = jobs,
            RouteFares = fares,
            Water = [pond],
            Roads = CityLanes.Graph(plan),
            MapMin = new Vector2(-12, -12),
            MapMax = new Vector2(plan.Extent.X + 12, plan.Extent.Y + 12),
        };
    }
}
