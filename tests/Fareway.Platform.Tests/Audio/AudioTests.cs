/*
 * Exercises sound playback in a headless world, from the gain worked out for a voice to the
 * samples the mixer writes. Make supplies a world with a camera to listen from, plus its audio
 * system and clip library. A typical test starts one-shots or SoundSources, steps the world so
 * that changes reach the voices, then reads their state. Tests about the mix call Render
 * themselves, after a step has handed over the new state.
 */
using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Tests.Audio;

public class AudioTests
{
    private static (TestWorld, AudioSystem, ClipLibrary) Make()
    {
        var t = new TestWorld();
        // Left where it is created, which the distance test relies on: it places sounds at (0, 0,
        // distance) and expects the listener at the origin.
        var camera = t.World.Create("Camera");
        camera.Add<Camera>();
        return (t, t.World.GetSystem<AudioSystem>(), t.World.GetSystem<ClipLibrary>());
    }

    /// <summary>
    /// Expected falloff is 1 up to the minimum distance, then minimum / distance, and 0 past the
    /// maximum. At twice the minimum the voice's gain is 0.8 * 0.5 * 0.5 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(AudioSystem.DefaultMinDistance, 1f)]
    [InlineData(AudioSystem.DefaultMinDistance * 2, 0.5f)]
    [InlineData(AudioSystem.DefaultMinDistance * 10, 0.1f)]
    [InlineData(AudioSystem.DefaultMaxDistance + 1, 0f)]
    public void One_shots_placed_away_from_the_camera_are_quieter_with_distance(float distance, float expected)
    {
        var (t, audio, clips) = Make();
        audio.Volume = 0.8f;
        var voice = audio.PlayOneShot(clips.Get(ClipNames.Crash), new Vector3(0, 0, distance), 0.5f);
        t.Step();
        Assert.Equal(0.8f * 0.5f * expected, voice.Gain, 4);
        Assert.Equal(voice.Gain, audio.GainAt(new Vector3(0, 0, distance), 0.5f), 4);

        // Heard-everywhere one-shots are interface sounds: neither distance nor the listener's volume touches them.
        Assert.Equal(0.5f, audio.PlayOneShot(clips.Get(ClipNames.Click), 0.5f).Gain, 4);
    }

    [Fact]
    public void One_shots_end_after_their_length_in_real_time_whatever_the_time_scale()
    {
        var (t, audio, clips) = Make();
        var coin = clips.Get(ClipNames.Coin);
        // If voices aged in scaled time, the 1.1 clip lengths stepped below would count as only
        // 0.0011 of one and the coin would still be playing.
        t.World.Time.Scale = 0.001f;
        var voice = audio.PlayOneShot(coin, Vector3.Zero);
        t.StepSeconds(coin.Length * 0.5);
        Assert.Contains(voice, audio.Voices);
        t.StepSeconds(coin.Length * 0.6);
        Assert.True(voice.Finished);
        Assert.DoesNotContain(voice, audio.Voices);
    }

