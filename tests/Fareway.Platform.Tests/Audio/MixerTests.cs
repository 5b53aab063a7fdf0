using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Tests.Audio;

/// <summary>
/// The mix as a player hears it, rendered headless: a scripted run of sounds, with the samples checked
/// for where each sound starts, how it fades in and out, gaps, the two ears and the paused listener.
/// </summary>
public class MixerTests
{
    private const int Rate = AudioMixer.DefaultRate;

    // A flat tone at the mixer's own rate (one clip sample per output frame), so every output sample is predictable.
    private static readonly AudioClip Flat = new("flat", Enumerable.Repeat(0.5f, Rate / 5).ToArray(), Rate);

    private static (TestWorld, AudioSystem, Camera) Make()
    {
        var t = new TestWorld();
        var camera = t.World.Create("Camera").Add<Camera>();
        return (t, t.World.GetSystem<AudioSystem>(), camera);
    }

    /// <summary>Renders <paramref name="frames"/> frames in blocks of an odd size, as a device might ask, and returns the left and right channels.</summary>
    private static (float[] Left, float[] Right) Render(AudioMixer mixer, int frames, int block = 137)
    {
        var left = new float[frames];
        var right = new float[frames];
        var buffer = new float[block * 2];
        for (var done = 0; done < frames; done += block)
        {
            var n = Math.Min(block, frames - done);
            mixer.Render(buffer.AsSpan(0, n * 2));
            for (var i = 0; i < n; i++)
            {
                left[done + i] = buffer[i * 2];
                right[done + i] = buffer[i * 2 + 1];
            }
        }

        return (left, right);
    }

    private static int FirstSound(float[] s) => Array.FindIndex(s, x => x != 0);

    // What the limiter makes of a flat 0.5 at full gain.
    private static readonly float FullFlat = 0.5f / (1 + 0.125f);

    [Theory]
    [InlineData(137)]
    [InlineData(512)]
    [InlineData(1)]
    public void A_one_shot_starts_on_the_first_frame_mixed_after_it_was_played_with_a_one_millisecond_ramp(int block)
    {
        var (t, audio, _) = Make();
        var mixer = audio.Mixer;
        var before = Render(mixer, 1000, block);
        Assert.All(before.Left, x => Assert.Equal(0, x));

        audio.PlayOneShot(Flat);
        t.Step();
        var (left, right) = Render(mixer, Flat.SampleCount + 500, block);

        Assert.Equal(0, FirstSound(left));
        Assert.Equal(left, right);
        var ramp = mixer.DeClickFrames;
        Assert.Equal(Rate / 1000, ramp);
        // The ramp climbs steadily to full level within 1 ms, and holds it there with no gap to the clip's end.
        for (var i = 1; i < ramp; i++)
        {
            Assert.True(left[i] > left[i - 1], $"frame {i} rises");
        }

        Assert.Equal(FullFlat, left[ramp - 1], 5);
        Assert.All(left[ramp..Flat.SampleCount], x => Assert.Equal(FullFlat, x, 5));
        Assert.All(left[Flat.SampleCount..], x => Assert.Equal(0, x));
    }

    [Fact]
    public void A_voice_scheduled_for_a_frame_inside_a_block_starts_exactly_there()
    {
        var mixer = new AudioMixer();
        Render(mixer, 300);
        mixer.SetVoice(5, 1, 0, 1);
        mixer.PostStart(5, Flat, loop: false, AudioBus.World, at: mixer.Clock + 333);
        mixer.Commit();
        var (left, _) = Render(mixer, 2048, 1024);
        Assert.Equal(333, FirstSound(left));
        Assert.Equal(FullFlat, left[333 + mixer.DeClickFrames - 1], 5);
        Assert.Equal(300 + 2048, mixer.Clock);
    }

    [Fact]
    public void Sounds_played_in_a_run_of_frames_start_where_they_were_played_and_leave_no_gap()
    {
        // Frame by frame at 60 fps, rendering 800 frames of sound per game frame as a device would.
        var (t, audio, _) = Make();
        var engine = t.World.Create("Engine").Add<SoundSource>();
        engine.Clip = new AudioClip("hum", Enumerable.Repeat(0.25f, Rate / 10).ToArray(), Rate);
        engine.Loop = true;
        engine.Play();
        var left = new List<float>();
        var onsets = new List<int>();
        for (var frame = 0; frame < 60; frame++)
        {
            if (frame is 10 or 25 or 26 or 40)
            {
                onsets.Add(left.Count);
                audio.PlayOneShot(Flat, 0.5f);
            }

            t.Step();
            left.AddRange(Render(audio.Mixer, Rate / 60, 256).Left);
        }

        var samples = left.ToArray();
        // The loop sounds from the first frame and never drops out, however the sounds on top come and go.
        Assert.All(samples[audio.Mixer.DeClickFrames..], x => Assert.True(x > 0.2f));
        foreach (var onset in onsets)
        {
            Assert.True(samples[onset] < samples[onset + audio.Mixer.DeClickFrames], $"a sound starts at {onset}");
            Assert.Equal(samples[onset - 1], samples[onset - 2], 5);
        }
    }

