using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.City;

/// <summary>
/// How the districts beyond the ordinary blocks look: downtown's towers with glass bands on a paved
/// forecourt, houses with pitched roofs and doors in gardens, and the harbour's sheds with wide doors in
/// concrete yards stacked with containers.
/// </summary>
internal static class DistrictLooks
{
    public static void Lot(World world, SceneObject parent, BlockPlan block, Vector3 lotMin, Vector3 lotMax, Palette palette, RandomSource random)
    {
        var centre = (lotMin + lotMax) / 2;
        var size = lotMax - lotMin;
        var y = CityPlan.PavementHeight;
        switch (block.Kind)
        {
            case BlockKind.Towers:
                Shapes.Box(parent, world, "Forecourt", centre + new Vector3(0, y + 0.01f, 0), new Vector3(size.X, 0.02f, size.Z), palette.Plaza);
                break;
            case BlockKind.Houses:
                Shapes.Box(parent, world, "Gardens", centre + new Vector3(0, y + 0.01f, 0), new Vector3(size.X, 0.02f, size.Z), palette.Grass);
                // A hedge down the middle between the back gardens, and a tree or two in them.
                Shapes.Box(parent, world, "Hedge", centre + new Vector3(0, y + 0.5f, 0), new Vector3(size.X - 2, 1f, 0.8f), palette.Leaves);
                for (var i = 0; i < 2; i++)
                {
                    var foot = centre + new Vector3(random.Range(-size.X / 2 + 3, size.X / 2 - 3), y, (i == 0 ? -1 : 1) * 2.2f);
                    CityBuilder.Tree(world, parent, foot, palette, random);
                }

                break;
            case BlockKind.Industry:
                Shapes.Box(parent, world, "Yard", centre + new Vector3(0, y + 0.01f, 0), new Vector3(size.X, 0.02f, size.Z), palette.Solid("#8E918C"));
                break;
        }
    }

    public static void Building(World world, SceneObject parent, BuildingPlan plan, Palette palette, int index)
    {
        var baseY = CityPlan.PavementHeight;
        var wall = palette.Walls[plan.Colour % palette.Walls.Length];
        var roof = palette.Roofs[plan.Roof % palette.Roofs.Length];
        var body = Shapes.Box(parent, world, $"Building {index}", plan.Centre + new Vector3(0, baseY + plan.Size.Y / 2, 0), plan.Size, wall, solid: true);
        body.Tag = "Building";
        switch (plan.Look)
        {
            case BuildingLook.Tower:
                Tower(world, parent, plan, palette, roof);
                break;
            case BuildingLook.House:
                House(world, parent, plan, palette, roof);
                break;
            case BuildingLook.Shed:
                Shed(world, parent, plan, palette, roof, index);
                break;
        }
    }

    private static void Tower(World world, SceneObject parent, BuildingPlan plan, Palette palette, Material roof)
    {
        var baseY = CityPlan.PavementHeight;
        // Tall glass bands of two floors each, proud of the walls, and a plant room on the roof.
        for (var y = 3.5f; y < plan.Size.Y - 3f; y += 6.8f)
        {
            Shapes.Box(parent, world, "Glass", plan.Centre + new Vector3(0, baseY + y + 2f, 0), new Vector3(plan.Size.X + 0.1f, 4.6f, plan.Size.Z * 0.9f), palette.Glass);
            Shapes.Box(parent, world, "Glass", plan.Centre + new Vector3(0, baseY + y + 2f, 0), new Vector3(plan.Size.X * 0.9f, 4.6f, plan.Size.Z + 0.1f), palette.Glass);
        }

        Shapes.Box(parent, world, "Roof", plan.Centre + new Vector3(0, baseY + plan.Size.Y + 0.15f, 0), new Vector3(plan.Size.X + 0.4f, 0.3f, plan.Size.Z + 0.4f), roof);
        Shapes.Box(parent, world, "Plant room", plan.Centre + new Vector3(0, baseY + plan.Size.Y + 1.8f, 0), new Vector3(plan.Size.X * 0.4f, 3f, plan.Size.Z * 0.4f), palette.Concrete);
    }

