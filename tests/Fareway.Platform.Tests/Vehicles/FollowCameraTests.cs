using System.Numerics;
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
        Assert.Equal(-camera.Distance, behind.Z, 1);
        Assert.Equal(camera.Height, behind.Y, 1);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(car.Transform.Position - behind)) > 0.95f, "it looks at the car");

        // A wall right behind the car: the camera comes in front of it.
        PhysicsTestKit.Box(world, "Wall", new Vector3(0, 3, -4), new Vector3(10, 6, 0.5f));
        test.Step();
        Assert.True(camera.Transform.Position.Z > -3.75f, $"camera at {camera.Transform.Position}");

        world.Input.Tap(Key.C);
        test.StepSeconds(2);
        Assert.True(camera.TopDown);
        Assert.True(camera.Transform.Position.Y > camera.TopDownHeight - 1);
        Assert.True(camera.Transform.Forward.Y < -0.99f, "looking straight down");
        Assert.True(camera.Transform.Up.Z > 0.99f, "the car's nose points up the screen");

        world.Input.Tap(Key.C);
        test.Step();
        Assert.False(camera.TopDown);
    }
}
