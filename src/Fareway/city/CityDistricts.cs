namespace Fareway.City;

/// <summary>
/// What a city of several districts holds on each block, and which streets over water are bridges. The
/// plan made from it (<see cref="CityPlan(CityDistricts, ulong)"/>) keeps the district grid's pitch, lanes
/// and kerbs, so everything that reads a plan reads this city too.
/// </summary>
public sealed class CityDistricts
{
    private readonly BlockKind[,] kinds;

    public CityDistricts(int blocksX, int blocksZ, BlockKind fill = BlockKind.Buildings)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blocksX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blocksZ, 1);
        BlocksX = blocksX;
        BlocksZ = blocksZ;
        kinds = new BlockKind[blocksX, blocksZ];
        Fill(0, 0, blocksX - 1, blocksZ - 1, fill);
    }

    public int BlocksX { get; }

    public int BlocksZ { get; }

    /// <summary>Streets that cross water, each named by its two intersections.</summary>
    public List<((int X, int Z) A, (int X, int Z) B)> Bridges { get; } = [];

    public BlockKind KindAt(int x, int z) => kinds[x, z];

    /// <summary>Sets every block from (x0, z0) to (x1, z1), both included.</summary>
    public CityDistricts Fill(int x0, int z0, int x1, int z1, BlockKind kind)
    {
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                kinds[x, z] = kind;
            }
        }

        return this;
    }

    public CityDistricts Bridge((int X, int Z) a, (int X, int Z) b)
    {
        Bridges.Add((a, b));
        return this;
    }

    /// <summary>Block rows of the taxi city's river.</summary>
    public const int RiverRow = 4;

    /// <summary>
    /// The taxi city, 10 x 9 blocks (500 x 450 m between the outer streets): a river across the middle with
    /// three bridges and a dock cut into the harbour bank under a fourth; south of it a residential grid with a
    /// square, a park of four blocks and the harbour's sheds; north of it downtown's towers round a plaza, with
    /// houses, a park and ordinary blocks about them.
    /// </summary>
    public static CityDistricts TaxiCity()
    {
        var city = new CityDistricts(10, 9, BlockKind.Houses);
        // South bank.
        city.Fill(2, 1, 2, 1, BlockKind.Square);
        city.Fill(5, 0, 6, 1, BlockKind.Park);
        city.Fill(7, 0, 9, 1, BlockKind.Buildings);
        city.Fill(5, 2, 9, 3, BlockKind.Industry);
        city.Fill(7, 3, 7, 3, BlockKind.Water);
        // The river.
        city.Fill(0, RiverRow, 9, RiverRow, BlockKind.Water);
        // North bank.
        city.Fill(3, 5, 7, 7, BlockKind.Towers);
        city.Fill(5, 6, 5, 6, BlockKind.Square);
        city.Fill(3, 8, 7, 8, BlockKind.Buildings);
        city.Fill(1, 6, 1, 6, BlockKind.Park);
        city.Bridge((1, 4), (1, 5));
        city.Bridge((4, 4), (4, 5));
        city.Bridge((9, 4), (9, 5));
        city.Bridge((7, 4), (8, 4));
        return city;
    }
}
