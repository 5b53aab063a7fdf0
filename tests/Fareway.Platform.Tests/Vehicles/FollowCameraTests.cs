/*
 * Tests where FollowCamera places itself around a car: behind it, above it, in front of whatever
 * hides the car, and jolted by a shake. Each test builds a world with a car, makes the car the
 * camera's target and steps until the camera has settled before it changes anything. Blocked views
 * come in two kinds, physics colliders found by raycast and ViewBlocker objects without a
 * collider, and the camera has to come in for both.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Tests.Physics;
using Fareway.Platform.Vehicles;
using static Fareway.Platform.Tests.Vehicles.CarKit;

namespace Fareway.Platform.Tests.Vehicles;

public class FollowCameraTests
{
    [Fact]
    public void The_camera_chases_the_car_stays_out_of_buildings_and_looks_down_from_above_with_C()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Car(world, Vector3.Zero);
        var camera = world.Create("Camera").Add<FollowCamera>();
        camera.Target = car.Object;
        test.StepSeconds(1);

        var behind = camera.Transform.Position;
        // The car stands at the origin facing +Z, so behind it is negative Z and the camera's
        // position can be compared directly.
        Assert.Equal(-camera.Distance, behind.Z, 1);
        Assert.Equal(camera.Height, behind.Y, 1);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(car.Transform.Position - behind)) > 0.95f, "it looks at the car");

        // A wall right behind the car: the camera comes in front of it.
        PhysicsTestKit.Box(world, "Wall", new Vector3(0, 3, -4), new Vector3(10, 6, 0.5f));
        // The wall's near face is at z = -3.75. One step is allowed, so the camera has to come in
        // at once and not glide through the wall.
        test.Step();
        Assert.True(camera.Transform.Position.Z > -3.75f, $"camera at {camera.Transform.Position}");

        world.Input.Tap(Key.C);
        // Unlike the move in front of the wall, the change to the view from above is given time to
        // finish.
        test.StepSeconds(2);
        Assert.True(camera.TopDown);
        Assert.True(camera.Transform.Position.Y > camera.TopDownHeight - 1);
        Assert.True(camera.Transform.Forward.Y < -0.99f, "looking straight down");
        Assert.True(camera.Transform.Up.Z > 0.99f, "the car's nose points up the screen");

        world.Input.Tap(Key.C);
        test.Step();
        Assert.False(camera.TopDown);
    }

    /// <summary>The angle on the ground between where the camera looks from and straight behind the car.</summary>
    private static float BehindAngle(FollowCamera camera, VehicleController car)
    {
        // Height is left out of both directions, so the camera's downward look does not count as
        // being off to one side. 0 means straight behind; the angle has no sign.
        var toCar = car.Transform.Position - camera.Transform.Position;
        var forward = car.Transform.Forward;
        return MathUtil.Angle(new Vector3(toCar.X, 0, toCar.Z), new Vector3(forward.X, 0, forward.Z));
    }

    [Fact]
    public void In_a_steady_turn_the_camera_keeps_behind_the_car_at_its_distance()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Car(world, Vector3.Zero);
        var camera = world.Create("Camera").Add<FollowCamera>();
        camera.Target = car.Object;
        // Player input has to be off for the car to be driven by ExternalInput. Two seconds
        // straight ahead get it rolling before the turn begins.
        car.UsePlayerInput = false;
        car.ExternalInput = new DriveInput(0.4f, 0);
        test.StepSeconds(2);
        car.ExternalInput = new DriveInput(0.25f, 1);

        var worst = 0f;
        var nearest = float.MaxValue;
        var turned = 0f;
        for (var i = 0; i < 60 * 4; i++)
        {
            var before = car.Transform.Forward;
            test.Step();
            // Adds up the small angle of each step, because the angle between the first and last
            // direction could not exceed 180 degrees however far the car turned.
            turned += MathUtil.Angle(before, car.Transform.Forward);
            // The first steps of the turn are left out, so that only the steady part is judged.
            if (i > 60)
            {
                worst = MathF.Max(worst, BehindAngle(camera, car));
                var flat = car.Transform.Position - camera.Transform.Position;
                nearest = MathF.Min(nearest, new Vector2(flat.X, flat.Z).Length());
            }
        }

        Assert.True(car.CurrentSpeed > 20 && turned > 180, $"the car turns: {car.CurrentSpeed} km/h, {turned} degrees");
        Assert.True(worst < 12, $"the camera trailed {worst} degrees off the car's tail");
        Assert.True(nearest > camera.Distance - 2.5f, $"it came in to {nearest} m");
    }

    [Fact]
    public void A_tree_crown_between_the_camera_and_the_car_pulls_the_camera_in_front_of_it_until_the_view_clears()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Car(world, Vector3.Zero);
        var camera = world.Create("Camera").Add<FollowCamera>();
        camera.Target = car.Object;
        test.StepSeconds(1);
        var open = Vector3.Distance(camera.Transform.Position, car.Transform.Position);

        // A crown (no solid) on the line from the car's roof to the camera, 4.5 m back.
        var crown = world.Create("Tree crown");
        crown.Transform.Position = new Vector3(0, 2.2f, -4.5f);
        crown.Transform.LocalScale = new Vector3(2.4f);
        crown.Add<ViewBlocker>();
        test.Step();

        var pulled = camera.Transform.Position;
        // The camera has to be nearer the car than z = -3.42, which is 1.08 m in front of the
        // crown's centre.
        Assert.True(pulled.Z > -4.5f + 1.08f, $"camera at {pulled}, behind the crown");
        var roof = car.Transform.Position + Vector3.UnitY * camera.LookHeight;
        // Looks along the same line as the camera, from the car's roof to where the camera now is,
        // and must meet no blocker.
        Assert.Null(world.GetSystem<ViewBlockers>().FirstHit(roof, Vector3.Normalize(pulled - roof), Vector3.Distance(pulled, roof)));

        world.Destroy(crown);
        // Going back out takes time, unlike coming in, which had a single step.
        test.StepSeconds(3);
        Assert.Equal(open, Vector3.Distance(camera.Transform.Position, car.Transform.Position), 1);
    }

    [Theory]
    [InlineData(4.5f)] // between the car and the camera
    [InlineData(7f)] // where the camera would be
    public void A_tree_trunk_of_the_terrain_behind_the_car_pulls_the_camera_in_front_of_it(float back)
    {
        var test = new TestWorld();
        var world = test.World;
        var surface = TerrainColliderTests.Terrain(world, (_, _) => 1f, new Vector3(-32, 0, -32));
        // Tree places count from the terrain's corner at (-32, -32), so (32, 32 - back) is x = 0,
        // z = -back in the world. For 4.5 that is 27.5 on the terrain and z = -4.5.
        TerrainColliderTests.Trees(surface, 8f, (32f, 32f - back));
        var car = Car(world, new Vector3(0, 1.6f, 0));
        var camera = world.Create("Camera").Add<FollowCamera>();
        camera.Target = car.Object;
        test.StepSeconds(1);

        var at = camera.Transform.Position;
        Assert.True(at.Z > -back + 0.3f, $"camera at {at}, not in front of the trunk at z = {-back}");
        Assert.True(new Vector2(at.X, at.Z + back).Length() > 0.3f, $"camera at {at}, inside the trunk");
        var roof = car.Transform.Position + Vector3.UnitY * camera.LookHeight;
        // The ray ends at the camera and leaves out the car itself, so a hit could only be
        // something standing between the two.
        Assert.False(world.GetSystem<Fareway.Platform.Physics.PhysicsSystem>().Raycast(roof, at - roof, Vector3.Distance(at, roof), camera.ObstacleLayers, car.Object), "the car is in view");

        // Looking past the trunk frame after frame makes no garbage.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The second of stepping above has already run this code, so costs of a first run do not
        // count here.
        test.StepSeconds(0.5);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_shake_jolts_the_camera_and_dies_away_within_half_a_second()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Car(world, Vector3.Zero);
        var camera = world.Create("Camera").Add<FollowCamera>();
        camera.Target = car.Object;
        test.StepSeconds(1);
        var rest = camera.Transform.Position;

        camera.Shake(1);
        var moved = 0f;
        for (var i = 0; i < 10; i++)
        {
            test.Step();
            // Keeps the largest offset of ten steps, since the shaken camera may pass close to its
            // resting place in any single one.
            moved = MathF.Max(moved, Vector3.Distance(rest, camera.Transform.Position));
        }

        Assert.InRange(moved, 0.05f, camera.ShakeAmount * 1.5f);
        // Once the shake has run out, the camera has to be back within a millimetre of where it
        // was, so the jolts must not add up in the position it follows from.
        test.StepSeconds(0.5);
        Assert.Equal(0, camera.ShakeLeft);
        Assert.True(Vector3.Distance(rest, camera.Transform.Position) < 1e-3f);
    }
}
