using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.City;

/// <summary>What stands on a city block.</summary>
public enum BlockKind
{
    Buildings,
    Park,
    Square,
}

/// <summary>One building: its footprint centre on the ground, its size, and its palette colour index.</summary>
public readonly record struct BuildingPlan(Vector3 Centre, Vector3 Size, int Colour, int Roof);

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

    public CityPlan(int blocksX = 5, int blocksZ = 5, ulong seed = 7)
    {
        BlocksX = blocksX;
        BlocksZ = blocksZ;
        var random = new RandomSource(seed);
        var park = (X: random.Range(1, blocksX - 1), Z: random.Range(0, blocksZ));
        var square = (X: (park.X + 2) % blocksX, Z: (park.Z + 2) % blocksZ);
        for (var x = 0; x < blocksX; x++)
        {
            for (var z = 0; z < blocksZ; z++)
            {
                var kind = (x, z) == park ? BlockKind.Park : (x, z) == square ? BlockKind.Square : BlockKind.Buildings;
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
