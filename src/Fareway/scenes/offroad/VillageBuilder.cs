using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Scenes.Kit;
using Fareway.Terrain;

namespace Fareway.Scenes.Offroad;

/// <summary>
/// Builds the villages' houses from the city kit's walls and roofs: cottages with pitched roofs, a door and
/// a chimney, in a loose ring round each square, turned to face it, never on a road or its verge and never
/// down a slope or in the water. Houses are solid and static; the same map always gets the same houses.
/// </summary>
public static class VillageBuilder
{
    /// <summary>Metres from a road's centre no house comes nearer than (its half-size added).</summary>
    public const float RoadClearance = 9f;

    public static SceneObject Build(World world, SceneObject parent, DirtRoadMap map, Palette palette) => Build(world, parent, map, palette, []);

    /// <summary>The same, adding where each house stands to <paramref name="houses"/>.</summary>
    public static SceneObject Build(World world, SceneObject parent, DirtRoadMap map, Palette palette, List<HouseFootprint> houses)
    {
        var root = world.Create("Villages", parent);
        var random = new RandomSource(4242);
        foreach (var village in map.Villages)
        {
            var group = world.Create(village.Name, root);
            var placed = new List<(Vector2 At, float Reach)>();
            for (var attempt = 0; attempt < 60 && placed.Count < 9; attempt++)
            {
                var angle = random.Range(0f, MathF.Tau);
                // Clear of the square, where a car turning between roads swings wide.
                var distance = random.Range(17f, village.Radius + 9f);
                var at = new Vector2(village.Centre.X + MathF.Cos(angle) * distance, village.Centre.Z + MathF.Sin(angle) * distance);
                var size = new Vector3(random.Range(5f, 7.5f), random.Range(3f, 4.2f), random.Range(4.5f, 6f));
                var reach = MathF.Max(size.X, size.Z) * 0.6f;
                if (!Fits(map, at, reach) || placed.Any(p => Vector2.Distance(p.At, at) < p.Reach + reach + 2.5f))
                {
                    continue;
                }

                placed.Add((at, reach));
                houses.Add(new HouseFootprint(at, new Vector2(size.X, size.Z).Length() / 2));
                var facing = Vector3.Normalize(new Vector3(village.Centre.X - at.X, 0, village.Centre.Z - at.Y));
                House(world, group, map, palette, at, size, facing, random);
            }
        }

        return root;
    }

    private static bool Fits(DirtRoadMap map, Vector2 at, float reach)
    {
        var ground = map.Ground;
        if (!ground.Inside(at.X, at.Y, 10f) || ground.HeightAt(at.X, at.Y) < ground.WaterLevel + 1.5f || ground.SlopeAt(at.X, at.Y) > 16f)
        {
            return false;
        }

        foreach (var road in map.Roads)
        {
            foreach (var p in road.Line)
            {
                if (Vector2.Distance(RoadLine.Flat(p), at) < RoadClearance + reach)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void House(World world, SceneObject parent, DirtRoadMap map, Palette palette, Vector2 at, Vector3 size, Vector3 facing, RandomSource random)
    {
        var ground = map.Ground;
        var rotation = Shapes.Facing(facing);
        var right = new Vector3(facing.Z, 0, -facing.X);
        // Sit on the lowest corner so no corner floats; the walls run on into the ground on the high side.
        var low = float.PositiveInfinity;
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var corner = new Vector3(at.X, 0, at.Y) + right * (sx * size.X / 2) + facing * (sz * size.Z / 2);
            low = MathF.Min(low, ground.HeightAt(corner.X, corner.Z));
        }

        var high = ground.HeightAt(at.X, at.Y) + (ground.HeightAt(at.X, at.Y) - low);
        var sunk = high - low + 0.3f;
        var baseY = low - 0.3f;
        var wall = palette.Walls[random.Range(0, palette.Walls.Length)];
        var roof = palette.Roofs[random.Range(0, palette.Roofs.Length)];
        var centre = new Vector3(at.X, baseY + (size.Y + sunk) / 2, at.Y);
        var body = Shapes.Box(parent, world, "House", centre, new Vector3(size.X, size.Y + sunk, size.Z), wall, solid: true, rotation: rotation);
        body.Tag = "Building";
        var eaves = baseY + sunk + size.Y;

        // Two roof planes meeting over the ridge, which runs across the house's front.
        const float pitch = 0.6f;
        var half = size.Z / 2 + 0.35f;
        var slab = new Vector3(size.X + 0.6f, 0.22f, half / MathF.Cos(pitch));
        var rise = MathF.Tan(pitch) * half / 2;
        foreach (var side in new[] { -1f, 1f })
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * pitch);
            var offset = facing * (side * half / 2) + new Vector3(0, eaves + rise, 0);
            Shapes.Box(parent, world, "Roof", new Vector3(at.X, 0, at.Y) + offset, slab, roof, rotation: rotation * tilt);
        }

        // The gable ends, a door towards the square and a chimney.
        Shapes.Box(parent, world, "Gable", new Vector3(at.X, eaves + rise * 0.5f, at.Y), new Vector3(size.X - 0.1f, rise, size.Z * 0.5f), wall, rotation: rotation);
        var front = new Vector3(at.X, 0, at.Y) + facing * (size.Z / 2 + 0.04f);
        Shapes.Box(parent, world, "Door", front + new Vector3(0, baseY + sunk + 1.05f, 0), new Vector3(1.1f, 2.1f, 0.1f), palette.Trunk, rotation: rotation);
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box(parent, world, "Window", front + right * (side * size.X * 0.3f) + new Vector3(0, baseY + sunk + 1.6f, 0), new Vector3(1.0f, 0.9f, 0.1f), palette.WindowBand, rotation: rotation);
        }

        Shapes.Box(parent, world, "Chimney", new Vector3(at.X, 0, at.Y) + right * (size.X * 0.3f) + new Vector3(0, eaves + rise * 1.6f, 0), new Vector3(0.7f, 1.6f, 0.7f), palette.Kerb, rotation: rotation);
    }
}
