using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.City;

/// <summary>What stands on a city block.</summary>
public enum BlockKind
{
    Buildings,
    Park,
    Square,
    /// <summary>Downtown: a few tall towers on the block.</summary>
    Towers,
    /// <summary>A residential block: small houses with gardens.</summary>
    Houses,
    /// <summary>The harbour's sheds and yards.</summary>
    Industry,
    /// <summary>River or dock: water between quays, crossed only where a street is a bridge.</summary>
    Water,
}

/// <summary>How a building is dressed: the district's ordinary block, a glass tower, a house with a pitched roof, a harbour shed.</summary>
public enum BuildingLook
{
    Block,
    Tower,
    House,
    Shed,
}

/// <summary>One building: its footprint centre on the ground, its size, and its palette colour index.</summary>
public readonly record struct BuildingPlan(Vector3 Centre, Vector3 Size, int Colour, int Roof, BuildingLook Look = BuildingLook.Block);

public readonly record struct BlockPlan(int X, int Z, BlockKind Kind, Vector3 Min, Vector3 Max);

/// <summary>
/// The street grid of a city district, made from a seed: straight two-way streets on a square grid,
/// blocks between them with pavements round their edges, and what stands on each block. Traffic keeps to
/// the left, so kerbside stops are on the driver's left, the side of the taxi's passenger door.
/// Pure data: the scene builder turns it into objects.
/// </summary>
public sealed class CityPlan
{
    /// <summary>Distance between neighbouring street centre lines.</summary>
    public const float Pitch = 50f;

    /// <summary>Kerb to kerb.</summary>
    public const float RoadWidth = 10f;

    public const float PavementWidth = 3f;

    /// <summary>How far left of the centre line cars drive.</summary>
    public const float LaneOffset = 2.5f;

    public const float PavementHeight = 0.12f;

    private readonly List<BlockPlan> blocks = [];
    private readonly List<BuildingPlan> buildings = [];
    private readonly BlockKind[,] kinds;
    private readonly HashSet<(int, int, int, int)> bridges = [];

    public CityPlan(int blocksX = 5, int blocksZ = 5, ulong seed = 7)
    {
        BlocksX = blocksX;
        BlocksZ = blocksZ;
        kinds = new BlockKind[blocksX, blocksZ];
        var random = new RandomSource(seed);
        var park = (X: random.Range(1, blocksX - 1), Z: random.Range(0, blocksZ));
        var square = (X: (park.X + 2) % blocksX, Z: (park.Z + 2) % blocksZ);
        for (var x = 0; x < blocksX; x++)
        {
            for (var z = 0; z < blocksZ; z++)
            {
                var kind = (x, z) == park ? BlockKind.Park : (x, z) == square ? BlockKind.Square : BlockKind.Buildings;
                kinds[x, z] = kind;
                var min = new Vector3(x * Pitch + RoadWidth / 2, 0, z * Pitch + RoadWidth / 2);
                var max = new Vector3((x + 1) * Pitch - RoadWidth / 2, 0, (z + 1) * Pitch - RoadWidth / 2);
                blocks.Add(new BlockPlan(x, z, kind, min, max));
                if (kind == BlockKind.Buildings)
                {
                    AddBuildings(min, max, random);
                }
            }
        }
    }

    /// <summary>
    /// A city of several districts: what stands on each block comes from <paramref name="districts"/>, the
    /// buildings from the seed. Streets between two water blocks are left out unless they are bridges.
    /// </summary>
    public CityPlan(CityDistricts districts, ulong seed)
    {
        BlocksX = districts.BlocksX;
        BlocksZ = districts.BlocksZ;
        kinds = new BlockKind[BlocksX, BlocksZ];
        foreach (var (a, b) in districts.Bridges)
        {
            bridges.Add(Key(a, b));
        }

        var random = new RandomSource(seed);
        for (var x = 0; x < BlocksX; x++)
        {
            for (var z = 0; z < BlocksZ; z++)
            {
                var kind = districts.KindAt(x, z);
                kinds[x, z] = kind;
                var min = new Vector3(x * Pitch + RoadWidth / 2, 0, z * Pitch + RoadWidth / 2);
                var max = new Vector3((x + 1) * Pitch - RoadWidth / 2, 0, (z + 1) * Pitch - RoadWidth / 2);
                blocks.Add(new BlockPlan(x, z, kind, min, max));
                switch (kind)
                {
                    case BlockKind.Buildings:
                        AddBuildings(min, max, random);
                        break;
                    case BlockKind.Towers:
                        BuildingLots.Towers(buildings, min, max, random);
                        break;
                    case BlockKind.Houses:
                        BuildingLots.Houses(buildings, min, max, random);
                        break;
                    case BlockKind.Industry:
                        BuildingLots.Sheds(buildings, min, max, random);
                        break;
                }
            }
        }
    }

    public int BlocksX { get; }

    public int BlocksZ { get; }

    /// <summary>Intersections per row and column.</summary>
    public int NodesX => BlocksX + 1;

    public int NodesZ => BlocksZ + 1;

    public IReadOnlyList<BlockPlan> Blocks => blocks;

    public IReadOnlyList<BuildingPlan> Buildings => buildings;

    /// <summary>Width and depth of the street grid, from the first centre line to the last.</summary>
    public Vector2 Extent => new(BlocksX * Pitch, BlocksZ * Pitch);

    /// <summary>The intersection at grid position (x, z).</summary>
    public static Vector3 Node(int x, int z) => new(x * Pitch, 0, z * Pitch);

