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
                Fogged(Shapes.Box(parent, world, "Forecourt", centre + new Vector3(0, y + 0.01f, 0), new Vector3(size.X, 0.02f, size.Z), palette.Plaza));
                break;
            case BlockKind.Houses:
                Fogged(Shapes.Box(parent, world, "Gardens", centre + new Vector3(0, y + 0.01f, 0), new Vector3(size.X, 0.02f, size.Z), palette.Grass));
                // A hedge down the middle between the back gardens, and a tree or two in them.
                Fogged(Shapes.Box(parent, world, "Hedge", centre + new Vector3(0, y + 0.5f, 0), new Vector3(size.X - 2, 1f, 0.8f), palette.Leaves));
                for (var i = 0; i < 2; i++)
                {
                    var foot = centre + new Vector3(random.Range(-size.X / 2 + 3, size.X / 2 - 3), y, (i == 0 ? -1 : 1) * 2.2f);
                    CityBuilder.Tree(world, parent, foot, palette, random);
                }

                break;
            case BlockKind.Industry:
                Fogged(Shapes.Box(parent, world, "Yard", centre + new Vector3(0, y + 0.01f, 0), new Vector3(size.X, 0.02f, size.Z), palette.Solid("#8E918C")));
                break;
        }
    }

    public static void Building(World world, SceneObject parent, BuildingPlan plan, Palette palette, int index)
    {
        var baseY = CityPlan.PavementHeight;
        var wall = palette.Walls[plan.Colour % palette.Walls.Length];
        var roof = palette.Roofs[plan.Roof % palette.Roofs.Length];
        if (plan.Look == BuildingLook.Tower)
        {
            Tower(world, parent, plan, palette, wall, roof, index);
            return;
        }

        var body = Fogged(Shapes.Box(parent, world, $"Building {index}", plan.Centre + new Vector3(0, baseY + plan.Size.Y / 2, 0), plan.Size, wall, solid: true));
        body.Tag = "Building";
        switch (plan.Look)
        {
            case BuildingLook.House:
                House(world, parent, plan, palette, roof);
                break;
            case BuildingLook.Shed:
                Shed(world, parent, plan, palette, roof, index);
                break;
        }
    }

    /// <summary>
    /// A tower stacked from storeys of wall and of glass, each band a box of its own in the tower's footprint,
    /// so no face is drawn over another (a tower fills much of the screen from the street, and every pixel
    /// drawn twice costs), with a plant room on the roof. One solid box is the tower's collider.
    /// </summary>
    private static void Tower(World world, SceneObject parent, BuildingPlan plan, Palette palette, Material wall, Material roof, int index)
    {
        var baseY = CityPlan.PavementHeight;
        var solid = Shapes.Mark(parent, world, $"Building {index}", plan.Centre + new Vector3(0, baseY + plan.Size.Y / 2, 0));
        solid.IsStatic = true;
        solid.Tag = "Building";
        solid.Add(new Fareway.Platform.Physics.BoxCollider { Size = plan.Size });
        const float storey = 6.8f, glass = 4.6f;
        var footprint = new Vector3(plan.Size.X, 0, plan.Size.Z);
        var y = 0f;
        // The ground floor and the wall between two glass bands, then the glass, up to the roof.
        while (y < plan.Size.Y)
        {
            var wallTop = MathF.Min(y + storey - glass, plan.Size.Y);
            Band(world, parent, plan.Centre, baseY + y, baseY + wallTop, footprint, wall, "Tower wall");
            var glassTop = MathF.Min(wallTop + glass, plan.Size.Y);
            if (glassTop - wallTop > 1f && plan.Size.Y - glassTop > 1f)
            {
                Band(world, parent, plan.Centre, baseY + wallTop, baseY + glassTop, footprint, palette.Glass, "Glass");
            }
            else if (glassTop > wallTop)
            {
                Band(world, parent, plan.Centre, baseY + wallTop, baseY + glassTop, footprint, wall, "Tower wall");
            }

            y = glassTop;
        }

        Shapes.Box(parent, world, "Roof", plan.Centre + new Vector3(0, baseY + plan.Size.Y + 0.15f, 0), new Vector3(plan.Size.X + 0.4f, 0.3f, plan.Size.Z + 0.4f), roof);
        Shapes.Box(parent, world, "Plant room", plan.Centre + new Vector3(0, baseY + plan.Size.Y + 1.8f, 0), new Vector3(plan.Size.X * 0.4f, 3f, plan.Size.Z * 0.4f), palette.Concrete);
    }

    // Towers stay drawn in the fog: tall enough to stand against the sky above the horizon, where the fog's colour shows.
    private static void Band(World world, SceneObject parent, Vector3 centre, float bottom, float top, Vector3 footprint, Material material, string name) =>
        Shapes.Box(parent, world, name, new Vector3(centre.X, (bottom + top) / 2, centre.Z), footprint with { Y = top - bottom }, material);

    /// <summary>Left out where the fog hides it wholly (the city is bigger than the fog's reach): low things, seen against the horizon's own colour.</summary>
    private static SceneObject Fogged(SceneObject obj)
    {
        obj.Get<Fareway.Platform.Rendering.MeshRenderer>()!.HideInFog = true;
        return obj;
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
        Fogged(Shapes.Box(holder, world, "Roof", Vector3.Zero, beam, roof, rotation: turn));

        // A band of windows on each floor and a door on the street side.
        for (var y = 1.8f; y < plan.Size.Y - 1.5f; y += 3f)
        {
            Fogged(Shapes.Box(parent, world, "Windows", plan.Centre + new Vector3(0, baseY + y + 0.5f, 0), new Vector3(plan.Size.X + 0.08f, 1.1f, plan.Size.Z * 0.7f), palette.WindowBand));
            Fogged(Shapes.Box(parent, world, "Windows", plan.Centre + new Vector3(0, baseY + y + 0.5f, 0), new Vector3(plan.Size.X * 0.7f, 1.1f, plan.Size.Z + 0.08f), palette.WindowBand));
        }
    }

    private static void Shed(World world, SceneObject parent, BuildingPlan plan, Palette palette, Material roof, int index)
    {
        var baseY = CityPlan.PavementHeight;
        Fogged(Shapes.Box(parent, world, "Shed roof", plan.Centre + new Vector3(0, baseY + plan.Size.Y + 0.2f, 0), new Vector3(plan.Size.X + 0.8f, 0.4f, plan.Size.Z + 0.8f), roof));
        // Wide doors on both long sides, and a band of skylight windows under the eaves.
        var door = palette.Solid("#4A5058");
        foreach (var s in new[] { -1f, 1f })
        {
            Fogged(Shapes.Box(parent, world, "Shed door", plan.Centre + new Vector3(0, baseY + 2.6f, s * (plan.Size.Z / 2 + 0.05f)), new Vector3(MathF.Min(8f, plan.Size.X * 0.4f), 5.2f, 0.1f), door));
        }

        Fogged(Shapes.Box(parent, world, "Windows", plan.Centre + new Vector3(0, baseY + plan.Size.Y - 1.2f, 0), new Vector3(plan.Size.X + 0.08f, 0.8f, plan.Size.Z * 0.8f), palette.WindowBand));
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
                Fogged(Shapes.Box(parent, world, "Container", at + new Vector3(0, 2.6f, 0), new Vector3(2.4f, 2.6f, 6f), palette.Solid(colours[(index + 2) % colours.Length]), solid: true));
            }

            Fogged(Shapes.Box(parent, world, "Container", at, new Vector3(2.4f, 2.6f, 6f), palette.Solid(colours[(index + i) % colours.Length]), solid: true));
        }
    }
}
