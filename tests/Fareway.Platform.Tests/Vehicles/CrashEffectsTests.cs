/*
 * Drives a car into a long wall at an angle and checks that CrashEffects answers the first contact
 * with one sound, sparks at the wall and a camera shake, and does not count the scraping that
 * follows as further hits.
 */
using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Input;
using Fareway.Platform.Tests.Physics;
using Fareway.Platform.Vehicles;
using static Fareway.Platform.Tests.Vehicles.CarKit;

namespace Fareway.Platform.Tests.Vehicles;

public class CrashEffectsTests
{
    [Fact]
    public void A_wall_hit_plays_the_crash_throws_sparks_at_the_wall_and_shakes_the_camera_once()
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        // The wall's near face is at x = 5.75, inside the 5.2..6.3 allowed for sound and sparks.
        // It runs from z = -20 to 140, so the car, coming in at 30 degrees, is still beside it
        // while it scrapes along.
        PhysicsTestKit.Box(world, "Wall", new Vector3(6, 2, 60), new Vector3(0.5f, 4, 160));
        var car = Car(world, new Vector3(-2, 0, 0), 30);
        var effects = car.Object.Add<CrashEffects>();
        var camera = world.Create("Camera").Add<FollowCamera>();
        camera.Target = car.Object;
        world.Input.SetHeld(Key.W, true);
        test.Step();
        car.CurrentSpeed = 50;

        Assert.True(test.Host.StepUntil(() => effects.Hits > 0, 3), "it reached the wall");
        test.Step();

        var crash = world.GetSystem<ClipLibrary>().Get(ClipNames.Crash);
        var voice = Assert.Single(world.GetSystem<AudioSystem>().Voices, v => v.Clip == crash);
        Assert.InRange(voice.Position.X, 5.2f, 6.3f);
        Assert.True(effects.Sparks!.AliveCount > 5, $"{effects.Sparks.AliveCount} sparks");
        Assert.InRange(effects.Sparks.Transform.Position.X, 5.2f, 6.3f);
        Assert.True(camera.ShakeLeft > 0);

        // Scraping on along the wall is one hit, not a hit a step.
        test.StepSeconds(1);
        Assert.Equal(1, effects.Hits);
    }
}
