using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Tests.Audio;

/// <summary>
/// Sounds nobody keeps a handle to (a door, a ding, a click) reuse their voices, so a level that plays them
/// now and then makes no garbage; a voice handed to a caller is never reused behind its back.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class FireAndForgetTests
{
    [Fact]
    public void Fire_and_forget_sounds_reuse_their_voices_once_they_end()
    {
        var (t, audio, clip) = Make();
        PlayThrough(t, audio, clip);

        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayThrough(t, audio, clip);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void A_voice_handed_to_a_caller_is_never_reused_for_another_sound()
    {
        var (t, audio, clip) = Make();
        var held = audio.PlayOneShot(clip, 0.5f);
        t.StepSeconds(clip.Length + 0.1);
        Assert.True(held.Finished);

        for (var i = 0; i < 4; i++)
        {
            audio.FireAndForget(clip, new Vector3(i, 0, 0), 0.7f);
        }

        t.Step();
        Assert.True(held.Finished, "the caller's finished voice stays finished");
        Assert.Equal(0.5f, held.Volume);
        Assert.DoesNotContain(held, audio.Voices);
        Assert.Equal(4, audio.Voices.Count);
    }

    [Fact]
    public void A_reused_voice_starts_as_a_new_one()
    {
        var (t, audio, clip) = Make();
        audio.FireAndForget(clip, new Vector3(30, 0, 0), 0.3f);
        t.StepSeconds(clip.Length + 0.1);
        Assert.Empty(audio.Voices);

        audio.FireAndForget(clip, 0.9f);
        var voice = Assert.Single(audio.Voices);
        Assert.False(voice.Finished);
        Assert.False(voice.Spatial);
        Assert.Equal(AudioBus.Interface, voice.Bus);
        Assert.Equal(0.9f, voice.Gain, 4);
        Assert.Equal(0, voice.Pan);
        Assert.True(voice.Time < clip.Length);
    }

    private static (TestWorld, AudioSystem, AudioClip) Make()
    {
        var t = new TestWorld();
        t.World.Create("Camera").Add<Camera>();
        return (t, t.World.GetSystem<AudioSystem>(), t.World.GetSystem<ClipLibrary>().Get(ClipNames.Click));
    }

    /// <summary>Three overlapping sounds in the world and one at the interface, played until all have ended.</summary>
    private static void PlayThrough(TestWorld t, AudioSystem audio, AudioClip clip)
    {
        for (var i = 0; i < 3; i++)
        {
            audio.FireAndForget(clip, new Vector3(i * 2, 0, 5), 0.8f);
            t.Step();
        }

        audio.FireAndForget(clip, AudioBus.Interface, 0.6f);
        for (var i = 0; i < 60 && audio.Voices.Count > 0; i++)
        {
            t.Step();
        }
    }
}