    [Fact]
    public void Pausing_the_listener_holds_every_sound_where_it_is_and_silences_the_mix()
    {
        var (t, audio, clips) = Make();
        var source = t.World.Create("Horn").Add<SoundSource>();
        source.Clip = clips.Get(ClipNames.Horn);
        source.Play();
        t.StepSeconds(0.2);
        audio.Paused = true;
        var heldAt = source.Time;
        t.StepSeconds(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(heldAt, source.Time);
        Assert.Equal(0, source.Voice!.Gain);
        // The mix fades out over a few milliseconds, then is exact silence.
        var mix = new float[2 * audio.Mixer.BusRampFrames];
        // The buffer holds BusRampFrames stereo frames, so the first render takes up the whole
        // fade and the second overwrites it with what follows.
        audio.Mixer.Render(mix);
        audio.Mixer.Render(mix);
        Assert.All(mix, s => Assert.Equal(0, s));

        audio.Paused = false;
        // 0.2 seconds were played before the pause, so one more full clip length is enough to run
        // past the end.
        t.StepSeconds(source.Clip.Length);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_effects_volume_scales_the_world_and_the_interface_but_not_the_music()
    {
        var (t, audio, clips) = Make();
        audio.ListenerOverride = Vector3.Zero;
        var world = t.World.Create("Horn").Add<SoundSource>();
        var buttons = t.World.Create("Buttons").Add(new SoundSource { Bus = AudioBus.Interface });
        var music = t.World.Create("Music").Add(new SoundSource { Bus = AudioBus.Music });
        foreach (var source in new[] { world, buttons, music })
        {
            source.Clip = clips.Get(ClipNames.Horn);
            source.Loop = true;
            source.Play();
        }

        t.StepSeconds(0.1);
        var full = (world.Voice!.Gain, buttons.Voice!.Gain, music.Voice!.Gain);
        audio.EffectsVolume = 0.25f;
        t.StepSeconds(0.1);
        Assert.Equal(full.Item1 * 0.25f, world.Voice!.Gain, 5);
        Assert.Equal(full.Item2 * 0.25f, buttons.Voice!.Gain, 5);
        Assert.Equal(full.Item3, music.Voice!.Gain, 5);

        // A NaN must read back as 0, since it would turn every gain multiplied by it into NaN.
        audio.EffectsVolume = float.NaN;
        Assert.Equal(0, audio.EffectsVolume);
    }

    [Fact]
    public void Sources_play_once_or_loop_and_stop_with_their_object()
    {
        var (t, _, clips) = Make();
        var obj = t.World.Create("Car");
        var engine = obj.Add<SoundSource>();
        engine.Clip = clips.Get(ClipNames.Engine);
        engine.Loop = true;
        engine.PlayOnEnable = true;
        var door = obj.Add<SoundSource>();
        door.Clip = clips.Get(ClipNames.Door);
        t.Step();
        Assert.True(engine.IsPlaying);
        Assert.False(door.IsPlaying);

        door.Play();
        t.StepSeconds(door.Clip.Length + 0.1);
        Assert.False(door.IsPlaying);
        Assert.True(engine.IsPlaying);
        Assert.InRange(engine.Time, 0, engine.Clip.Length);

        door.Play();
        // Switching the object off stops both sources at once, without a step. Switching it back
        // on restarts only the one with PlayOnEnable, even though the door was playing too.
        obj.SetActive(false);
        Assert.False(engine.IsPlaying);
        Assert.False(door.IsPlaying);
        obj.SetActive(true);
        t.Step();
        Assert.True(engine.IsPlaying);
        Assert.False(door.IsPlaying);
    }

    [Fact]
    public void The_mixer_plays_what_is_audible_at_its_volume()
    {
        var (t, audio, clips) = Make();
        var music = t.World.Create("Music").Add<SoundSource>();
        music.Clip = clips.Get(ClipNames.Music);
        music.Loop = true;
        music.Play();
        t.Step();
        var mixer = audio.Mixer;
        var loud = new float[8192];
        mixer.Render(loud);
        mixer.Render(loud);
        var full = loud.Max(MathF.Abs);
        Assert.True(full > 0.05f);
        Assert.All(loud, s => Assert.InRange(s, -1, 1));

        audio.Volume = 0.25f;
        t.Step();
        var quiet = new float[8192];
        // The first render uses up the volume's ramp. The second covers a later stretch of the
        // music, and the limiter squeezes loud peaks more than quiet ones, so the peak is only
        // roughly a quarter of the earlier one.
        mixer.Render(quiet);
        mixer.Render(quiet);
        Assert.InRange(quiet.Max(MathF.Abs), full * 0.15f, full * 0.35f);
    }

    [Fact]
    public void Every_named_clip_is_synthesised_and_the_loops_join_without_a_jump()
    {
        var clips = new TestWorld().World.GetSystem<ClipLibrary>();
        foreach (var name in ClipNames.All)
        {
            var clip = clips.Get(name);
            Assert.True(clip.Length > 0.03f, name);
            Assert.All(clip.Samples.ToArray(), s => Assert.InRange(s, -1, 1));
            Assert.True(clip.Samples.ToArray().Max(MathF.Abs) > 0.2f, name + " is audible");
        }

        foreach (var loop in new[] { ClipNames.Engine, ClipNames.Music })
        {
            var s = clips.Get(loop).Samples;
            // A loop's last sample is followed by its first, so a large difference would be heard
            // as a click on every pass.
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.08f, loop + " joins smoothly");
        }

        Assert.Throws<KeyNotFoundException>(() => clips.Get("kazoo"));
        // A fresh synthesis must equal the library's clip sample for sample, so building a clip
        // has to be deterministic.
        Assert.Equal(ClipSynth.Create(ClipNames.Horn).Samples.ToArray(), clips.Get(ClipNames.Horn).Samples.ToArray());
    }
}
