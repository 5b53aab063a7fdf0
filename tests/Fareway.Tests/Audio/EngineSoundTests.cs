/*
 * Measures the engine sound of a running game in two ways. One test renders the mix, keeps the
 * left channel and compares the power found in frequency bands; the other steps the game and reads
 * load, gain and pan from the sources and their voices. Both step the game before they look at any
 * sound.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.Tests.Mission;

namespace Fareway.Tests.Audio;

[Collection(GameStaticsCollection.Name)]
public class EngineSoundTests
{
    /// <summary>The power of <paramref name="s"/> at <paramref name="hz"/> (Goertzel), per sample.</summary>
    internal static double Power(float[] s, double hz, int rate)
    {
        var w = 2 * Math.PI * hz / rate;
        var c = 2 * Math.Cos(w);
        double a = 0, b = 0;
        foreach (var x in s)
        {
            var y = x + c * a - b;
            b = a;
            a = y;
        }

        // Squared magnitude divided by the squared sample count, so the result does not grow with
        // length: a sine of amplitude A with whole cycles in the window gives A²/4 at its own
        // frequency.
        return (a * a + b * b - c * a * b) / s.Length / s.Length;
    }

    private static double Band(float[] s, double from, double to, int rate)
    {
        double sum = 0;
        // Probes every 2 Hz with the upper end left out, so 20 to 80 takes 30 probes. The sums
        // compare bands with each other and are not a full energy total.
        for (var f = from; f < to; f += 2)
        {
            sum += Power(s, f, rate);
        }

        return sum;
    }

    private static float[] Left(AudioMixer mixer, int frames)
    {
        var stereo = new float[frames * 2];
        mixer.Render(stereo);
        return [.. Enumerable.Range(0, frames).Select(i => stereo[i * 2])];
    }

    [Fact]
    public void The_idle_engine_sits_above_80_hz_with_its_body_where_a_laptop_speaker_plays()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        game.Step();
        var audio = game.World.GetSystem<AudioSystem>();
        // The first 4800 frames are thrown away, so the measured second does not include the start
        // of the sound.
        Left(audio.Mixer, 4800);
        var idle = Left(audio.Mixer, AudioMixer.DefaultRate);
        var rate = AudioMixer.DefaultRate;

        var sub = Band(idle, 20, 80, rate);
        var body = Band(idle, 100, 1000, rate);
        Assert.True(body > 20 * sub, $"body {body:g3} against sub-bass {sub:g3}");
        // The strongest partial under 300 Hz is the firing note, at 0.7 of 120 Hz.
        var strongest = Enumerable.Range(20, 140).Select(i => i * 2.0).MaxBy(f => Power(idle, f, rate));
        // Candidates run from 40 to 318 Hz in steps of 2, so 84 Hz is tried exactly and one step
        // either side is allowed.
        Assert.InRange(strongest, 82, 86);
        Assert.InRange(ClipSynth.EngineFundamental * rig.Car.Get<EngineHum>()!.IdlePitch, 80.5f, 200);
    }

    [Fact]
    public void The_throttle_brings_in_the_engines_load_and_the_players_engine_ignores_the_cameras_distance()
    {
        var game = new GameWorld();
        var world = game.World;
        var rig = new MissionRig(world);
        var camera = world.Create("Camera");
        camera.Add<Camera>();
        camera.Add(new FollowCamera { Target = rig.Car });
        game.Step(2);
        var hum = rig.Car.Get<EngineHum>()!;
        var engine = rig.Car.Get<SoundSource>()!;
        Assert.False(engine.Spatial);
        Assert.Equal(0, hum.Load, 3);
        var idleGain = engine.Voice!.Gain;

        // Far behind the car, as the chase camera falls back at speed: the engine is as loud as ever.
        camera.Get<FollowCamera>()!.Enabled = false;
        // The position holds only because the follow camera has just been disabled.
        camera.Transform.Position = rig.Car.Transform.Position - rig.Car.Transform.Forward * 40;
        rig.Controller.UsePlayerInput = false;
        rig.Controller.ExternalInput = new DriveInput(1, 0);
        game.StepSeconds(1);
        Assert.True(hum.Load > 0.9f);
        Assert.True(hum.LoadSource!.Voice!.Gain > 0.25f);
        // The engine's own voice may drop to half its idle gain but not rise; the added loudness
        // comes from the load source.
        Assert.InRange(engine.Voice!.Gain, idleGain * 0.5f, idleGain);
        Assert.Equal(0, engine.Voice.Pan);
    }
}