    /// <summary>The unit vector pointing to the driver's left when heading along <paramref name="direction"/>.</summary>
    public static Vector3 LeftOf(Vector3 direction) => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));

    /// <summary>A point on the left-hand lane of the street from intersection a to b, a fraction <paramref name="t"/> along it.</summary>
    public static Vector3 LanePoint((int X, int Z) a, (int X, int Z) b, float t)
    {
        var from = Node(a.X, a.Z);
        var to = Node(b.X, b.Z);
        return Vector3.Lerp(from, to, t) + LeftOf(to - from) * LaneOffset;
    }

    /// <summary>A point on the pavement beside the left-hand lane, <paramref name="intoPavement"/> metres past the kerb.</summary>
    public static Vector3 KerbsidePoint((int X, int Z) a, (int X, int Z) b, float t, float intoPavement)
    {
        var from = Node(a.X, a.Z);
        var to = Node(b.X, b.Z);
        return Vector3.Lerp(from, to, t) + LeftOf(to - from) * (RoadWidth / 2 + intoPavement) + new Vector3(0, PavementHeight, 0);
    }

    /// <summary>The road graph's node id of the crossing at grid position (x, z).</summary>
    public int NodeId(int x, int z) => x * NodesZ + z;

    public (int X, int Z) NodeAt(int id) => (id / NodesZ, id % NodesZ);

    public bool IsNode(int x, int z) => x >= 0 && z >= 0 && x < NodesX && z < NodesZ;

    /// <summary>What stands on block (x, z); water outside the grid never, so edge streets always exist.</summary>
    public BlockKind KindAt(int x, int z) => x >= 0 && z >= 0 && x < BlocksX && z < BlocksZ ? kinds[x, z] : BlockKind.Buildings;

    /// <summary>True when the plan has water blocks (a river or a dock).</summary>
    public bool HasWater => blocks.Exists(b => b.Kind == BlockKind.Water);

    /// <summary>
    /// Whether the street between neighbouring intersections <paramref name="a"/> and <paramref name="b"/> exists:
    /// every street does, except one with water on both sides (or water on its one side at the city's edge) that is no bridge.
    /// </summary>
    public bool HasStreet((int X, int Z) a, (int X, int Z) b)
    {
        if (!IsNode(a.X, a.Z) || !IsNode(b.X, b.Z) || Math.Abs(a.X - b.X) + Math.Abs(a.Z - b.Z) != 1)
        {
            return false;
        }

        return !CrossesWater(a, b) || IsBridge(a, b);
    }

    /// <summary>True for a street that crosses water on a bridge.</summary>
    public bool IsBridge((int X, int Z) a, (int X, int Z) b) => bridges.Contains(Key(a, b)) && CrossesWater(a, b);

    /// <summary>The blocks on either side of a street (one may lie outside the grid).</summary>
    public static ((int X, int Z) Left, (int X, int Z) Right) BlocksBeside((int X, int Z) a, (int X, int Z) b)
    {
        // A street along x between nodes (x, z) and (x + 1, z) runs between blocks (x, z - 1) and (x, z);
        // one along z between (x, z) and (x, z + 1) between blocks (x - 1, z) and (x, z).
        var lowX = Math.Min(a.X, b.X);
        var lowZ = Math.Min(a.Z, b.Z);
        return a.Z == b.Z ? ((lowX, lowZ - 1), (lowX, lowZ)) : ((lowX - 1, lowZ), (lowX, lowZ));
    }

    private bool CrossesWater((int X, int Z) a, (int X, int Z) b)
    {
        var (one, other) = BlocksBeside(a, b);
        var oneIn = InGrid(one);
        var otherIn = InGrid(other);
        var oneWater = oneIn && kinds[one.X, one.Z] == BlockKind.Water;
        var otherWater = otherIn && kinds[other.X, other.Z] == BlockKind.Water;
        return (oneWater || !oneIn) && (otherWater || !otherIn) && (oneWater || otherWater);
    }

    private bool InGrid((int X, int Z) block) => block.X >= 0 && block.Z >= 0 && block.X < BlocksX && block.Z < BlocksZ;

    private static (int, int, int, int) Key((int X, int Z) a, (int X, int Z) b) =>
        a.X < b.X || (a.X == b.X && a.Z <= b.Z) ? (a.X, a.Z, b.X, b.Z) : (b.X, b.Z, a.X, a.Z);

    private void AddBuildings(Vector3 min, Vector3 max, RandomSource random)
    {
        // The lot inside the pavement, cut into two by two plots (sometimes one long building on a side).
        var lotMin = min + new Vector3(PavementWidth, 0, PavementWidth);
        var lotMax = max - new Vector3(PavementWidth, 0, PavementWidth);
        var half = (lotMax - lotMin) / 2;
        var merged = random.Range(0, 4);
        for (var px = 0; px < 2; px++)
        {
            for (var pz = 0; pz < 2; pz++)
            {
                var plotMin = lotMin + new Vector3(px * half.X, 0, pz * half.Z);
                var plotSize = new Vector3(half.X, 0, half.Z);
                if (merged == 1 && pz == 1)
                {
                    continue;
                }

                if (merged == 1)
                {
                    plotSize.Z *= 2;
                }

                var inset = new Vector3(random.Range(0.5f, 2.5f), 0, random.Range(0.5f, 2.5f));
                var size = new Vector3(plotSize.X - inset.X * 2, random.Range(7f, 34f), plotSize.Z - inset.Z * 2);
                var centre = plotMin + plotSize / 2;
                buildings.Add(new BuildingPlan(centre with { Y = 0 }, size, random.Range(0, 8), random.Range(0, 3)));
            }
        }
    }
}
