/*
 * Exercises ground collision on height-mapped terrain: rays against hills and tree trunks, a box
 * resting on it, cars driving over it, and its collider being switched off and on. `Terrain`
 * builds the surface from a height function given in metres and then attaches the collider, and
 * `Trees` plants trunks on a surface that already exists. Tests then query `PhysicsSystem` or step
 * the world, and compare the outcome with `GroundHeight` or with numbers worked out from the
 * height function. The ray tests against trunks run one step after planting them before they cast.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Terrain;
using Fareway.Platform.Tests.Vehicles;
using Fareway.Platform.Vehicles;

namespace Fareway.Platform.Tests.Physics;

public class TerrainColliderTests
{
    /// <summary>A 33 x 33 terrain 64 m a side and 20 m high at <paramref name="origin"/>, with the heights <paramref name="height"/> gives (x, z in metres from its corner).</summary>
    internal static TerrainSurface Terrain(World world, Func<float, float, float> height, Vector3 origin = default, int resolution = 33, float side = 64f, float range = 20f)
    {
        var obj = world.Create("Terrain", origin);
        var surface = obj.Add(new TerrainSurface { Size = new Vector3(side, range, side) });
        surface.HeightmapResolution = resolution;
        // There is one fewer cell than samples along a side: 33 samples over 64 m stand 2 m apart,
        // so the last sample lies exactly on the far edge.
        var step = side / (resolution - 1);
        var heights = new float[resolution, resolution];
        for (var r = 0; r < resolution; r++)
        {
            for (var c = 0; c < resolution; c++)
            {
                // Rows run along z and columns along x, so the indices are swapped against the
                // function's arguments. Heights are stored as a fraction of the range: 5 m of 20 m
                // is written as 0.25.
                heights[r, c] = height(c * step, r * step) / range;
            }
        }

        surface.SetHeights(0, 0, heights);
        obj.Add<TerrainCollider>();
        return surface;
    }

    /// <summary>
    /// Stays between 2 m and 9.2 m over a 64 m side, inside the default 20 m range. It varies
    /// differently along x and z, so a mix-up of the two axes would change the height found.
    /// </summary>
    private static float Bumps(float x, float z) => 4f + 2f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f) + 0.05f * x;

    [Theory]
    [InlineData(10.3f, 7.9f)]
    [InlineData(0.2f, 0.1f)]
    [InlineData(33.1f, 50.7f)]
    [InlineData(63.9f, 63.9f)]
    [InlineData(17f, 17.5f)]
    public void A_ray_down_meets_the_ground_where_the_surface_says_it_is(float x, float z)
    {
        var test = new TestWorld();
        // An origin away from zero on all three axes makes the test fail if the collider or the
        // surface leaves out the terrain's position.
        var origin = new Vector3(-20, 3, 10);
        var surface = Terrain(test.World, Bumps, origin);
        var physics = test.World.GetSystem<PhysicsSystem>();
        var at = origin + new Vector3(x, 0, z);

        Assert.True(physics.Raycast(at + new Vector3(0, 50, 0), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal(surface.GroundHeight(at), hit.Point.Y, 3);
        Assert.Same(surface.Object, hit.Object);
        // The slope of the bumps is at most about 0.45, which keeps the normal's Y near 0.91 or
        // above.
        Assert.True(hit.Normal.Y > 0.8f);
        // The ray starts 50 m above `at` and runs straight down, so its length is the plain
        // difference of heights.
        Assert.Equal(at.Y + 50f - hit.Point.Y, hit.Distance, 3);
    }

    [Fact]
    public void A_slanting_ray_meets_a_hillside_and_a_ray_from_below_or_off_the_terrain_does_not()
    {
        var test = new TestWorld();

        // A wall of ground rising 16 m over the 8 m beyond x = 32.
        var surface = Terrain(test.World, (x, _) => x < 32 ? 1f : Math.Min(1f + (x - 32) * 2f, 17f));
        var physics = test.World.GetSystem<PhysicsSystem>();

        // The ray runs level at y = 3 and the slope reaches 1 + (x - 32) * 2 = 3 at x = 33. A
        // slope of 2 has the normal (-2, 1) / √5, whose X is about -0.89.
        Assert.True(physics.Raycast(new Vector3(5, 3, 30), Vector3.Normalize(new Vector3(1, 0, 0.1f)), out var hit, 200f));
        Assert.InRange(hit.Point.X, 32.9f, 33.1f);
        Assert.Equal(3f, hit.Point.Y, 3);
        Assert.True(hit.Normal.X < -0.8f);

        // The first ray comes up through the ground from y = -5, the second falls 10 m outside the
        // terrain's edge. Neither may report a hit.
        Assert.False(physics.Raycast(new Vector3(10, -5, 10), Vector3.UnitY, 100f));
        Assert.False(physics.Raycast(new Vector3(-10, 50, 10), -Vector3.UnitY, 100f));
        Assert.Equal(1f, surface.GroundHeight(new Vector3(10, 0, 10)), 4);
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground_and_follows_new_heights()
    {
        var test = new TestWorld();
        var world = test.World;
        var surface = Terrain(world, (_, _) => 5f);
        var box = PhysicsTestKit.Box(world, "Crate", new Vector3(30, 9, 30), Vector3.One);
        box.Add(new RigidBody { Mass = 10 });

        test.StepSeconds(3);
        // The crate is 1 m high, so its centre rests half a metre above the 5 m ground, at 5.5.
        Assert.InRange(box.Transform.Position.Y, 5.45f, 5.55f);

        // The ground rises by 15 cm under the sleeping box: it wakes and is pushed up out of it, not left inside.
        var raised = new float[33, 33];
        for (var r = 0; r < 33; r++)
        {
            for (var c = 0; c < 33; c++)
            {
                raised[r, c] = 5.15f / 20f;
            }
        }

        var rb = box.Get<RigidBody>()!;
        // Read only for the failure message, which tells a box that never fell asleep from one
        // that was not woken.
        var sleptBefore = rb.IsSleeping;
        surface.SetHeights(0, 0, raised);
        test.Step(3);
        Assert.False(rb.IsSleeping, $"asleep before: {sleptBefore}, y {box.Transform.Position.Y}");
        test.StepSeconds(3);
        // The new ground at 5.15 m plus half the crate gives 5.65.
        Assert.InRange(box.Transform.Position.Y, 5.6f, 5.7f);
    }

    [Fact]
    public void A_car_drives_over_the_hills_on_its_wheels_and_stops_at_a_cliff()
    {
        var test = new TestWorld();
        var world = test.World;

        // Rolling ground 256 m a side, 2 m between samples, with a sheer 10 m cliff across it at z = 200.
        Terrain(world, (x, z) => z > 200 ? 14f : 3f + 1.5f * MathF.Sin(x * 0.05f) * MathF.Sin(z * 0.07f), resolution: 129, side: 256f, range: 30f);
        // The height is taken from the finished surface, so the car starts on the ground at z = 20
        // whatever the waves give there.
        var surface = world.Find("Terrain")!.Get<TerrainSurface>()!;
        var car = CarKit.Car(world, new Vector3(128, surface.GroundHeight(new Vector3(128, 0, 20)), 20));
        car.UsePlayerInput = false;
        car.ExternalInput = new DriveInput { Throttle = 1 };

        var lowest = float.PositiveInfinity;
        var grounded = 0;
        for (var step = 0; step < 60 * 20; step++)
        {
            test.Step();
            var p = car.Transform.Position;
            // Keeps the smallest clearance between the car's position and the ground beneath it. A
            // wheel or body sinking through the terrain at any step shows here, even if the car
            // has recovered by the end.
            lowest = MathF.Min(lowest, p.Y - surface.GroundHeight(p));
            grounded += car.IsGrounded ? 1 : 0;
        }

        var end = car.Transform.Position;
        Assert.InRange(lowest, -0.15f, 1f);
        // More than 1140 of the 1200 steps must have the car grounded, which leaves room for short
        // hops over crests.
        Assert.True(grounded > 60 * 19, $"grounded {grounded} of {60 * 20} frames");
        // The lower bound proves that the car crossed the hills, the upper one that it did not
        // climb or pass through the cliff at z = 200.
        Assert.InRange(end.Z, 190f, 200.5f);
        Assert.True(Math.Abs(end.X - 128) < 3f, $"drifted to x = {end.X}");
    }

    [Fact]
    public void A_car_driving_at_a_tree_stops_at_its_trunk_and_one_beside_its_path_is_passed()
    {
        var test = new TestWorld();
        var world = test.World;
        var surface = Terrain(world, (_, _) => 2f, resolution: 65, side: 128f, range: 20f);
        surface.SetTreeTemplates([new TreeTemplate("Tree", Fareway.Platform.Rendering.Primitives.Box, new Fareway.Platform.Rendering.Material("Bark", Fareway.Platform.Rendering.Color.White)) { TrunkRadius = 0.3f, TrunkHeight = 3f }]);

        // One tree in the car's way at z = 80, one 3 m to the side of it at z = 60.
        surface.SetTreeInstances([
            new TreeInstance { Position = new Vector3(64f / 128f, 0, 80f / 128f), WidthScale = 1, HeightScale = 1 },
            new TreeInstance { Position = new Vector3(67f / 128f, 0, 60f / 128f), WidthScale = 1, HeightScale = 1 },
        ]);
        // Starts at x = 64, in line with the tree at z = 80, so the path leads past the tree at x
        // = 67 first.
        var car = CarKit.Car(world, new Vector3(64, 2, 20));
        car.UsePlayerInput = false;
        car.ExternalInput = new DriveInput { Throttle = 1 };
        var knocks = 0;
        car.Knocked += (_, _) => knocks++;

        test.StepSeconds(12);
        var front = car.Transform.Position.Z + 2.1f;
        // The trunk's near side is at 80 - 0.3 = 79.7. The range allows some rebound after the
        // knock, and also shows that the tree at z = 60 did not hold the car.
        Assert.InRange(front, 76f, 79.8f);
        Assert.True(knocks >= 1);
    }

    /// <summary>Trees of one kind with trunks 0.3 m wide and <paramref name="trunkHeight"/> tall, at (x, z) metres from the terrain's corner.</summary>
    internal static void Trees(TerrainSurface surface, float trunkHeight, params (float X, float Z)[] at)
    {
        var side = surface.Size.X;
        surface.SetTreeTemplates([new TreeTemplate("Tree", Fareway.Platform.Rendering.Primitives.Box, new Fareway.Platform.Rendering.Material("Bark", Fareway.Platform.Rendering.Color.White)) { TrunkRadius = 0.3f, TrunkHeight = trunkHeight }]);
        // Tree positions are fractions of the terrain's side: 37 m on a 64 m side becomes 0.578.
        // The X size serves both axes, so the terrain must be square.
        surface.SetTreeInstances([.. at.Select(p => new TreeInstance { Position = new Vector3(p.X / side, 0, p.Z / side), WidthScale = 1, HeightScale = 1 })]);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 5f)] // level, across the terrain
    [InlineData(-1f, 0.3f, 0f, 5f)] // level, from the other side and across
    [InlineData(0.6f, -0.8f, -0.25f, 4.5f)] // slanting down, from a camera's height
    [InlineData(0.7f, 0.7f, 0.1f, 5f)] // on a diagonal over several trunk cells, rising
    [InlineData(-1f, 0f, 0f, 11f)] // level, higher than the highest ground
    public void A_ray_from_behind_a_trunk_stops_at_its_side(float dx, float dz, float dy, float height)
    {
        var test = new TestWorld();
        var surface = Terrain(test.World, Bumps);
        // The tree stands on a hillside near the top of the ground, its trunk reaching above the highest ground.
        Trees(surface, 14f, (37f, 29f));
        test.Step();
        var physics = test.World.GetSystem<PhysicsSystem>();
        var foot = new Vector3(37f, surface.GroundHeight(new Vector3(37f, 0, 29f)), 29f);
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        var aim = foot + Vector3.UnitY * height;
        // The aim point lies on the trunk's axis 12 m along the ray. A level ray therefore meets
        // the side after 12 - 0.3 = 11.7 m, and a slanting one slightly sooner.
        var origin = aim - direction * 12f;

        Assert.True(physics.Raycast(origin, direction, out var hit, 30f), "the ray meets the trunk");
        Assert.Same(surface.Object, hit.Object);
        var off = new Vector2(hit.Point.X - foot.X, hit.Point.Z - foot.Z);
        // Measured across the ground only, the hit must be one trunk radius from the axis, at
        // whatever height it lies.
        Assert.Equal(0.3f, off.Length(), 3);
        Assert.True(Vector2.Dot(Vector2.Normalize(off), new Vector2(hit.Normal.X, hit.Normal.Z)) > 0.999f, "the normal points out of the trunk");
        Assert.Equal(0, hit.Normal.Y, 4);
        Assert.InRange(hit.Distance, 11f, 12f);
    }

    [Fact]
    public void A_ray_passes_beside_over_and_from_inside_a_trunk_and_down_onto_it_meets_the_ground()
    {
        var test = new TestWorld();
        var surface = Terrain(test.World, (_, _) => 2f);
        Trees(surface, 3f, (20f, 20f));
        test.Step();
        var physics = test.World.GetSystem<PhysicsSystem>();

        // The ground is at 2 m and the trunk reaches from there to 5 m. A ray at z = 20.4 passes
        // 0.4 m from the axis, outside the 0.3 m radius.
        Assert.False(physics.Raycast(new Vector3(5, 3, 20.4f), Vector3.UnitX, 40f), "beside it");
        Assert.False(physics.Raycast(new Vector3(5, 5.2f, 20), Vector3.UnitX, 40f), "over it");
        Assert.False(physics.Raycast(new Vector3(20, 3, 20), Vector3.UnitX, 40f), "from inside it");
        // The near side is at x = 19.7, which is 14.7 m from the start, so a ray of 14.6 m ends
        // 0.1 m before it.
        Assert.False(physics.Raycast(new Vector3(5, 3, 20), Vector3.UnitX, 14.6f), "short of it");
        // Only the trunk's side stops rays. One falling along the axis goes through the top at 5 m
        // and reports the ground at 2 m.
        Assert.True(physics.Raycast(new Vector3(20, 10, 20), -Vector3.UnitY, out var down, 20f));
        Assert.Equal(2f, down.Point.Y, 3);
    }

    [Fact]
    public void A_switched_off_terrain_leaves_physics_and_comes_back()
    {
        var test = new TestWorld();
        var surface = Terrain(test.World, (_, _) => 2f);
        var physics = test.World.GetSystem<PhysicsSystem>();
        var collider = surface.Get<TerrainCollider>()!;
        Assert.Equal(1, physics.TerrainCount);

        collider.Enabled = false;
        // Checked with no step in between: disabling the collider takes effect at once, and so
        // does enabling it below.
        Assert.Equal(0, physics.TerrainCount);
        Assert.False(physics.Raycast(new Vector3(10, 10, 10), -Vector3.UnitY, 50f));

        collider.Enabled = true;
        Assert.True(physics.Raycast(new Vector3(10, 10, 10), -Vector3.UnitY, 50f));
        test.World.Destroy(surface.Object);
        // `Destroy` is followed by a step before the count is read, unlike the switch above.
        test.Step();
        Assert.Equal(0, physics.TerrainCount);
    }
}
