/*
 * Turns a city plan into scene objects and a matching road graph. Build creates the root, then
 * lays ground, street markings, blocks, buildings and the city's edge in that order, handing
 * cities with water to WaterfrontBuilder and the special block and building looks to
 * DistrictLooks. One random source passes from the blocks to the edge, so an added or dropped draw
 * moves the scenery that follows it. Heights start from the asphalt's surface at y = 0, with block
 * ground at CityPlan.PavementHeight. The helpers at the end swap in leaner shared meshes, made
 * once on first use.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.City;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.City;

/// <summary>What the city builder made that the rest of a scene needs.</summary>
public sealed record CityScene(CityPlan Plan, SceneObject Root, RoadGraph Roads, Palette Palette);

/// <summary>
/// Builds a district from its plan: ground, streets with lane markings and zebra crossings, raised
/// pavements, buildings with window bands, trees, lamps, a park and a square, and a low barrier round
/// the edge. Everything that never moves is marked static so it merges into a few meshes per material;
/// buildings, trees, lamps and barriers are solid.
/// </summary>
public static class CityBuilder
{
    /// <summary>
    /// Extra asphalt past the outer kerb line, in metres, so that the surface runs on under the
    /// outer pavements and leaves no gap at the kerb.
    /// </summary>
    private const float EdgeMargin = 3f;

    /// <summary>
    /// The plan is only read here, and the same plan gives the same city because the seed below is
    /// fixed. The palette comes back in the result so that later builders can draw from the same
    /// materials.
    /// </summary>
    public static CityScene Build(World world, CityPlan plan, Palette palette)
    {
        var root = world.Create("City");
        var extent = plan.Extent;
        var centre = new Vector3(extent.X / 2, 0, extent.Y / 2);

        // Ground far beyond the streets, and the asphalt over the whole grid.
        if (plan.HasWater)
        {
            WaterfrontBuilder.BuildGround(world, root, plan, palette, EdgeMargin);
        }
        else
        {
            // The ground box is 1 m thick around y = -0.55, so its top lies at -0.05, while the
            // asphalt's top lies at exactly 0. The 5 cm between them keep the two surfaces from
            // flickering through each other.
            Shapes.Box(root, world, "Ground", centre + new Vector3(0, -0.55f, 0), new Vector3(1200, 1, 1200), palette.Grass, solid: true);
            Shapes.Box(root, world, "Asphalt", centre + new Vector3(0, -0.05f, 0), new Vector3(extent.X + CityPlan.RoadWidth + 2 * EdgeMargin, 0.1f, extent.Y + CityPlan.RoadWidth + 2 * EdgeMargin), palette.Asphalt, solid: true);
        }

        var streets = world.Create("Streets", root);
        BuildMarkings(world, streets, plan, palette);

        var blocks = world.Create("Blocks", root);
        // This source is shared by the blocks and later by BuildEdge. Changing the order of the
        // blocks, or how often one of them draws, also changes the trees and houses beyond the
        // barrier.
        var random = new RandomSource(1234);
        foreach (var block in plan.Blocks)
        {
            // Water blocks get no slab, kerbs or lamps, and as they are skipped before BuildBlock
            // they take nothing from the random source.
            if (block.Kind == BlockKind.Water)
            {
                continue;
            }

            BuildBlock(world, blocks, block, palette, random);
        }

        if (plan.HasWater)
        {
            WaterfrontBuilder.Build(world, root, plan, palette);
        }

        var buildings = world.Create("Buildings", root);
        // The index goes into the building's name and on to DistrictLooks, so it follows the order
        // of plan.Buildings.
        var index = 0;
        foreach (var building in plan.Buildings)
        {
            BuildBuilding(world, buildings, building, palette, index++);
        }

        BuildEdge(world, root, plan, palette, random);
        return new CityScene(plan, root, RoadGraphOf(plan), palette);
    }

    /// <summary>The street grid as a road graph: one node per intersection, two-way roads between neighbours.</summary>
    public static RoadGraph RoadGraphOf(CityPlan plan)
    {
        // Roads are added below by plan.NodeId and not by anything AddNode returns, so the order
        // of adding has to agree with the plan's numbering: (0,0), (0,1) and so on up z, then
        // (1,0).
        var graph = new RoadGraph();
        for (var x = 0; x < plan.NodesX; x++)
        {
            for (var z = 0; z < plan.NodesZ; z++)
            {
                graph.AddNode(CityPlan.Node(x, z));
            }
        }

        // The roads need a second pass because they lead to neighbours that come later in the
        // numbering. Looking only towards +x and +z meets each street once, from its lower end. At
        // the last row or column the neighbour is off the grid, and it is left to HasStreet to
        // refuse it.
        for (var x = 0; x < plan.NodesX; x++)
        {
            for (var z = 0; z < plan.NodesZ; z++)
            {
                var id = plan.NodeId(x, z);
                if (plan.HasStreet((x, z), (x + 1, z)))
                {
                    graph.AddRoad(id, plan.NodeId(x + 1, z));
                }

                if (plan.HasStreet((x, z), (x, z + 1)))
                {
                    graph.AddRoad(id, plan.NodeId(x, z + 1));
                }
            }
        }

        return graph;
    }

    private static void BuildMarkings(World world, SceneObject parent, CityPlan plan, Palette palette)
    {
        // The inset keeps the dashes off the crossings. A zebra stripe is 2.4 m long around
        // RoadWidth / 2 + 1.6, so it ends at RoadWidth / 2 + 2.8, and the first dash starts 0.7 m
        // after that. Change the one and the other has to follow.
        const float dash = 2.4f, gap = 3.2f, inset = CityPlan.RoadWidth / 2 + 3.5f;
        for (var x = 0; x < plan.NodesX; x++)
        {
            for (var z = 0; z < plan.NodesZ; z++)
            {
                var node = CityPlan.Node(x, z);
                // Two directions are enough for the dashes, since one run covers a street from end
                // to end. The crossings below take four, as a street has one at both of its ends.
                foreach (var (dx, dz) in new[] { (1, 0), (0, 1) })
                {
                    if (!plan.HasStreet((x, z), (x + dx, z + dz)))
                    {
                        continue;
                    }

                    var direction = new Vector3(dx, 0, dz);
                    var rotation = Shapes.Facing(direction);
                    // d is the near end of a dash, hence the half dash added to find its middle.
                    // The test is on the far end, so no dash runs into the inset at the next
                    // intersection; a new one starts every 5.6 m.
                    for (var d = inset; d + dash < CityPlan.Pitch - inset; d += dash + gap)
                    {
                        Lying(Shapes.Box(parent, world, "Lane dash", node + direction * (d + dash / 2) + new Vector3(0, 0.012f, 0), new Vector3(0.18f, 0.02f, dash), palette.LaneMark, rotation: rotation));
                    }
                }

                // Zebra crossings on every street leaving this intersection.
                foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    if (!plan.HasStreet((x, z), (x + dx, z + dz)))
                    {
                        continue;
                    }

                    var along = new Vector3(dx, 0, dz);
                    var across = CityPlan.LeftOf(along);
                    var middle = node + along * (CityPlan.RoadWidth / 2 + 1.6f);
                    // s takes -4, -2, 0, 2 and 4, which puts five stripes at -1.75, -0.75, 0.25,
                    // 1.25 and 2.25 m across the street: half a metre of paint, then half a metre
                    // of asphalt.
                    for (var s = -4; s <= 4; s += 2)
                    {
                        Lying(Shapes.Box(parent, world, "Zebra stripe", middle + across * (s * 0.5f + 0.25f) + new Vector3(0, 0.012f, 0), new Vector3(0.5f, 0.02f, 2.4f), palette.LaneMark, rotation: Shapes.Facing(along)));
                    }
                }
            }
        }
    }

    private static void BuildBlock(World world, SceneObject parent, BlockPlan block, Palette palette, RandomSource random)
    {
        var size = block.Max - block.Min;
        var centre = (block.Min + block.Max) / 2;
        // The slab reaches from 2 cm below the asphalt's surface up to exactly PavementHeight.
        // Sinking it hides the joint, and the exact top is what the trees, lamps and buildings are
        // stood on.
        var slab = Shapes.Box(parent, world, $"Block {block.X},{block.Z}", centre + new Vector3(0, CityPlan.PavementHeight / 2 - 0.01f, 0), new Vector3(size.X, CityPlan.PavementHeight + 0.02f, size.Z), palette.Pavement, solid: true);
        slab.Tag = "Pavement";

        // Kerb stones along the edge, a shade darker.
        foreach (var (offset, length, alongX) in new[] { (new Vector3(0, 0, -size.Z / 2), size.X, true), (new Vector3(0, 0, size.Z / 2), size.X, true), (new Vector3(-size.X / 2, 0, 0), size.Z, false), (new Vector3(size.X / 2, 0, 0), size.Z, false) })
        {
            var kerbSize = alongX ? new Vector3(length, 0.16f, 0.3f) : new Vector3(0.3f, 0.16f, length);
            // A kerb is 0.3 m wide and centred on the block's edge, so half of it lies over the
            // road. It spans y = -0.01 to 0.15, and its missing underside is below the asphalt.
            Lying(Shapes.Box(parent, world, "Kerb", centre + offset + new Vector3(0, 0.07f, 0), kerbSize, palette.Kerb));
        }

        // BystanderBuilder insets parks and squares by the same pavement width to find where
        // people may stand, so a change to the lot's size here has to be made there too.
        var lotMin = block.Min + new Vector3(CityPlan.PavementWidth, 0, CityPlan.PavementWidth);
        var lotMax = block.Max - new Vector3(CityPlan.PavementWidth, 0, CityPlan.PavementWidth);
        var lotCentre = (lotMin + lotMax) / 2;
        var lotSize = lotMax - lotMin;
        switch (block.Kind)
        {
            case BlockKind.Park:
                // The layers of the park overlap in height so that none shares a top with the one
                // below: above the pavement the lawn ends at 4 cm, the paths at 7 cm and the pond
                // at 8.5 cm.
                Shapes.Box(parent, world, "Park lawn", lotCentre + new Vector3(0, CityPlan.PavementHeight + 0.02f, 0), new Vector3(lotSize.X, 0.04f, lotSize.Z), palette.LeavesLight);
                Shapes.Box(parent, world, "Park path", lotCentre + new Vector3(0, CityPlan.PavementHeight + 0.05f, 0), new Vector3(2.5f, 0.04f, lotSize.Z), palette.Plaza);
                Shapes.Box(parent, world, "Park path", lotCentre + new Vector3(0, CityPlan.PavementHeight + 0.05f, 0), new Vector3(lotSize.X, 0.04f, 2.5f), palette.Plaza);
                // BystanderBuilder finds the pond, the fountain basin and the trees by these
                // object names to keep people out of them. Renaming one here would let people
                // stand in it.
                var pond = Shapes.Cylinder(parent, world, "Pond", lotCentre + new Vector3(8, CityPlan.PavementHeight + 0.06f, 8), new Vector3(9, 0.05f, 9), palette.Water);
                pond.Tag = "Water";
                // Fourteen tries, not fourteen trees: a spot that fails is dropped without another
                // attempt. A failed try uses two draws and a planted tree five, so the clearances
                // below also affect what is built later.
                for (var i = 0; i < 14; i++)
                {
                    var p = new Vector3(random.Range(lotMin.X + 2, lotMax.X - 2), 0, random.Range(lotMin.Z + 2, lotMax.Z - 2));
                    // Both points have y = 0 here, so the distance is measured flat; the
                    // pavement's height is only added when the tree is planted. The 2.5 m keep
                    // trees 1.25 m off the edge of a path.
                    if (MathF.Abs(p.X - lotCentre.X) < 2.5f || MathF.Abs(p.Z - lotCentre.Z) < 2.5f || Vector3.Distance(p, lotCentre + new Vector3(8, 0, 8)) < 6)
                    {
                        continue;
                    }

                    Tree(world, parent, p with { Y = CityPlan.PavementHeight }, palette, random);
                }

                break;
            case BlockKind.Square:
                Shapes.Box(parent, world, "Square paving", lotCentre + new Vector3(0, CityPlan.PavementHeight + 0.02f, 0), new Vector3(lotSize.X, 0.04f, lotSize.Z), palette.Plaza);
                // Only the basin is solid. The water lies from 1 cm below its rim to 5 cm above,
                // and the column starts inside the basin, so no open gap shows between the parts.
                Shapes.Cylinder(parent, world, "Fountain basin", lotCentre + new Vector3(0, CityPlan.PavementHeight + 0.35f, 0), new Vector3(8, 0.7f, 8), palette.Concrete, solid: true);
                Shapes.Cylinder(parent, world, "Fountain water", lotCentre + new Vector3(0, CityPlan.PavementHeight + 0.72f, 0), new Vector3(7.2f, 0.06f, 7.2f), palette.Water);
                Shapes.Cylinder(parent, world, "Fountain column", lotCentre + new Vector3(0, CityPlan.PavementHeight + 1.4f, 0), new Vector3(0.8f, 2.2f, 0.8f), palette.Concrete);
                foreach (var corner in new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1) })
                {
                    // The lot's X size serves for both axes, which puts the trees 3 m in from the
                    // sides of a square lot. On one of 34 m they stand 14 m from the middle each
                    // way.
                    Tree(world, parent, lotCentre + corner * (lotSize.X / 2 - 3) + new Vector3(0, CityPlan.PavementHeight, 0), palette, random);
                }

                break;
            case BlockKind.Towers:
            case BlockKind.Houses:
            case BlockKind.Industry:
                // The lot builder is given the same random source, so its draws are part of the
                // sequence that the next blocks and the edge continue.
                DistrictLooks.Lot(world, parent, block, lotMin, lotMax, palette, random);
                break;
            default:
                Shapes.Box(parent, world, "Lot", lotCentre + new Vector3(0, CityPlan.PavementHeight + 0.01f, 0), new Vector3(lotSize.X, 0.02f, lotSize.Z), palette.Concrete);
                break;
        }

        // Street trees and lamps on the pavement, clear of the corners.
        var ring = 1.4f;
        // The four edges run the same way round the block, so at a corner one edge ends where
        // another begins. With 7 m left free at a start and at least 6 m at an end, nothing crowds
        // the corner.
        var edges = new[]
        {
            (From: new Vector3(block.Min.X + ring, 0, block.Min.Z + ring), To: new Vector3(block.Max.X - ring, 0, block.Min.Z + ring)),
            (From: new Vector3(block.Max.X - ring, 0, block.Max.Z - ring), To: new Vector3(block.Min.X + ring, 0, block.Max.Z - ring)),
            (From: new Vector3(block.Min.X + ring, 0, block.Max.Z - ring), To: new Vector3(block.Min.X + ring, 0, block.Min.Z + ring)),
            (From: new Vector3(block.Max.X - ring, 0, block.Min.Z + ring), To: new Vector3(block.Max.X - ring, 0, block.Max.Z - ring)),
        };
        foreach (var (from, to) in edges)
        {
            var length = Vector3.Distance(from, to);
            var direction = (to - from) / length;
            for (var d = 7f; d < length - 6; d += 9f)
            {
                var p = from + direction * d + new Vector3(0, CityPlan.PavementHeight, 0);
                // d runs 7, 16, 25, 34, and d / 9 cut to a whole number gives 0, 1, 2, 3, so trees
                // and lamps take turns, tree first. This holds because the start is below the step
                // of 9; change the step in both places.
                if ((int)(d / 9) % 2 == 0)
                {
                    Tree(world, parent, p, palette, random);
                }
                else
                {
                    Lamp(world, parent, p, palette);
                }
            }
        }
    }

    private static void BuildBuilding(World world, SceneObject parent, BuildingPlan plan, Palette palette, int index)
    {
        // Only the plain block look is built here. The other looks return early, so the roof and
        // window bands below are not added to them.
        if (plan.Look != BuildingLook.Block)
        {
            DistrictLooks.Building(world, parent, plan, palette, index);
            return;
        }

        // The remainder wraps the plan's colour number onto however many walls the palette has:
        // with five walls, 7 picks number 2. The number must not be negative, or the index would
        // be out of range.
        var wall = palette.Walls[plan.Colour % palette.Walls.Length];
        var baseY = CityPlan.PavementHeight;
        var body = Shapes.Box(parent, world, $"Building {index}", plan.Centre + new Vector3(0, baseY + plan.Size.Y / 2, 0), plan.Size, wall, solid: true);
        body.Tag = "Building";
        // The roof's underside meets the top of the walls exactly, and it overhangs them by 0.2 m
        // on each side. It is not solid; the body alone stops things.
        Shapes.Box(parent, world, "Roof", plan.Centre + new Vector3(0, baseY + plan.Size.Y + 0.15f, 0), new Vector3(plan.Size.X + 0.4f, 0.3f, plan.Size.Z + 0.4f), palette.Roofs[plan.Roof % palette.Roofs.Length]);

        // A band of windows on each floor, slightly proud of the walls.
        for (var y = 2.2f; y < plan.Size.Y - 1.2f; y += 3.4f)
        {
            // Two crossed boxes make one floor's band. Each stands 4 cm out of two opposite walls
            // and stops inside the other two at 86 percent of their length, which leaves the
            // corners of the building bare.
            Shapes.Box(parent, world, "Windows", plan.Centre + new Vector3(0, baseY + y + 0.6f, 0), new Vector3(plan.Size.X + 0.08f, 1.3f, plan.Size.Z * 0.86f), palette.WindowBand);
            Shapes.Box(parent, world, "Windows", plan.Centre + new Vector3(0, baseY + y + 0.6f, 0), new Vector3(plan.Size.X * 0.86f, 1.3f, plan.Size.Z + 0.08f), palette.WindowBand);
        }
    }

    private static void BuildEdge(World world, SceneObject root, CityPlan plan, Palette palette, RandomSource random)
    {
        var extent = plan.Extent;
        var kerb = CityPlan.RoadWidth / 2;
        // Kerb and outer are distances from the centre line of the edge street to the near and the
        // far side of the outer pavement.
        var outer = kerb + CityPlan.PavementWidth;
        // Where a river leaves the city the edge's pavements and barrier stop at its quays.
        var water = plan.HasWater ? CityWater.Channels(plan) : [];
        bool Wet(Vector3 p, float margin) => water.Exists(c => c.Contains(p, margin));
        // Gives one box in a dry city, and otherwise one for each part of the rectangle left
        // outside the channels. That can be none, so callers loop over the result to tag it. The
        // cut is made in x and z, and the height is put back from the arguments.
        List<SceneObject> Pieces(string name, Vector3 at, Vector3 size, Material material)
        {
            if (water.Count == 0)
            {
                return [Shapes.Box(root, world, name, at, size, material, solid: true)];
            }

            var rect = new GroundRect(at.X - size.X / 2, at.Z - size.Z / 2, at.X + size.X / 2, at.Z + size.Z / 2);
            return [.. rect.Without(water).Select(piece => Shapes.Box(root, world, name, piece.Centre(at.Y), piece.Size(size.Y), material, solid: true))];
        }

        // Pavements on the outer side of the edge streets, so fares can wait there too.
        var span = new Vector2(extent.X + 2 * outer, extent.Y + 2 * outer);
        // The strips along x take the corners, and those along z are a pavement's width shorter at
        // both ends, so the slabs meet without overlapping. Their height is left at 0 and filled
        // in when the pieces are made.
        var strips = new[]
        {
            (Centre: new Vector3(extent.X / 2, 0, -(kerb + outer) / 2), Size: new Vector3(span.X, 0, CityPlan.PavementWidth), Along: Vector3.UnitX),
            (Centre: new Vector3(extent.X / 2, 0, extent.Y + (kerb + outer) / 2), Size: new Vector3(span.X, 0, CityPlan.PavementWidth), Along: Vector3.UnitX),
            (Centre: new Vector3(-(kerb + outer) / 2, 0, extent.Y / 2), Size: new Vector3(CityPlan.PavementWidth, 0, span.Y - 2 * CityPlan.PavementWidth), Along: Vector3.UnitZ),
            (Centre: new Vector3(extent.X + (kerb + outer) / 2, 0, extent.Y / 2), Size: new Vector3(CityPlan.PavementWidth, 0, span.Y - 2 * CityPlan.PavementWidth), Along: Vector3.UnitZ),
        };
        foreach (var (centre, size, along) in strips)
        {
            foreach (var slab in Pieces("Outer pavement", centre + new Vector3(0, CityPlan.PavementHeight / 2 - 0.01f, 0), size with { Y = CityPlan.PavementHeight + 0.02f }, palette.Pavement))
            {
                slab.Tag = "Pavement";
            }

            // Along is a unit axis, so the dot product picks out the strip's long side.
            var length = Vector3.Dot(size, along);
            // Lamps start 12 m from one end and keep more than 6 m from the other. On a strip of
            // 100 m they stand at -38, -13, 12 and 37 from its middle.
            for (var d = -length / 2 + 12; d < length / 2 - 6; d += 25)
            {
                var foot = centre + along * d + new Vector3(0, CityPlan.PavementHeight, 0);
                if (!Wet(foot, 1))
                {
                    Lamp(world, root, foot, palette);
                }
            }
        }

        // The barrier is 0.6 m thick around this line, so its inner face stands 0.3 m beyond the
        // outer pavement.
        var reach = outer + 0.6f;
        var sides = new[]
        {
            (Centre: new Vector3(extent.X / 2, 0.5f, -reach), Size: new Vector3(extent.X + 2 * reach, 1, 0.6f)),
            (Centre: new Vector3(extent.X / 2, 0.5f, extent.Y + reach), Size: new Vector3(extent.X + 2 * reach, 1, 0.6f)),
            (Centre: new Vector3(-reach, 0.5f, extent.Y / 2), Size: new Vector3(0.6f, 1, extent.Y + 2 * reach)),
            (Centre: new Vector3(extent.X + reach, 0.5f, extent.Y / 2), Size: new Vector3(0.6f, 1, extent.Y + 2 * reach)),
        };
        foreach (var (centre, size) in sides)
        {
            foreach (var barrier in Pieces("Edge barrier", centre, size, palette.BarrierWhite))
            {
                barrier.Tag = "Barrier";
            }
        }

        // A ring of trees and low houses beyond the barrier so the district does not end in a void.
        for (var i = 0; i < 90; i++)
        {
            // The side follows i % 4 and the choice of house or tree i % 3. As 3 and 4 share no
            // factor, the sides all get a mix of both.
            var side = i % 4;
            var t = random.Range(-20f, Math.Max(extent.X, extent.Y) + 20f);
            var depth = random.Range(reach + 4, reach + 40);
            var p = side switch
            {
                0 => new Vector3(t, 0, -depth),
                1 => new Vector3(t, 0, extent.Y + depth),
                2 => new Vector3(-depth, 0, t),
                _ => new Vector3(extent.X + depth, 0, t),
            };
            // The position is drawn before this test, so a wet spot uses two draws and is then
            // given up, and the ring has fewer than 90 things in a city with channels through it.
            if (Wet(p, 8))
            {
                continue;
            }

            if (i % 3 == 0)
            {
                var height = random.Range(5f, 14f);
                Shapes.Box(root, world, "Outer house", p + new Vector3(0, height / 2, 0), new Vector3(random.Range(6f, 12f), height, random.Range(6f, 12f)), palette.Walls[random.Range(0, palette.Walls.Length)]);
            }
            else
            {
                Tree(world, root, p, palette, random);
            }
        }
    }

    internal static void Tree(World world, SceneObject parent, Vector3 foot, Palette palette, RandomSource random)
    {
        // A tree takes three draws in a fixed order: trunk height, crown size, leaf colour.
        // Callers share their random source with it, so a further draw here would rearrange the
        // whole city.
        var height = random.Range(2.2f, 3.4f);
        var trunk = Tube(Shapes.Cylinder(parent, world, "Tree trunk", foot + new Vector3(0, height / 2, 0), new Vector3(0.35f, height, 0.35f), palette.Trunk));
        trunk.Add(new BoxCollider { Size = new Vector3(1, 1, 1) });
        trunk.Tag = "Tree";
        trunk.Get<MeshRenderer>()!.HideInFog = true;
        var crown = random.Range(2.4f, 3.6f);
        // The crown is no solid, but the chase camera comes in front of it rather than lose the car behind it.
        Crown(Shapes.Sphere(parent, world, "Tree crown", foot + new Vector3(0, height + crown * 0.35f, 0), new Vector3(crown, crown * 1.1f, crown), random.Range(0, 2) == 0 ? palette.Leaves : palette.LeavesLight)).Add<ViewBlocker>();
    }

    internal static void Lamp(World world, SceneObject parent, Vector3 foot, Palette palette)
    {
        // The post ends at 4.8 m and the head starts at 4.74 m, so the post's missing cap stays
        // covered. Lamps draw nothing at random and can be added without moving any trees.
        var pole = Tube(Shapes.Cylinder(parent, world, "Lamp post", foot + new Vector3(0, 2.4f, 0), new Vector3(0.16f, 4.8f, 0.16f), palette.LampPost));
        pole.Add(new BoxCollider { Size = new Vector3(1, 1, 1) });
        pole.Tag = "Lamp";
        Shapes.Box(parent, world, "Lamp head", foot + new Vector3(0, 4.85f, 0), new Vector3(0.5f, 0.22f, 0.5f), palette.LampGlow);
    }

    // The props below are drawn with fewer vertices than the shared primitives, and look the same: faces
    // nothing can see are left out (every object here stands or lies on the ground and the camera never
    // goes below it; trunks end inside their crowns and lamp posts inside their heads), and the copies of a
    // corner that the primitives keep for texture seams (a sphere's pole) are joined where they are exactly
    // the same point with the same normal, as the city's props are plain colours.
    private static readonly Lazy<Mesh> TubeMesh = new(() => Lean(Primitives.Cylinder, "Cylinder side", static normal => MathF.Abs(normal.Y) < 0.5f));
    /// <summary>
    /// An underside has a normal of y = -1 and is dropped; the sides at 0 and the top at 1 pass.
    /// The mesh is shared by the objects that use it, so it must not be changed through one of
    /// them.
    /// </summary>
    private static readonly Lazy<Mesh> LyingBoxMesh = new(() => Lean(Primitives.Box, "Box without its underside", static normal => normal.Y > -0.5f));
    private static readonly Lazy<Mesh> CrownMesh = new(() => Lean(Primitives.Sphere, "Sphere without seams", static _ => true));

    private static readonly Lazy<Mesh> CoarseTubeMesh = new(() => Lean(Primitives.Coarse(PrimitiveShape.Cylinder), "Coarse cylinder side", static normal => MathF.Abs(normal.Y) < 0.5f));

    /// <summary>A cylinder without its caps; far away one of fewer sides.</summary>
    internal static SceneObject Tube(SceneObject obj)
    {
        WithMesh(obj, TubeMesh.Value).Get<MeshRenderer>()!.FarMesh = CoarseTubeMesh.Value;
        return obj;
    }

    /// <summary>A box without the face it lies on.</summary>
    internal static SceneObject Lying(SceneObject obj) => WithMesh(obj, LyingBoxMesh.Value);

    /// <summary>A plain-coloured sphere; far away a coarse one, and none in the thick of the fog.</summary>
    private static SceneObject Crown(SceneObject obj)
    {
        // Only the near mesh is replaced by the joined sphere; the far one is the coarse primitive
        // as it comes.
        var renderer = WithMesh(obj, CrownMesh.Value).Get<MeshRenderer>()!;
        renderer.FarMesh = Primitives.Coarse(PrimitiveShape.Sphere);
        renderer.HideInFog = true;
        return obj;
    }

    private static SceneObject WithMesh(SceneObject obj, Mesh mesh)
    {
        // The object must already have a MeshRenderer, as those made by Shapes do here; without
        // one this throws.
        obj.Get<MeshRenderer>()!.Mesh = mesh;
        return obj;
    }

    /// <summary>
    /// The triangles of <paramref name="source"/> whose corners all have normals <paramref name="keep"/> accepts,
    /// in their order, on the vertices they use; vertices at exactly the same place with the same normal become one.
    /// </summary>
    private static Mesh Lean(Mesh source, string name, Func<Vector3, bool> keep)
    {
        var positions = source.Positions;
        var normals = source.Normals;
        var indices = source.Indices;
        var kept = new List<int>();
        var used = new bool[source.VertexCount];
        for (var i = 0; i < indices.Length; i += 3)
        {
            // One rejected corner drops the triangle, so a cap goes as a whole while the sides
            // stay. Only corners of kept triangles are marked as used.
            if (keep(normals[indices[i]]) && keep(normals[indices[i + 1]]) && keep(normals[indices[i + 2]]))
            {
                kept.Add(i);
                used[indices[i]] = used[indices[i + 1]] = used[indices[i + 2]] = true;
            }
        }

        var builder = new MeshBuilder();
        var firsts = new List<int>();
        var remap = new int[source.VertexCount];
        for (var v = 0; v < used.Length; v++)
        {
            if (!used[v])
            {
                continue;
            }

            // -1 means that no equal vertex has been found yet, which is clear of the builder's
            // own numbers from 0 up.
            remap[v] = -1;
            // This compares against each distinct vertex so far, which is slow for large meshes
            // but runs only once for each of the lazy meshes above.
            foreach (var earlier in firsts)
            {
                if (positions[earlier] == positions[v] && normals[earlier] == normals[v])
                {
                    // remap already holds the new number of the earlier vertex. If vertex 0 is
                    // unused and 1 and 2 are equal, 1 becomes 0 and 2 becomes 0 as well.
                    remap[v] = remap[earlier];
                    break;
                }
            }

            if (remap[v] < 0)
            {
                // Texture coordinates are not compared, so joined vertices keep those of the
                // first. That suits plain colours but would smear a textured material.
                remap[v] = builder.AddVertex(positions[v], normals[v], source.Uvs[v]);
                firsts.Add(v);
            }
        }

        foreach (var i in kept)
        {
            // The corners keep their order, so the triangles still face the way they did in the
            // source.
            builder.AddTriangle(remap[indices[i]], remap[indices[i + 1]], remap[indices[i + 2]]);
        }

        return builder.ToMesh(name);
    }
}