    private static void House(World world, SceneObject parent, BuildingPlan plan, Palette palette, Material roof)
    {
        var baseY = CityPlan.PavementHeight;
        // A gable roof: a square beam turned on its edge along the house, squashed to a gentle pitch.
        var ridgeAlongX = plan.Size.X >= plan.Size.Z;
        var span = ridgeAlongX ? plan.Size.Z : plan.Size.X;
        var length = (ridgeAlongX ? plan.Size.X : plan.Size.Z) + 0.6f;
        var side = (span + 0.8f) / MathF.Sqrt(2);
        var holder = world.Create("Roof", parent);
        holder.IsStatic = true;
        holder.Transform.LocalPosition = plan.Centre + new Vector3(0, baseY + plan.Size.Y, 0);
        holder.Transform.LocalScale = new Vector3(1, 0.55f, 1);
        var turn = ridgeAlongX ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4) : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var beam = ridgeAlongX ? new Vector3(length, side, side) : new Vector3(side, side, length);
        Shapes.Box(holder, world, "Roof", Vector3.Zero, beam, roof, rotation: turn);

        // A band of windows on each floor and a door on the street side.
        for (var y = 1.8f; y < plan.Size.Y - 1.5f; y += 3f)
        {
            Shapes.Box(parent, world, "Windows", plan.Centre + new Vector3(0, baseY + y + 0.5f, 0), new Vector3(plan.Size.X + 0.08f, 1.1f, plan.Size.Z * 0.7f), palette.WindowBand);
            Shapes.Box(parent, world, "Windows", plan.Centre + new Vector3(0, baseY + y + 0.5f, 0), new Vector3(plan.Size.X * 0.7f, 1.1f, plan.Size.Z + 0.08f), palette.WindowBand);
        }
    }

    private static void Shed(World world, SceneObject parent, BuildingPlan plan, Palette palette, Material roof, int index)
    {
        var baseY = CityPlan.PavementHeight;
        Shapes.Box(parent, world, "Shed roof", plan.Centre + new Vector3(0, baseY + plan.Size.Y + 0.2f, 0), new Vector3(plan.Size.X + 0.8f, 0.4f, plan.Size.Z + 0.8f), roof);
        // Wide doors on both long sides, and a band of skylight windows under the eaves.
        var door = palette.Solid("#4A5058");
        foreach (var s in new[] { -1f, 1f })
        {
            Shapes.Box(parent, world, "Shed door", plan.Centre + new Vector3(0, baseY + 2.6f, s * (plan.Size.Z / 2 + 0.05f)), new Vector3(MathF.Min(8f, plan.Size.X * 0.4f), 5.2f, 0.1f), door);
        }

        Shapes.Box(parent, world, "Windows", plan.Centre + new Vector3(0, baseY + plan.Size.Y - 1.2f, 0), new Vector3(plan.Size.X + 0.08f, 0.8f, plan.Size.Z * 0.8f), palette.WindowBand);
        // Containers stacked at one end of the yard, where the shed leaves room.
        var colours = new[] { "#C2452D", "#2D6CC2", "#3E9A4B", "#D9A21B" };
        var room = plan.Size.Z;
        for (var i = 0; i < 3; i++)
        {
            var at = plan.Centre + new Vector3((i - 1) * 2.7f, baseY + 1.3f, 0);
            at.X = plan.Centre.X + plan.Size.X / 2 + 1.6f + (i % 2) * 0.1f;
            at.Z = plan.Centre.Z + (i - 1) * (room / 3.2f);
            if (i == 1)
            {
                // The middle one carries another.
                Shapes.Box(parent, world, "Container", at + new Vector3(0, 2.6f, 0), new Vector3(2.4f, 2.6f, 6f), palette.Solid(colours[(index + 2) % colours.Length]), solid: true);
            }

            Shapes.Box(parent, world, "Container", at, new Vector3(2.4f, 2.6f, 6f), palette.Solid(colours[(index + i) % colours.Length]), solid: true);
        }
    }
}
