/*
 * Turns the numbers of a level plan into scene objects. BuildYard makes the ground, perimeter
 * walls and trees that do not depend on a plan, while BuildLevel makes one level below its own
 * inactive root: start mark, deck if there is one, bay with its paint and trigger, then the items
 * in list order. Heights for the bay and the items come from FloorAt, which must agree with the
 * box that Deck builds. Collisions are told apart by tag, so a solid piece without the "Crash"
 * tag, such as the kerb, is an obstacle but not a crash.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Scenes.Kit;
using Fareway.Street;

namespace Fareway.Scenes.Parking;

/// <summary>The objects of one parking level: its root (inactive until chosen), the start mark and the bay's trigger.</summary>
public sealed record ParkingLevelObjects(SceneObject Root, SceneObject PlayerPos, SceneObject Bay);

/// <summary>
/// Builds the car park: a walled asphalt yard with grass and trees around it, and under it each level's
/// bay, start mark and obstacles. Everything a car must not touch (walls, pillars, barriers, cones,
/// parked cars, snow heaps) is solid and tagged "Crash"; the bay is a trigger tagged "Finish", small
/// enough at its centre that only a car standing well inside the painted lines touches it.
/// </summary>
public static class YardBuilder
{
    /// <summary>Half the yard's side, metres.</summary>
    public const float HalfSize = 40f;

    /// <summary>The part of the bay's painted footprint that the trigger covers, across and along.</summary>
    public static readonly Vector2 FinishCore = new(0.8f, 1.2f);

    /// <summary>
    /// Shared by the perimeter and the level walls; levels with a deck add to it in Item.
    /// </summary>
    private const float WallHeight = 1.3f;
    private const float WallThickness = 0.4f;

    private static readonly string[] CarColours = ["#C0392B", "#2E86C1", "#F2F3F4", "#1C2833", "#27AE60", "#7D3C98", "#D68910", "#839192"];

    public static void BuildYard(World world, YardLook look)
    {
        var yard = world.Create("Yard");
        // The grass top lies at -0.06 + 0.05 = -0.01 and the asphalt top at exactly 0. The
        // centimetre between them keeps the two faces from flickering, and 0 is the floor height
        // that FloorAt returns.
        Shapes.Box(yard, world, "Grass", new Vector3(0, -0.06f, 0), new Vector3(HalfSize * 6, 0.1f, HalfSize * 6), look.Ground, solid: true);
        Shapes.Box(yard, world, "Asphalt", new Vector3(0, -0.05f, 0), new Vector3(HalfSize * 2, 0.1f, HalfSize * 2), look.Road, solid: true);
        foreach (var (x, z, along) in new[] { (0f, HalfSize, true), (0f, -HalfSize, true), (HalfSize, 0f, false), (-HalfSize, 0f, false) })
        {
            // The walls running along X are longer by one wall thickness (80.4 m against 80 m),
            // which fills the corners where they meet the other two.
            var size = along ? new Vector3(HalfSize * 2 + WallThickness, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, HalfSize * 2);
            Shapes.Box(yard, world, "Perimeter wall", new Vector3(x, WallHeight / 2, z), size, look.Block, solid: true).Tag = "Crash";
        }

        // The trees are planted in a group that dissolves into the yard when the scene starts.
        var trees = world.Create("Tree planting", yard);
        trees.Add<DetachChildrenAndDestroy>();
        var materials = new[] { look.Tree1, look.Tree2, look.Tree3 };
        for (var i = 0; i < 28; i++)
        {
            // Trees are dealt round the four sides in turn, seven to a side. The integer division
            // i / 4 gives 0 to 6, so t runs from -34 to 35 in steps of 11.5, and the row stands 5
            // m outside the wall.
            var side = i % 4;
            var t = -HalfSize + 6 + (i / 4) * 11.5f;
            var (x, z) = side switch { 0 => (t, HalfSize + 5), 1 => (t, -HalfSize - 5), 2 => (HalfSize + 5, t), _ => (-HalfSize - 5, t) };
            var tree = Shapes.Mark(trees, world, "Tree", new Vector3(x, 0, z));
            Shapes.Cylinder(tree, world, "Trunk", new Vector3(0, 1.2f, 0), new Vector3(0.4f, 2.4f, 0.4f), look.Cliff);
            Shapes.Sphere(tree, world, "Crown", new Vector3(0, 3.4f, 0), new Vector3(3.2f, 3.0f, 3.2f), materials[i % 3]);
        }
    }

    public static ParkingLevelObjects BuildLevel(World world, SceneObject levels, int index, ParkingLevelPlan plan, YardLook look, Palette palette)
    {
        var root = world.Create($"Parking level {index}", levels);
        // Switched off before anything is added, so the level's content is built under an inactive
        // root.
        root.SetActive(false);
        // The start is put at height 0 without asking FloorAt, so a plan's start must lie off the
        // deck. The ramp level starts at z = -16, well before its deck at z = 4.
        var start = Shapes.Mark(root, world, "PlayerPos", plan.Start.Position(), Shapes.Facing(plan.Start.Forward));
        if (plan.Deck is { } deck)
        {
            Deck(root, world, deck, look);
        }

        var bayY = FloorAt(plan, plan.Bay.X, plan.Bay.Z);
        var bay = Shapes.Mark(root, world, "Bay", plan.Bay.Position(bayY), Shapes.Facing(plan.Bay.Forward));
        bay.Tag = "Parking";
        Lines(bay, world, plan, palette);
        // FinishCore is used directly as metres, not as a share of the bay, so the trigger is
        // equally large in bays of different sizes. In a bay 2.3 m wide it leaves 0.75 m on either
        // side.
        Shapes.Trigger(bay, world, "Finish", "Finish", new Vector3(0, 1f, 0), new Vector3(FinishCore.X, 2f, FinishCore.Y));
        // A slowly turning chevron over the bay, seen from anywhere in the yard.
        var marker = Shapes.Mark(bay, world, "Bay marker", new Vector3(0, 3.4f, 0));
        marker.Add<rotate>();
        // The negative height turns the cone upside down so that it points at the bay. It is not
        // static because its parent turns.
        Shapes.Cone(marker, world, "Chevron", Vector3.Zero, new Vector3(0.9f, -0.9f, 0.9f), palette.Solid("#46C46E", unlit: true), isStatic: false);

        var count = 0;
        foreach (var item in plan.Items)
        {
            // The counter rises for items of all kinds, not just cars, and picks the car's colour.
            // In the first level four cones and a wall come before the cars, which get colours 5
            // and 6; inserting an item shifts the colours after it.
            Item(root, world, item, FloorAt(plan, item.Pose.X, item.Pose.Z), look, palette, count++, plan.Deck is not null);
        }

        return new ParkingLevelObjects(root, start, bay);
    }

    /// <summary>The height of the floor at a point: the deck's top on the deck, the yard's floor elsewhere.</summary>
    public static float FloorAt(ParkingLevelPlan plan, float x, float z)
    {
        if (plan.Deck is not { } d)
        {
            return 0;
        }

        var deckStart = d.RampStart + d.RampLength;
        // The deck's edges count as deck, but the ramp counts as yard floor, so an item beside or
        // on the ramp stands at 0. Only the centre point is tested: the ramp level's side walls at
        // x = 8.2 miss the deck's half width of 8 and also stand on the yard floor.
        return MathF.Abs(x - d.CentreX) <= d.Width / 2 && z >= deckStart && z <= deckStart + d.DeckLength ? d.Height : 0;
    }

    /// <summary>
    /// Builds the deck as a block resting on the yard floor and the ramp as a tilted slab whose top
    /// face meets the block's near edge. A rise of 1.2 over 10 gives a slope of about 6.8 degrees
    /// and a face about 10.07 long.
    /// </summary>
    private static void Deck(SceneObject root, World world, YardDeck d, YardLook look)
    {
        var deckStart = d.RampStart + d.RampLength;
        Shapes.Box(root, world, "Deck", new Vector3(d.CentreX, d.Height / 2, deckStart + d.DeckLength / 2), new Vector3(d.Width, d.Height, d.DeckLength), look.Road, solid: true);
        var slope = MathF.Atan2(d.Height, d.RampLength);
        var length = MathF.Sqrt(d.Height * d.Height + d.RampLength * d.RampLength);
        const float thickness = 0.5f;
        // The ramp's top face runs from the yard floor at its foot to the deck's edge.
        var middle = new Vector3(d.CentreX, d.Height / 2, d.RampStart + d.RampLength / 2);
        // The middle computed above lies on the top face, but a box is placed by its centre. This
        // moves it half the thickness at right angles to the slope, into the ground.
        var down = new Vector3(0, -MathF.Cos(slope), MathF.Sin(slope)) * (thickness / 2);
        // A negative turn about X raises the +Z end. The extra 0.3 of length buries both ends
        // slightly, so no gap opens at the foot or the deck. The width of 5.4 fits exactly between
        // the ramp level's walls, whose inner faces are at 2.7 on either side.
        Shapes.Box(root, world, "Ramp", middle + down, new Vector3(5.4f, thickness, length + 0.3f), look.Road, solid: true, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
    }

    /// <summary>
    /// Works in the bay's own space, where +Z is the parked car's heading. The paint is not solid,
    /// so cars drive over it. Floor, lines and arrow are stacked 4 mm apart, so overlapping faces
    /// do not flicker.
    /// </summary>
    private static void Lines(SceneObject bay, World world, ParkingLevelPlan plan, Palette palette)
    {
        var paint = palette.Solid("#F2F0E6");
        var w = plan.BayWidth;
        var l = plan.BayLength;
        const float line = 0.14f;
        const float y = 0.012f;
        Shapes.Box(bay, world, "Bay line", new Vector3(w / 2, y, 0), new Vector3(line, 0.02f, l), paint);
        Shapes.Box(bay, world, "Bay line", new Vector3(-w / 2, y, 0), new Vector3(line, 0.02f, l), paint);
        // The far end (the parked car's nose, or its tail when it backs in) is closed; the mouth is marked in yellow.
        var far = plan.Reverse ? -l / 2 : l / 2;
        Shapes.Box(bay, world, "Bay end", new Vector3(0, y, far), new Vector3(w, 0.02f, line), paint);
        // The mouth is the end opposite the closed one. For the alley bay, 6 m long and reversed,
        // the white end is at -3 and this yellow line at +3, in front of the parked car's nose.
        Shapes.Box(bay, world, "Bay mouth", new Vector3(0, y, -far), new Vector3(w, 0.02f, line * 0.7f), palette.Solid("#FFC928"));
        Shapes.Box(bay, world, "Bay floor", new Vector3(0, y - 0.004f, 0), new Vector3(w - line, 0.02f, l - line), palette.Solid("#3E7A52"));
        // A painted arrow in the bay pointing the way the car should face when parked.
        var arrow = Shapes.Mark(bay, world, "Bay arrow", new Vector3(0, y + 0.004f, 0));
        Shapes.Box(arrow, world, "Shaft", new Vector3(0, 0, -0.5f), new Vector3(0.3f, 0.02f, 1.6f), paint);
        // The two bars are turned opposite ways so that their front ends meet near x = 0, z =
        // 0.89, forming the arrow's tip towards +Z.
        Shapes.Box(arrow, world, "Head", new Vector3(0.3f, 0, 0.55f), new Vector3(0.22f, 0.02f, 0.9f), paint, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f));
        Shapes.Box(arrow, world, "Head", new Vector3(-0.3f, 0, 0.55f), new Vector3(0.22f, 0.02f, 0.9f), paint, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
    }

    /// <summary>
    /// The floor height is already resolved by the caller and goes into the position here. A kind
    /// without a case builds nothing and raises no error, so a new kind needs its own case.
    /// </summary>
    private static void Item(SceneObject root, World world, YardItem item, float floor, YardLook look, Palette palette, int count, bool tallWalls)
    {
        var pose = item.Pose;
        var facing = Shapes.Facing(pose.Forward);
        var at = pose.Position(floor);
        switch (item.Kind)
        {
            case YardItemKind.ParkedCar:
                ParkedCar(root, world, at, facing, palette, CarColours[count % CarColours.Length]);
                break;
            case YardItemKind.Cone:
                var cone = Shapes.Mark(root, world, "Cone", at);
                Shapes.Cone(cone, world, "Cone body", new Vector3(0, 0.36f, 0), new Vector3(0.42f, 0.72f, 0.42f), palette.Barrier);
                Shapes.Cylinder(cone, world, "Cone band", new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.1f, 0.3f), palette.BarrierWhite);
                Shapes.Box(cone, world, "Cone base", new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), palette.Barrier);
                // The cone's three shapes are only for show; this one box on the tagged parent
                // does the colliding. Centred at half its height, it stands on the floor.
                Crash(cone).Add(new Platform.Physics.BoxCollider { Size = new Vector3(0.42f, 0.72f, 0.42f), Center = new Vector3(0, 0.36f, 0) });
                break;
            case YardItemKind.Pillar:
                Crash(Shapes.Box(root, world, "Pillar", at + new Vector3(0, 2f, 0), new Vector3(0.8f, 4f, 0.8f), look.Block, solid: true));
                Shapes.Box(root, world, "Pillar band", at + new Vector3(0, 0.5f, 0), new Vector3(0.84f, 0.3f, 0.84f), palette.Solid("#FFC928"));
                break;
            case YardItemKind.Wall:
                // Walls beside a deck stand on the yard floor, so they need the extra height: 2.7
                // m leaves 1.5 m above a deck of 1.2 m. The flag applies to the whole level,
                // including walls away from the deck.
                var height = tallWalls ? WallHeight + 1.4f : WallHeight;
                Crash(Shapes.Box(root, world, "Wall", at + new Vector3(0, height / 2, 0), new Vector3(WallThickness, height, item.Length), look.Block, solid: true, rotation: facing));
                break;
            case YardItemKind.Barrier:
                var barrier = Shapes.Mark(root, world, "Barrier", at, facing);
                Crash(Shapes.Box(barrier, world, "Barrier rail", new Vector3(0, 0.7f, 0), new Vector3(0.25f, 0.3f, item.Length), palette.Barrier, solid: true));
                // Stripes start half a metre in and repeat each metre: a 5 m barrier gets five, at
                // -2 to 2. They are slightly thicker than the rail so that they show on its
                // surface.
                for (var s = -item.Length / 2 + 0.5f; s < item.Length / 2; s += 1f)
                {
                    Shapes.Box(barrier, world, "Barrier stripe", new Vector3(0, 0.7f, s), new Vector3(0.27f, 0.31f, 0.45f), palette.BarrierWhite);
                }

                // The foot reaches 0.56 and the rail starts at 0.55, so nothing fits between them.
                // Both are solid, so both need the tag.
                Crash(Shapes.Box(barrier, world, "Barrier foot", new Vector3(0, 0.28f, 0), new Vector3(0.3f, 0.56f, item.Length), palette.BarrierWhite, solid: true));
                break;
            case YardItemKind.Kerb:
                // Solid but deliberately left out of Crash: a wheel may climb its 0.14 m without
                // failing the level.
                Shapes.Box(root, world, "Kerb", at + new Vector3(0, 0.07f, 0), new Vector3(0.3f, 0.14f, item.Length), look.Cliff, solid: true, rotation: facing);
                break;
            case YardItemKind.SnowPile:
                // The centre is low, so the heap rises 1 m above the floor and the rest is sunk.
                // It shares the kerb's material and turns snowy only with that material's winter
                // texture.
                Crash(Shapes.Sphere(root, world, "Snow heap", at + new Vector3(0, 0.2f, 0), new Vector3(2.4f, 1.6f, 2.4f), look.Cliff, solid: true));
                break;
        }
    }

    private static void ParkedCar(SceneObject root, World world, Vector3 at, Quaternion facing, Palette palette, string colour)
    {
        var car = Shapes.Mark(root, world, "Parked car", at, facing);
        var paint = palette.Solid(colour);
        // The body alone is solid and tagged; cabin, roof and wheels are for show. The cabin sits
        // 0.3 m back, which makes +Z the nose.
        Crash(Shapes.Box(car, world, "Parked body", new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.8f, 4.6f), paint, solid: true));
        Shapes.Box(car, world, "Parked cabin", new Vector3(0, 1.33f, -0.3f), new Vector3(1.72f, 0.58f, 2.4f), palette.Glass);
        Shapes.Box(car, world, "Parked roof", new Vector3(0, 1.64f, -0.3f), new Vector3(1.74f, 0.06f, 2.3f), paint);
        foreach (var z in new[] { 1.45f, -1.45f })
        {
            foreach (var x in new[] { 0.85f, -0.85f })
            {
                // A cylinder stands upright by default, so a quarter turn about Z lays it along
                // the axle. Its centre is one radius, 0.34, above the floor.
                Shapes.Cylinder(car, world, "Parked wheel", new Vector3(x, 0.34f, z), new Vector3(0.68f, 0.24f, 0.68f), palette.Tyre, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            }
        }
    }

    /// <summary>
    /// Returns the object it tags, so a call can wrap a shape or go straight on to adding a
    /// collider.
    /// </summary>
    private static SceneObject Crash(SceneObject obj)
    {
        obj.Tag = "Crash";
        return obj;
    }
}
