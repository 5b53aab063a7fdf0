using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.City;

/// <summary>
/// Places the taxi missions and the city route on a plan: start points about the middle of the city on
/// both banks, fifteen jobs whose drives from the fare to the drop grow longer level by level (the long
/// level 10 twice as long), and six route fares spread over the districts. Every place is the middle of a
/// street's left-hand lane with a pavement on its left (the kerb side of the taxi's passenger door), no
/// street holds two of them, and none is on a bridge or beside the water. Lengths are measured on the lane
/// graph, so every drive is one a car can make keeping left.
/// </summary>
public static class CityTaxiPlacement
{
    /// <summary>The speed of a careful driver in the city, corners and junctions included, in metres a second.</summary>
    public const float CarefulSpeed = 8f;

    /// <summary>The share of a level's countdown the longest drive to it may take a careful driver.</summary>
    public const float CountdownShare = 0.7f;

    /// <summary>The countdown of each taxi level, "Level" 1 to 15.</summary>
    public static readonly int[] Countdowns = [180, 240, 180, 180, 180, 200, 200, 180, 180, 360, 180, 180, 180, 180, 180];

    /// <summary>How far into the pavement a fare waits, and how far back along the zone from its middle.</summary>
    public const float StandIntoPavement = 0.7f;

    public const float StandBack = 3.5f;

    public static TaxiMapLayout Place(CityPlan plan, RoadGraph roads, ulong seed = 11)
    {
        var router = new RoadRouter(roads);
        var random = new RandomSource(seed);
        var used = new HashSet<(int, int, int, int)>();
        var candidates = Candidates(plan);

        // Start points: the free spots nearest a ring of places about the middle, both sides of the river.
        var extent = plan.Extent;
        var anchors = new[] { (0.3f, 0.3f), (0.55f, 0.25f), (0.75f, 0.33f), (0.3f, 0.7f), (0.5f, 0.76f), (0.7f, 0.68f) };
        var starts = new List<StreetSpot>();
        foreach (var (fx, fz) in anchors)
        {
            var anchor = new Vector3(extent.X * fx, 0, extent.Y * fz);
            var spot = candidates.Where(c => !used.Contains(Key(c))).OrderBy(c => Vector3.Distance(c.Lane, anchor)).First();
            used.Add(Key(spot));
            starts.Add(spot);
        }

        var scratch = new List<Vector3>();
        float Drive(StreetSpot from, StreetSpot to) => router.Plan(from.Lane, from.Heading, to.Lane, to.Heading, scratch);
        float WorstFromStarts(StreetSpot pick) => starts.Max(s => Drive(s, pick));

        var jobs = new List<TaxiJobPlan>();
        for (var level = 1; level <= TaxiMapLayout.JobCount; level++)
        {
            var countdown = Countdowns[level - 1];
            var wanted = FareDrive(level);
            var budget = countdown * CarefulSpeed * CountdownShare;
            var (pick, drop) = Choose(candidates, used, random, wanted, pick => WorstFromStarts(pick) + wanted * 1.15f <= budget, Drive);
            used.Add(Key(pick));
            used.Add(Key(drop));
            var start = starts[(level - 1) % starts.Count];
            jobs.Add(new TaxiJobPlan(Pose(start), Pose(pick), Stand(pick), Pose(drop)));
        }

        var fares = new List<RouteFarePlan>();
        var pickedStops = new List<Vector3>();
        for (var i = 0; i < 6; i++)
        {
            var female = i >= 3;
            var wanted = 260f + 60f * (i % 3);
            var (pick, drop) = Choose(candidates, used, random, wanted, pick => pickedStops.TrueForAll(p => Vector3.Distance(p, pick.Lane) > 110f), Drive);
            used.Add(Key(pick));
            used.Add(Key(drop));
            pickedStops.Add(pick.Lane);
            fares.Add(new RouteFarePlan(female, i % 3 + 1, Pose(pick), Stand(pick), Pose(drop), drop.Kerbside(1.4f)));
        }

        var margin = 30f;
        var side = Math.Max(extent.X, extent.Y) + 2 * margin;
        var mapMin = new Vector2(extent.X / 2 - side / 2, extent.Y / 2 - side / 2);
        return new TaxiMapLayout
        {
            StartingPoints = [.. starts.Select(Pose)],
            Jobs = jobs,
            RouteFares = fares,
            Water = CityWater.Hazards(plan),
            Roads = roads,
            MapMin = mapMin,
            MapMax = mapMin + new Vector2(side, side),
        };
    }

    /// <summary>The drive from the fare to the drop a level asks for, in metres: longer level by level, and by the countdown's length.</summary>
    public static float FareDrive(int level) => (180f + 17f * (level - 1)) * Countdowns[level - 1] / 180f;

    /// <summary>Every spot a zone or a start may take: the middle of each lane with a pavement on its left, off the bridges and the quays.</summary>
    public static List<StreetSpot> Candidates(CityPlan plan)
    {
        var spots = new List<StreetSpot>();
        foreach (var street in CityLanes.Streets(plan))
        {
            if (plan.IsBridge(street.From, street.To))
            {
                continue;
            }

            var spot = new StreetSpot(street.From, street.To, 0.5f);
            var beyondKerb = spot.Kerbside(CityPlan.PavementWidth + 2);
            var block = ((int)MathF.Floor(beyondKerb.X / CityPlan.Pitch), (int)MathF.Floor(beyondKerb.Z / CityPlan.Pitch));
            if (plan.KindAt(block.Item1, block.Item2) == BlockKind.Water)
            {
                continue;
            }

            spots.Add(spot);
        }

        return spots;
    }

    public static MapPose Pose(StreetSpot spot) => new(spot.Lane, spot.Heading);

    public static Vector3 Stand(StreetSpot spot) => spot.Kerbside(StandIntoPavement) - spot.Heading * StandBack;

    /// <summary>A fare's pick-up and drop on free streets, the drive between them within 15 % of <paramref name="wanted"/>, the pick-up passing <paramref name="fits"/>.</summary>
    private static (StreetSpot Pick, StreetSpot Drop) Choose(List<StreetSpot> candidates, HashSet<(int, int, int, int)> used, RandomSource random, float wanted, Func<StreetSpot, bool> fits, Func<StreetSpot, StreetSpot, float> drive)
    {
        var free = candidates.Where(c => !used.Contains(Key(c))).ToList();
        // A seeded shuffle, so the same plan always places the same fares.
        for (var i = free.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (free[i], free[j]) = (free[j], free[i]);
        }

        foreach (var pick in free)
        {
            if (!fits(pick))
            {
                continue;
            }

            var best = default(StreetSpot);
            var bestMiss = float.PositiveInfinity;
            foreach (var drop in free)
            {
                if (Key(drop) == Key(pick))
                {
                    continue;
                }

                var length = drive(pick, drop);
                var miss = MathF.Abs(length - wanted);
                if (length > 0 && miss < bestMiss)
                {
                    bestMiss = miss;
                    best = drop;
                }
            }

            if (bestMiss <= wanted * 0.15f)
            {
                return (pick, best);
            }
        }

        throw new InvalidOperationException($"No free pick-up and drop on this plan for a drive of {wanted:F0} m.");
    }

    /// <summary>A street either way: no street holds two places.</summary>
    private static (int, int, int, int) Key(StreetSpot spot)
    {
        var (a, b) = (spot.From, spot.To);
        return a.X < b.X || (a.X == b.X && a.Z <= b.Z) ? (a.X, a.Z, b.X, b.Z) : (b.X, b.Z, a.X, a.Z);
    }
}
