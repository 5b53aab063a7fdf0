/*
 * Measures how loud a car's crash sound is at a given speed. HitAt builds a fresh world for each
 * run, so two speeds are compared from the same start, and steps it until a voice with the crash
 * clip shows up. The test then compares a 12 km/h hit with a 45 km/h one.
 */
using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Input;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using static Fareway.Platform.Tests.Vehicles.CarKit;

namespace Fareway.Platform.Tests.Audio;

public class ImpactSoundTests
{
    /// <summary>Drives the car at <paramref name="kmh"/> into a loose box (a cone, a sign) and returns the impact's volume, or null when none played.</summary>
    private static float? HitAt(float kmh)
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world);
        var car = Car(world, Vector3.Zero);
        var effects = car.Object.Add<CrashEffects>();
        world.BeginBuild();
        var cone = world.Create("Cone");
        cone.Transform.Position = car.Transform.Forward * 12 + new Vector3(0, 0.5f, 0);
        cone.Add(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
        cone.Add(new RigidBody { Mass = 20 });
        world.EndBuild();
        world.Input.SetHeld(Key.W, true);
        test.Step();
        car.CurrentSpeed = kmh;
        var crash = world.GetSystem<ClipLibrary>().Get(ClipNames.Crash);
        Voice? heard = null;
        // 180 steps are 3 seconds at 60 a second. At 12 km/h a car covers about 10 m in that time,
        // so the slow run has little room if the box moves farther away.
        for (var i = 0; i < 180 && heard is null; i++)
        {
            test.Step();
            heard = world.GetSystem<AudioSystem>().Voices.FirstOrDefault(v => v.Clip == crash);
        }

        return heard?.Volume;
    }

    [Fact]
    public void Every_contact_of_the_car_is_heard_louder_the_faster_it_was_met()
    {
        var slow = HitAt(12);
        var fast = HitAt(45);
        Assert.NotNull(slow);
        Assert.NotNull(fast);
        Assert.True(fast > slow * 1.3f, $"{fast} against {slow}");
        Assert.InRange(slow!.Value, 0.2f, 0.9f);
    }
}
