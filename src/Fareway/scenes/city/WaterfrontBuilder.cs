using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.City;

/// <summary>
/// The water of a city with a river or a dock: the ground and asphalt cut round the channels, quay walls
/// down to the river bed, the water surface below the road, railings along the quays of the town and open
/// quays with bollards along the harbour (a car that leaves the road there goes in), and the bridges with
/// their footways and rails.
/// </summary>
internal static class WaterfrontBuilder
{
    /// <summary>Bridge deck: the road plus a footway each side.</summary>
    public const float FootwayWidth = 1.8f;

    private const float GroundBottom = CityWater.BedY - 0.5f;

    public static void BuildGround(World world, SceneObject root, CityPlan plan, Palette palette, float edgeMargin)
    {
        var channels = CityWater.Channels(plan);
        var extent = plan.Extent;
        var centre = new Vector2(extent.X / 2, extent.Y / 2);
        var reach = CityWater.Reach;
        var ground = new GroundRect(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach);
        var groundTop = -0.05f;
        // The ground keeps back from the water under the quays, so the quay walls show their stone, not the grass in the same place.
        foreach (var piece in ground.Without(Widened(channels)))
        {
            Shapes.Box(root, world, "Ground", piece.Centre((groundTop + GroundBottom) / 2), piece.Size(groundTop - GroundBottom), palette.Grass, solid: true);
        }

        var margin = CityPlan.RoadWidth / 2 + edgeMargin;
        var grid = new GroundRect(-margin, -margin, extent.X + margin, extent.Y + margin);
        foreach (var piece in grid.Without(channels))
        {
            Shapes.Box(root, world, "Asphalt", piece.Centre(-0.05f), piece.Size(0.1f), palette.Asphalt, solid: true);
        }
    }

    public static void Build(World world, SceneObject root, CityPlan plan, Palette palette)
    {
        var waterfront = world.Create("Waterfront", root);
        var channels = CityWater.Channels(plan);
        var quayStone = palette.Solid("#B3AB9B");
        // Deeper than the ponds and fountains: the river is seen from above the quays, over a long way.
        var river = palette.Solid("#3382C6");
        foreach (var channel in Widened(channels))
        {
            // The bed is never seen through the water, only felt by a car that went in: a collider without a mesh.
            var floor = Shapes.Mark(waterfront, world, "River bed", channel.Centre(CityWater.BedY - 0.25f));
            floor.IsStatic = true;
            floor.Add(new BoxCollider { Size = channel.Size(0.5f) });
            Shapes.Box(waterfront, world, "River", channel.Centre(CityWater.SurfaceY - 0.05f), channel.Size(0.1f), river);
        }

        foreach (var block in plan.Blocks)
        {
            if (block.Kind != BlockKind.Water)
            {
                continue;
            }

            // The quays: the block's ground outside its channel, at pavement height, walls down to the bed. They run on
            // over a street that is missing (to the next water block, or past the city's edge), so the quayside has no dip.
            var rect = new GroundRect(block.Min.X, block.Min.Z, block.Max.X, block.Max.Z);
            foreach (var (dx, dz) in new[] { (1, 0), (0, 1), (-1, 0), (0, -1) })
            {
                var street = CityWater.StreetOnSide(block.X, block.Z, dx, dz);
                var (nx, nz) = (block.X + dx, block.Z + dz);
                var inGrid = nx >= 0 && nz >= 0 && nx < plan.BlocksX && nz < plan.BlocksZ;
                if (plan.HasStreet(street.A, street.B) || (inGrid && dx + dz < 0))
                {
                    continue;
                }

                // Past the city's edge only to the outer kerb: the edge's own pavement runs on beyond it.
                var reach = inGrid ? CityPlan.RoadWidth : CityPlan.RoadWidth / 2;
                rect = (dx, dz) switch
                {
                    (1, 0) => rect with { MaxX = rect.MaxX + reach },
                    (-1, 0) => rect with { MinX = rect.MinX - reach },
                    (0, 1) => rect with { MaxZ = rect.MaxZ + reach },
                    _ => rect with { MinZ = rect.MinZ - reach },
                };
            }

            foreach (var piece in rect.Without(channels))
            {
                var top = CityPlan.PavementHeight;
                var quay = Shapes.Box(waterfront, world, "Quay", piece.Centre((top + GroundBottom) / 2), piece.Size(top - GroundBottom), quayStone, solid: true);
                quay.Tag = "Pavement";
            }

            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                BuildQuayEdge(world, waterfront, plan, block, dx, dz, palette);
            }
        }

