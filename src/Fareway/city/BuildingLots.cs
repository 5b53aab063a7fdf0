using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.City;

/// <summary>
/// What the districts other than the ordinary blocks build on a block's lot (inside its pavement ring):
/// downtown towers, rows of houses with gardens, harbour sheds. Every building keeps clear of the pavement.
/// </summary>
internal static class BuildingLots
{
    /// <summary>One broad tower, or two slim ones side by side, 40 to 90 m tall.</summary>
    public static void Towers(List<BuildingPlan> buildings, Vector3 min, Vector3 max, RandomSource random)
    {
        var (lotMin, lotMax) = Lot(min, max);
        var size = lotMax - lotMin;
        if (random.Range(0, 3) == 0)
        {
            var inset = random.Range(2f, 5f);
            var footprint = new Vector3(size.X - 2 * inset, random.Range(55f, 90f), size.Z - 2 * inset);
            buildings.Add(new BuildingPlan((lotMin + lotMax) / 2, footprint, random.Range(0, 8), random.Range(0, 3), BuildingLook.Tower));
            return;
        }

        var alongX = random.Range(0, 2) == 0;
        for (var i = 0; i < 2; i++)
        {
            var inset = random.Range(1.5f, 3.5f);
            var half = alongX ? new Vector3(size.X / 2, 0, size.Z) : new Vector3(size.X, 0, size.Z / 2);
            var plotMin = lotMin + (alongX ? new Vector3(i * half.X, 0, 0) : new Vector3(0, 0, i * half.Z));
            var footprint = new Vector3(half.X - 2 * inset, random.Range(40f, 80f), half.Z - 2 * inset);
            buildings.Add(new BuildingPlan(plotMin + half / 2, footprint, random.Range(0, 8), random.Range(0, 3), BuildingLook.Tower));
        }
    }

    /// <summary>Three by two houses, each on its own plot with a garden round it.</summary>
    public static void Houses(List<BuildingPlan> buildings, Vector3 min, Vector3 max, RandomSource random)
    {
        var (lotMin, lotMax) = Lot(min, max);
        var size = lotMax - lotMin;
        const int across = 3, deep = 2;
        var plot = new Vector3(size.X / across, 0, size.Z / deep);
        for (var px = 0; px < across; px++)
        {
            for (var pz = 0; pz < deep; pz++)
            {
                if (random.Range(0, 7) == 0)
                {
                    // An empty garden now and then.
                    continue;
                }

                var width = random.Range(6.5f, plot.X - 2.5f);
                var depth = random.Range(7f, plot.Z - 5f);
                var centre = lotMin + new Vector3((px + 0.5f) * plot.X, 0, (pz + 0.5f) * plot.Z);
                // The house stands towards the street its plot faces, the garden behind it.
                centre.Z += (pz == 0 ? -1 : 1) * (plot.Z - depth) / 2 * 0.6f;
                buildings.Add(new BuildingPlan(centre, new Vector3(width, random.Range(5.5f, 9.5f), depth), random.Range(0, 8), random.Range(0, 3), BuildingLook.House));
            }
        }
    }

    /// <summary>One long shed, or two, low and wide, with yard room between them and the pavement.</summary>
    public static void Sheds(List<BuildingPlan> buildings, Vector3 min, Vector3 max, RandomSource random)
    {
        var (lotMin, lotMax) = Lot(min, max);
        var size = lotMax - lotMin;
        var count = random.Range(1, 3);
        for (var i = 0; i < count; i++)
        {
            var plotMin = lotMin + new Vector3(0, 0, i * size.Z / count);
            var plot = new Vector3(size.X, 0, size.Z / count);
            var footprint = new Vector3(plot.X - random.Range(7f, 10f), random.Range(8f, 13f), plot.Z - random.Range(4f, 7f));
            buildings.Add(new BuildingPlan(plotMin + plot / 2, footprint, 6 + random.Range(0, 2), random.Range(0, 3), BuildingLook.Shed));
        }
    }

    private static (Vector3 Min, Vector3 Max) Lot(Vector3 min, Vector3 max) =>
        (min + new Vector3(CityPlan.PavementWidth, 0, CityPlan.PavementWidth), max - new Vector3(CityPlan.PavementWidth, 0, CityPlan.PavementWidth));
}
