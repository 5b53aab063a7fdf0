using Fareway.Platform.Core;

namespace Fareway.Platform.Audio;

/// <summary>
/// Plays a clip from its object: once or looped, at a volume and pitch, heard everywhere or placed in the
/// world at the object's position (<see cref="Spatial"/>). Switching the component or its object off
/// stops it.
/// </summary>
public sealed class SoundSource : Component
{
    private Voice? voice;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1;

    public float Pitch { get; set; } = 1;

    public bool Loop { get; set; }

    /// <summary>Starts playing whenever the source becomes live (at the end of that frame's steps, so settings made right after adding it apply).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Placed at the object and quieter with distance from the listener.</summary>
    public bool Spatial { get; set; }

    public float MinDistance { get; set; } = AudioSystem.DefaultMinDistance;

    public float MaxDistance { get; set; } = AudioSystem.DefaultMaxDistance;

    public bool Mute { get; set; }

    /// <summary>The part of the mix it plays in; set before playing.</summary>
    public AudioBus Bus { get; set; } = AudioBus.World;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the clip's end (never ends when looping). Stays true while the listener is paused.</summary>
    public bool IsPlaying => voice is { Finished: false };

    /// <summary>Seconds played of the current clip.</summary>
    public float Time => voice is { Finished: false } v ? (float)v.Time : 0;

    /// <summary>The voice playing now, if any.</summary>
    public Voice? Voice => voice is { Finished: false } ? voice : null;

    /// <summary>Plays the clip from its start (again, if it was playing).</summary>
    public void Play()
    {
        if (Clip is null || !IsLive)
        {
            return;
        }

        var audio = World.GetSystem<AudioSystem>();
        if (voice is null || voice.Clip != Clip || voice.Bus != Bus)
        {
            if (voice is not null)
            {
                audio.Remove(voice);
            }

            voice = audio.Start(Clip, EffectiveVolume, Pitch, Loop, Spatial, Transform.Position, this, Bus);
        }
        else
        {
            Sync(voice);
            audio.Restart(voice);
        }
    }

    /// <summary>
    /// Makes the voice this source plays through now, without playing it, so that its first
    /// <see cref="Play"/> in the middle of a level allocates nothing (a street of cars, each with a horn it
    /// may never sound). Nothing changes for a source that has a voice already or no clip.
    /// </summary>
    public void Prepare()
    {
        if (Clip is null || voice is not null)
        {
            return;
        }

        voice = new Voice { Clip = Clip, Bus = Bus, Source = this, Finished = true };
        Sync(voice);
    }

    public void Stop()
    {
        if (voice is not null)
        {
            World.GetSystem<AudioSystem>().Remove(voice);
        }
    }

    /// <summary>Plays another clip once from this source, alongside whatever it plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        if (!IsLive)
        {
            return;
        }

        var audio = World.GetSystem<AudioSystem>();
        audio.Start(clip, (Mute ? 0 : Volume) * volumeScale, Pitch, loop: false, Spatial, Transform.Position, null, Bus, spare: true);
    }

    protected override void OnEnabled()
    {
        World.GetSystem<AudioSystem>().QueueAutoPlay(this);
    }

    internal void AutoPlay()
    {
        if (PlayOnEnable && IsLive && !IsPlaying)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();

    private float EffectiveVolume => Mute ? 0 : Volume;

    internal void Sync(Voice v)
    {
        v.Volume = EffectiveVolume;
        v.Pitch = Math.Clamp(Pitch, 0.05f, 4f);
        v.Loop = Loop;
        v.Spatial = Spatial;
        v.MinDistance = MinDistance;
        v.MaxDistance = MaxDistance;
        v.Position = Transform.Position;
    }
}