        BuildBoats(world, waterfront, plan, channels, palette);
        foreach (var street in CityLanes.Streets(plan))
        {
            // Each bridge once: from its lower intersection.
            if (plan.IsBridge(street.From, street.To) && (street.From.X < street.To.X || street.From.Z < street.To.Z))
            {
                BuildBridge(world, waterfront, street, palette);
            }
        }
    }

    /// <summary>The channels reaching a little under the quays, where the ground stops and the bed and water run on.</summary>
    private static List<GroundRect> Widened(List<GroundRect> channels) =>
        [.. channels.Select(c => new GroundRect(c.MinX - UnderQuay, c.MinZ - UnderQuay, c.MaxX + UnderQuay, c.MaxZ + UnderQuay))];

    private const float UnderQuay = 0.3f;

    /// <summary>Along a quay's water edge: a railing in town, bollards with gaps between them at the harbour.</summary>
    private static void BuildQuayEdge(World world, SceneObject parent, CityPlan plan, BlockPlan block, int dx, int dz, Palette palette)
    {
        var (x, z) = (block.X, block.Z);
        var side = CityWater.StreetOnSide(x, z, dx, dz);
        if (!plan.HasStreet(side.A, side.B) || plan.IsBridge(side.A, side.B))
        {
            return;
        }

        var across = (X: x + dx, Z: z + dz);
        var harbour = plan.KindAt(across.X, across.Z) == BlockKind.Industry;
        var quay = CityPlan.PavementWidth;
        var edgeReach = CityPlan.RoadWidth / 2 + CityPlan.PavementWidth + 0.6f;
        var alongX = dz != 0;

        // The line runs between the block's corner lines, stopping short of a bridge or a street at either end.
        float End(int corner, int inward)
        {
            var line = corner * CityPlan.Pitch;
            var perpendicular = alongX
                ? CityWater.StreetOnSide(x, z, corner == x ? -1 : 1, 0)
                : CityWater.StreetOnSide(x, z, 0, corner == z ? -1 : 1);
            if (plan.IsBridge(perpendicular.A, perpendicular.B))
            {
                return line + inward * (CityPlan.RoadWidth / 2 + FootwayWidth + 0.2f);
            }

            if (plan.HasStreet(perpendicular.A, perpendicular.B))
            {
                return line + inward * (CityPlan.RoadWidth / 2 + quay);
            }

            var atEdge = alongX ? corner == 0 || corner == plan.BlocksX : corner == 0 || corner == plan.BlocksZ;
            return atEdge ? line - inward * edgeReach : line;
        }

        var low = alongX ? End(x, 1) : End(z, 1);
        var high = alongX ? End(x + 1, -1) : End(z + 1, -1);
        var edgeAt = dx > 0 ? block.Max.X - quay : dx < 0 ? block.Min.X + quay : dz > 0 ? block.Max.Z - quay : block.Min.Z + quay;
        // Just on the quay side of the water's edge.
        edgeAt += (dx + dz) * 0.2f;
        var y = CityPlan.PavementHeight;
        Vector3 At(float along) => alongX ? new Vector3(along, y, edgeAt) : new Vector3(edgeAt, y, along);
        if (harbour)
        {
            var bollard = palette.Solid("#2E3236");
            for (var d = low + 1.5f; d < high - 1; d += 7f)
            {
                var post = CityBuilder.Tube(Shapes.Cylinder(parent, world, "Bollard", At(d) + new Vector3(0, 0.35f, 0), new Vector3(0.45f, 0.7f, 0.45f), bollard, solid: true));
                post.Tag = "Barrier";
                post.Get<MeshRenderer>()!.HideInFog = true;
            }

            return;
        }

        var rail = palette.Solid("#D9DCDF");
        var length = high - low;
        var middle = At((low + high) / 2);
        var size = alongX ? new Vector3(length, 0.12f, 0.12f) : new Vector3(0.12f, 0.12f, length);
        foreach (var height in new[] { 1.0f, 0.5f })
        {
            var bar = Shapes.Box(parent, world, "Quay rail", middle + new Vector3(0, height, 0), size, rail, solid: true);
            bar.Tag = "Barrier";
            bar.Get<MeshRenderer>()!.HideInFog = true;
        }

        for (var d = low; d <= high + 0.01f; d += 2.5f)
        {
            CityBuilder.Lying(Shapes.Box(parent, world, "Rail post", At(d) + new Vector3(0, 0.5f, 0), new Vector3(0.1f, 1.0f, 0.1f), rail)).Get<MeshRenderer>()!.HideInFog = true;
        }
    }

    /// <summary>
    /// Barges moored along the harbour's quays and a launch in each dock: hulls low in the water, a wheelhouse,
    /// a load of containers. They are no solids: a car that goes in goes into the water, boat or not.
    /// </summary>
    private static void BuildBoats(World world, SceneObject parent, CityPlan plan, List<GroundRect> channels, Palette palette)
    {
        var hull = palette.Solid("#2B3A4A");
        var deck = palette.Solid("#8A5A3C");
        var cabin = palette.Solid("#E9E4D8");
        string[] loads = ["#C2452D", "#2D6CC2", "#3E9A4B", "#D9A21B"];
        var boats = world.Create("Boats", parent);
        var index = 0;
        foreach (var block in plan.Blocks)
        {
            if (block.Kind != BlockKind.Water)
            {
                continue;
            }

            var dock = plan.KindAt(block.X, block.Z - 1) == BlockKind.Industry && plan.KindAt(block.X - 1, block.Z) == BlockKind.Industry;
            var harbourSide = plan.KindAt(block.X, block.Z - 1) == BlockKind.Industry;
            if (!dock && !harbourSide)
            {
                continue;
            }

            // A barge along the south quay of a river block by the harbour, every other block; a launch in a dock.
            if (!dock && block.X % 2 == 1)
            {
                continue;
            }

            var length = dock ? 9f : 24f;
            var width = dock ? 3.2f : 6f;
            var at = dock
                ? new Vector3((block.Min.X + block.Max.X) / 2, CityWater.SurfaceY, block.Min.Z + CityPlan.PavementWidth + 8)
                : new Vector3((block.Min.X + block.Max.X) / 2, CityWater.SurfaceY, block.Min.Z + CityPlan.PavementWidth + width / 2 + 1.2f);
            if (!channels.Exists(c => c.Contains(at, -width / 2 - 0.5f)))
            {
                continue;
            }

            var along = dock ? Vector3.UnitZ : Vector3.UnitX;
            var rotation = Shapes.Facing(along);
            var boat = world.Create(dock ? "Launch" : "Barge", boats);
            Fogged(Shapes.Box(boat, world, "Hull", at + new Vector3(0, 0.3f, 0), new Vector3(width, 1.2f, length), hull, rotation: rotation));
            Fogged(Shapes.Box(boat, world, "Deck", at + new Vector3(0, 0.92f, 0), new Vector3(width - 0.4f, 0.05f, length - 0.6f), deck, rotation: rotation));
            Fogged(Shapes.Box(boat, world, "Wheelhouse", at + along * (length / 2 - 2.2f) + new Vector3(0, 2.0f, 0), new Vector3(width * 0.6f, 2.2f, 2.6f), cabin, rotation: rotation));
            if (!dock)
            {
                for (var i = 0; i < 3; i++)
                {
                    Fogged(Shapes.Box(boat, world, "Container", at - along * (length / 2 - 3.6f - i * 6.2f) + new Vector3(0, 2.25f, 0), new Vector3(2.4f, 2.6f, 6f), palette.Solid(loads[(index + i) % loads.Length]), rotation: rotation));
                }
            }

            index++;
        }
    }

    private static SceneObject Fogged(SceneObject obj)
    {
        obj.Get<MeshRenderer>()!.HideInFog = true;
        return obj;
    }

    private static void BuildBridge(World world, SceneObject parent, DirectedStreet street, Palette palette)
    {
        var from = CityPlan.Node(street.From.X, street.From.Z);
        var to = CityPlan.Node(street.To.X, street.To.Z);
        var direction = Vector3.Normalize(to - from);
        var across = CityPlan.LeftOf(direction);
        var middle = (from + to) / 2;
        var length = CityPlan.Pitch - CityPlan.RoadWidth;
        var rotation = Shapes.Facing(direction);
        var concrete = palette.Concrete;
        var bridge = world.Create("Bridge", parent);
        var deckWidth = CityPlan.RoadWidth + 2 * FootwayWidth;
        Shapes.Box(bridge, world, "Bridge deck", middle + new Vector3(0, -0.4f, 0), new Vector3(deckWidth, 0.8f, length), palette.Asphalt, solid: true, rotation: rotation);
        Shapes.Box(bridge, world, "Bridge girder", middle + new Vector3(0, -1.0f, 0), new Vector3(deckWidth - 1, 0.5f, length), concrete, rotation: rotation);
        var railMaterial = palette.Solid("#D9DCDF");
        foreach (var sideSign in new[] { -1f, 1f })
        {
            var footway = middle + across * sideSign * (CityPlan.RoadWidth / 2 + FootwayWidth / 2);
            var walk = Shapes.Box(bridge, world, "Bridge footway", footway + new Vector3(0, CityPlan.PavementHeight / 2, 0), new Vector3(FootwayWidth, CityPlan.PavementHeight, length), palette.Pavement, solid: true, rotation: rotation);
            walk.Tag = "Pavement";
            var edge = middle + across * sideSign * (deckWidth / 2 - 0.15f);
            Shapes.Box(bridge, world, "Bridge rail", edge + new Vector3(0, 1.1f, 0), new Vector3(0.3f, 0.16f, length), railMaterial, solid: true, rotation: rotation).Tag = "Barrier";
            Shapes.Box(bridge, world, "Bridge parapet", edge + new Vector3(0, 0.35f, 0), new Vector3(0.3f, 0.6f, length), concrete, solid: true, rotation: rotation).Tag = "Barrier";
            for (var d = -length / 2; d <= length / 2 + 0.01f; d += 4f)
            {
                CityBuilder.Lying(Shapes.Box(bridge, world, "Rail post", edge + direction * d + new Vector3(0, 0.8f, 0), new Vector3(0.16f, 0.6f, 0.16f), railMaterial));
            }
        }

        foreach (var t in new[] { -length / 6, length / 6 })
        {
            var foot = middle + direction * t;
            Shapes.Box(bridge, world, "Bridge pier", foot + new Vector3(0, (CityWater.BedY - 1.25f) / 2, 0), new Vector3(deckWidth - 3, -CityWater.BedY - 1.25f, 1.6f), concrete, rotation: rotation);
        }

        // Lamps at the bridge's four corners.
        foreach (var (t, s) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            CityBuilder.Lamp(world, bridge, middle + direction * t * (length / 2 - 1) + across * s * (deckWidth / 2 - 0.6f) + new Vector3(0, CityPlan.PavementHeight, 0), palette);
        }
    }
}