    [Fact]
    public void Placed_one_shots_are_panned_by_their_direction_from_the_camera()
    {
        var (t, audio, camera) = Make();
        var right = camera.Transform.Right;
        var forward = camera.Transform.Forward;
        audio.PlayOneShot(Flat, right * 6);
        t.Step();
        var toRight = Render(audio.Mixer, 2000);
        audio.StopAll();
        t.Step();
        Render(audio.Mixer, 2000);

        audio.PlayOneShot(Flat, -right * 6);
        t.Step();
        var toLeft = Render(audio.Mixer, 2000);
        audio.StopAll();
        t.Step();
        Render(audio.Mixer, 2000);

        audio.PlayOneShot(Flat, forward * 6);
        t.Step();
        var ahead = Render(audio.Mixer, 2000);

        Assert.True(toRight.Right[1500] > 0.1f);
        Assert.Equal(0, toRight.Left[1500], 4);
        Assert.Equal(0, toLeft.Right[1500], 4);
        Assert.Equal(toRight.Right[1500], toLeft.Left[1500], 5);
        Assert.Equal(ahead.Left[1500], ahead.Right[1500], 5);
        Assert.True(ahead.Left[1500] > 0.1f);

        Assert.Equal(1, AudioSystem.PanFor(right * 6, Vector3.Zero, right), 4);
        Assert.Equal(0, AudioSystem.PanFor(Vector3.Zero, Vector3.Zero, right), 4);
        Assert.InRange(AudioSystem.PanFor(Vector3.Normalize(right + forward) * 10, Vector3.Zero, right), 0.6f, 0.8f);
    }

    [Fact]
    public void The_listeners_pause_silences_the_game_world_but_not_interface_sounds()
    {
        var (t, audio, _) = Make();
        var hum = t.World.Create("Hum").Add<SoundSource>();
        hum.Clip = Flat;
        hum.Loop = true;
        hum.Play();
        t.Step();
        Render(audio.Mixer, 1000);

        audio.Paused = true;
        audio.Volume = 0;
        t.Step();
        var fading = Render(audio.Mixer, audio.Mixer.BusRampFrames + 100).Left;
        // A 5 ms fade, not a step, then exact silence.
        Assert.True(fading[0] > FullFlat * 0.9f);
        Assert.InRange(FirstSilence(fading), audio.Mixer.BusRampFrames - 2, audio.Mixer.BusRampFrames + 1);

        var jingle = audio.PlayOneShot(Flat);
        t.Step();
        var (left, right) = Render(audio.Mixer, 4000);
        Assert.Equal(AudioBus.Interface, jingle.Bus);
        Assert.Equal(0, FirstSound(left));
        Assert.Equal(FullFlat, left[2000], 5);
        Assert.Equal(FullFlat, right[2000], 5);

        // The paused loop held its place: back from the pause it carries on.
        audio.Paused = false;
        audio.Volume = 1;
        t.Step();
        Render(audio.Mixer, Flat.SampleCount);
        Assert.Equal(FullFlat, Render(audio.Mixer, 10).Left[5], 5);
    }

    private static int FirstSilence(float[] s) => Array.FindIndex(s, x => x == 0);

    [Fact]
    public void Muting_ramps_over_five_milliseconds_to_exact_silence_and_back()
    {
        var (t, audio, _) = Make();
        var hum = t.World.Create("Hum").Add<SoundSource>();
        hum.Clip = Flat;
        hum.Loop = true;
        hum.Play();
        t.Step();
        Render(audio.Mixer, 1000);

        audio.Muted = true;
        t.Step();
        var down = Render(audio.Mixer, 400).Left;
        var ramp = audio.Mixer.BusRampFrames;
        Assert.Equal(Rate / 200, ramp);
        for (var i = 1; i < ramp; i++)
        {
            Assert.True(down[i] < down[i - 1], $"frame {i} falls");
            Assert.True(down[i - 1] - down[i] < FullFlat * 2f / ramp, "no step");
        }

        Assert.All(down[ramp..], x => Assert.Equal(0, x));

        audio.Muted = false;
        t.Step();
        var up = Render(audio.Mixer, 400).Left;
        Assert.True(up[0] < FullFlat * 0.1f);
        Assert.All(up[ramp..], x => Assert.Equal(FullFlat, x, 5));
    }

