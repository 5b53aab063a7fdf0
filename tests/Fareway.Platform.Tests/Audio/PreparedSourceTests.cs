using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Tests.Audio;

/// <summary>A source prepared ahead plays its first sound mid-level without garbage, and sounds as an unprepared one does.</summary>
[Collection(AllocationMeasurements.Name)]
public class PreparedSourceTests
{
    [Fact]
    public void A_prepared_source_plays_its_first_sound_without_allocating_and_just_as_loud()
    {
        var t = new TestWorld();
        t.World.Create("Camera").Add<Camera>();
        var clip = t.World.GetSystem<ClipLibrary>().Get(ClipNames.Horn);
        var prepared = t.World.Create("Prepared car", new Vector3(3, 0, 4)).Add(new SoundSource { Clip = clip, Spatial = true });
        var plain = t.World.Create("Plain car", new Vector3(3, 0, 4)).Add(new SoundSource { Clip = clip, Spatial = true });
        t.Step();
        prepared.Prepare();
        Assert.False(prepared.IsPlaying);
        Assert.Empty(t.World.GetSystem<AudioSystem>().Voices);

        // Warm the code path once on another prepared source, so only this play is measured.
        var warm = t.World.Create("Warm", new Vector3(3, 0, 4)).Add(new SoundSource { Clip = clip, Spatial = true });
        t.Step();
        warm.Prepare();
        warm.Play();
        warm.Stop();

        var before = GC.GetAllocatedBytesForCurrentThread();
        prepared.Play();
        var after = GC.GetAllocatedBytesForCurrentThread();
        plain.Play();
        t.Step();

        Assert.Equal(0, after - before);
        Assert.True(prepared.IsPlaying);
        Assert.Equal(plain.Voice!.Gain, prepared.Voice!.Gain, 5);
        Assert.Equal(plain.Voice.Pan, prepared.Voice.Pan, 5);
        Assert.True(prepared.Voice.Slot >= 0);
    }
}
