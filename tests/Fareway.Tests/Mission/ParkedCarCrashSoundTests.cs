/*
 * Drives the rig's taxi into a car-sized box tagged "carcolide" and counts the distinct voices
 * that play the crash clip. The fail component is given that same clip, so a second sound from the
 * car's own impact would show up as another voice.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Input;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;

namespace Fareway.Tests.Mission;

/// <summary>Driving into a parked car is heard as one crash: the level's rule plays it, the car's impact sound stays out.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ParkedCarCrashSoundTests
{
    [Fact]
    public void Hitting_a_parked_car_starts_one_crash_voice()
    {
        var game = new GameWorld();
        var world = game.World;
        var rig = new MissionRig(world);
        var crash = world.GetSystem<ClipLibrary>().Get(ClipNames.Crash);
        rig.Car.Add(new fail { faillev = rig.FailPanel, carcolider = crash });

        world.BeginBuild();
        var parked = world.Create("Parked car");
        parked.Tag = "carcolide";
        // Placed 14 ahead along the car's own forward direction; the lift of 0.8 is half the box
        // height, so it stands level with the car's origin.
        parked.Transform.Position = rig.Car.Transform.Position + rig.Car.Transform.Forward * 14 + new Vector3(0, 0.8f, 0);
        parked.Add(new BoxCollider { Size = new Vector3(4.2f, 1.6f, 1.8f) });
        world.EndBuild();

        var car = rig.Car.Get<VehicleController>()!;
        world.Input.SetHeld(Key.W, true);
        game.Step();
        car.CurrentSpeed = 40;

        var audio = world.GetSystem<AudioSystem>();
        // A voice stays listed for many frames; the set counts it once however often it is seen.
        var started = new HashSet<Voice>();
        for (var frame = 0; frame < 240; frame++)
        {
            game.Step();
            foreach (var voice in audio.Voices.Where(v => v.Clip == crash))
            {
                started.Add(voice);
            }
        }

        // Shows that the level's rule ran, so the single voice is not just the result of some
        // lighter contact.
        Assert.True(rig.FailPanel.ActiveSelf, "the car reached the parked car");
        Assert.Single(started);
    }
}