    [Fact]
    public void A_stopped_sound_fades_out_over_a_millisecond_instead_of_cutting_off()
    {
        var (t, audio, _) = Make();
        var hum = t.World.Create("Hum").Add<SoundSource>();
        hum.Clip = Flat;
        hum.Loop = true;
        hum.Play();
        t.Step();
        Render(audio.Mixer, 1000);
        hum.Stop();
        t.Step();
        var tail = Render(audio.Mixer, 200).Left;
        Assert.True(tail[0] > FullFlat * 0.9f);
        Assert.Equal(audio.Mixer.DeClickFrames - 1, FirstSilence(tail));
        Assert.All(tail[audio.Mixer.DeClickFrames..], x => Assert.Equal(0, x));
        Assert.Equal(0, audio.Mixer.ActiveVoices);
    }

    [Fact]
    public void Music_dips_under_a_jingle_and_comes_back_after_it()
    {
        var (t, audio, _) = Make();
        var music = t.World.Create("Music").Add<SoundSource>();
        music.Clip = Flat;
        music.Loop = true;
        music.Bus = AudioBus.Music;
        music.Play();
        t.Step();
        var full = Render(audio.Mixer, 4000).Left[^1];

        var jingle = new AudioClip("jingle", new float[Rate / 2], Rate) { DucksMusic = true };
        audio.PlayOneShot(jingle);
        t.Step();
        Assert.True(audio.Ducking);
        var dipped = Render(audio.Mixer, audio.Mixer.DuckRampFrames + 100).Left;
        Assert.Equal(0.5f * AudioSystem.DuckedMusic / (1 + 0.125f * AudioSystem.DuckedMusic), dipped[^1], 4);
        Assert.True(dipped[audio.Mixer.DuckRampFrames / 2] > dipped[^1], "the dip is a glide");

        t.StepSeconds(0.6);
        Assert.False(audio.Ducking);
        Render(audio.Mixer, audio.Mixer.DuckRampFrames + 100);
        Assert.Equal(full, Render(audio.Mixer, 10).Left[5], 5);
    }

    [Fact]
    public void Nothing_mixing_never_blocks_the_game_and_sounds_still_start_once_mixing_begins()
    {
        // A headless world nobody listens to: the game goes on posting and the queue simply fills.
        var (t, audio, _) = Make();
        for (var i = 0; i < 200; i++)
        {
            audio.PlayOneShot(Flat, Vector3.Zero);
            t.Step();
        }

        Assert.True(audio.Voices.Count <= AudioMixer.VoiceSlots + 200);
        var (left, _) = Render(audio.Mixer, 1000);
        Assert.True(left[500] > 0);
    }

    [Fact]
    public void The_mix_runs_on_its_own_thread_through_a_stalled_game_and_a_busy_one_without_a_gap()
    {
        var (t, audio, _) = Make();
        var hum = t.World.Create("Hum").Add<SoundSource>();
        hum.Clip = new AudioClip("hum", Enumerable.Repeat(0.25f, Rate / 10).ToArray(), Rate);
        hum.Loop = true;
        hum.Play();
        t.Step();

        // The device's thread asks for 480 frames at a time, as a 10 ms period does, for a second and a half.
        const int blocks = 150, block = 480;
        var heard = new float[blocks * block * 2];
        var device = new Thread(() =>
        {
            for (var b = 0; b < blocks; b++)
            {
                audio.Mixer.Render(heard.AsSpan(b * block * 2, block * 2));
                Thread.Sleep(1);
            }
        });
        device.Start();

        // Meanwhile the game stalls for a while, then runs frames that start and stop sounds on top, about as
        // often as the device asks for sound (a game frame is longer than a device block, never much shorter).
        Thread.Sleep(20);
        for (var frame = 0; device.IsAlive; frame++)
        {
            if (frame % 3 == 0)
            {
                audio.PlayOneShot(Flat, 0.3f);
            }

            if (frame % 7 == 0)
            {
                audio.StopAll();
                hum.Play();
            }

            t.Step();
            Thread.Sleep(1);
        }

        device.Join();
        Assert.Equal((long)blocks * block, audio.Mixer.Clock);
        // Every sound here is positive, and the loop never stops for more than its 1 ms restart, so a silent sample is a gap.
        var longestSilence = 0;
        var run = 0;
        var at = 0;
        var from = 2 * audio.Mixer.DeClickFrames;
        for (var i = from; i < heard.Length; i++)
        {
            run = heard[i] == 0 ? run + 1 : 0;
            if (run > longestSilence)
            {
                longestSilence = run;
                at = i;
            }
        }

        Assert.True(longestSilence <= 4, $"{longestSilence / 2} frames of silence ending at frame {at / 2}");
    }
}
