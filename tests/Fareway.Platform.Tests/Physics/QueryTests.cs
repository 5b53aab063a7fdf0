/*
 * Checks raycasts and sphere overlaps against boxes and balls whose distances can be worked out by
 * hand. Most tests query a freshly built world without stepping it; the last one steps, to see a
 * moving body at its new place. Turned45 serves the ray and overlap tables, where a turned box
 * gives other answers than a straight one.
 */
using System.Numerics;
using Fareway.Platform.Physics;
using static Fareway.Platform.Tests.Physics.PhysicsTestKit;

namespace Fareway.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A quarter of pi about Y points the vertical edges of a 2 x 2 x 2 box along x and z. It then
    /// reaches the square root of 2, about 1.4142, on those axes instead of 1, and its outline is
    /// |x| + |z| = 1.4142.
    /// </summary>
    private static readonly Quaternion Turned45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

    /// <summary>
    /// In the first row the turned box is met at 5 - 1.4142 = 3.5858. In the second, at z = 1.2,
    /// its outline lies at x = -(1.4142 - 1.2) = -0.2142, giving 4.7858, while the straight box
    /// ends at z = 1 and is missed. From above the turn makes no difference, and the last ray
    /// points away.
    /// </summary>
    [Theory]
    // origin, direction, hits the straight box at, hits the turned box at (NaN: miss)
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, 4f, 3.5858f)]
    [InlineData(-5f, 0f, 1.2f, 1f, 0f, 0f, float.NaN, 4.7858f)]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 4f, 4f)]
    [InlineData(-5f, 0f, 0f, -1f, 0f, 0f, float.NaN, float.NaN)]
    public void Rays_meet_the_nearest_face_of_straight_and_turned_boxes(float ox, float oy, float oz, float dx, float dy, float dz, float straight, float turned)
    {
        // Each rotation gets its own world, so the two boxes never stand in the same place.
        foreach (var (rotation, expected) in new[] { (Quaternion.Identity, straight), (Turned45, turned) })
        {
            var world = new TestWorld().World;
            var box = Box(world, "Box", Vector3.Zero, new Vector3(2, 2, 2), rotation: rotation);
            var physics = world.GetSystem<PhysicsSystem>();
            var found = physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, 20);
            // NaN equals nothing, itself included, so a miss is tested through IsNaN and the
            // distance is compared only after a hit.
            Assert.Equal(!float.IsNaN(expected), found);
            if (found)
            {
                Assert.Same(box, hit.Object);
                Assert.Equal(expected, hit.Distance, 3);
                Assert.True(Vector3.Dot(hit.Normal, new Vector3(dx, dy, dz)) < 0, "the normal faces the ray");
                // The directions in the table have length 1, so the distance can be used directly
                // as the factor along the ray.
                Assert.Equal(0, Vector3.Distance(hit.Point, new Vector3(ox, oy, oz) + new Vector3(dx, dy, dz) * hit.Distance), 3);
            }
        }
    }

    [Fact]
    public void Rays_pass_triggers_other_layers_ignored_objects_and_the_shape_they_start_in()
    {
        var world = new TestWorld().World;
        var physics = world.GetSystem<PhysicsSystem>();
        Box(world, "Zone", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        var hidden = Box(world, "Hidden", new Vector3(4, 0, 0), Vector3.One);
        hidden.Layer = 5;
        var self = Box(world, "Self", new Vector3(6, 0, 0), Vector3.One);
        var far = Box(world, "Far", new Vector3(8, 0, 0), Vector3.One);
        // All boxes lie on the x axis, at 2, 4, 6 and 8, and each case shifts the first valid hit.
        // The trigger at 2 is passed, clearing bit 5 drops Hidden, ignoring Self leaves Far, and
        // starting at x = 6 begins inside Self. A mask of layer 7 alone matches nothing.
        var cases = new (Vector3 Origin, int Mask, Fareway.Platform.Core.SceneObject? Ignore, string? Expected)[]
        {
            (Vector3.Zero, PhysicsLayers.Default, null, "Hidden"),
            (Vector3.Zero, PhysicsLayers.Default & ~(1 << 5), null, "Self"),
            (Vector3.Zero, PhysicsLayers.Default & ~(1 << 5), self, "Far"),
            (new Vector3(6, 0, 0), PhysicsLayers.Default, null, "Far"),
            (Vector3.Zero, 1 << 7, null, null),
        };
        foreach (var (origin, mask, ignore, expected) in cases)
        {
            var found = physics.Raycast(origin, Vector3.UnitX, out var hit, 20, mask, ignore);
            Assert.Equal(expected, found ? hit.Object.Name : null);
        }

        Assert.Equal("Far", far.Name);
    }

    /// <summary>
    /// In the first row z = 1.35 lies inside the turned corner at 1.4142 but 0.35 beyond the
    /// straight face. In the second, 0.9 + 0.9 = 1.8 is outside the turned outline yet inside the
    /// straight box. In the third the gaps are 0.6 and about 0.19, so a radius of 0.3 reaches just
    /// the turned one.
    /// </summary>
    [Theory]
    // centre, radius, in the straight box, in the turned box
    [InlineData(0f, 0f, 1.35f, 0.01f, false, true)]
    [InlineData(0.9f, 0f, 0.9f, 0.01f, true, false)]
    [InlineData(0f, 0f, 1.6f, 0.3f, false, true)]
    [InlineData(0f, 0f, 1.2f, 0.3f, true, true)]
    [InlineData(3f, 0f, 0f, 0.5f, false, false)]
    public void Sphere_overlaps_find_straight_and_turned_boxes(float x, float y, float z, float radius, bool straight, bool turned)
    {
        var world = new TestWorld().World;
        // The boxes stand 10 apart in height, far more than any radius used, so a sphere can reach
        // one at most.
        Box(world, "Straight", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        Box(world, "Turned", new Vector3(0, 10, 0), new Vector3(2, 2, 2), rotation: Turned45);
        Box(world, "Zone", new Vector3(0, 20, 0), new Vector3(2, 2, 2), trigger: true);
        var physics = world.GetSystem<PhysicsSystem>();
        Assert.Equal(straight, physics.OverlapSphere(new Vector3(x, y, z), radius).Exists(c => c.Name == "Straight"));
        Assert.Equal(turned, physics.OverlapSphere(new Vector3(x, y + 10, z), radius).Exists(c => c.Name == "Turned"));
        // The zone has the straight box's shape, so it shares that expected value: overlaps
        // include triggers unless told otherwise.
        Assert.Equal(straight, physics.OverlapSphere(new Vector3(x, y + 20, z), radius).Exists(c => c.Name == "Zone"));
        Assert.Empty(physics.OverlapSphere(new Vector3(x, y + 20, z), radius, includeTriggers: false));
    }

    [Fact]
    public void Overlaps_return_every_collider_inside_and_see_moving_bodies_where_physics_put_them()
    {
        var test = new TestWorld();
        var world = test.World;
        var physics = world.GetSystem<PhysicsSystem>();
        for (var i = 0; i < 5; i++)
        {
            Ball(world, "Ball" + i, new Vector3(i * 3, 0, 0), 0.5f, gravity: false);
        }

        // Ball centres at x = 0, 3 and 6 are within 3.1 of the sphere's centre. The next ball
        // begins at 8.5, 5.5 away.
        Assert.Equal(3, physics.OverlapSphere(new Vector3(3, 0, 0), 3.1f).Count);
        world.Find("Ball0")!.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        test.StepSeconds(1);
        // One second at speed 10 brings Ball0 to z = 10, while the others stay at z = 0, out of
        // reach.
        Assert.Single(physics.OverlapSphere(new Vector3(0, 0, 10), 1f));
    }
}
