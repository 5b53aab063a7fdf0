using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Audio;

/// <summary>
/// The listener and every voice playing. The listener sits at the main camera; <see cref="Paused"/>
/// holds every sound where it is and <see cref="Volume"/> scales them all. Voices run in real time, so
/// a time scale of 0.001 does not stretch a sound. Headless worlds keep the same state with no output;
/// the desktop mixes <see cref="Voices"/> into its sound device.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    public const float DefaultMinDistance = 3f;
    public const float DefaultMaxDistance = 150f;

    private readonly List<Voice> voices = [];
    private readonly List<SoundSource> autoPlay = [];
    private float volume = 1;

    public override int Order => 100;

    /// <summary>The global pause flag: sounds hold their place and are silent until un-paused.</summary>
    public bool Paused { get; set; }

    /// <summary>The player's mute switch: sounds go on playing, unheard. Separate from <see cref="Paused"/>, which the game sets itself.</summary>
    public bool Muted { get; set; }

    /// <summary>The global volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>Where sounds are heard from; the main camera's position unless set.</summary>
    public Vector3? ListenerOverride { get; set; }

    public Vector3 ListenerPosition => ListenerOverride ?? World.TryGetSystem<RenderScene>()?.MainCamera?.Transform.Position ?? Vector3.Zero;

    public IReadOnlyList<Voice> Voices => voices;

    /// <summary>
    /// How loud a placed sound is at <paramref name="distance"/>: full up to <paramref name="minDistance"/>, then
    /// falling as minDistance / distance, and silent beyond <paramref name="maxDistance"/>.
    /// </summary>
    public static float Attenuation(float distance, float minDistance = DefaultMinDistance, float maxDistance = DefaultMaxDistance)
    {
        if (!(distance > minDistance))
        {
            return 1;
        }

        return distance >= maxDistance ? 0 : minDistance / distance;
    }

    /// <summary>Plays a clip once at a world position; it stays there (it does not follow anything).</summary>
    public Voice PlayOneShot(AudioClip clip, Vector3 position, float volume = 1) =>
        Start(clip, volume, 1, loop: false, spatial: true, position, null);

    /// <summary>Plays a clip once, heard the same everywhere (UI sounds, jingles).</summary>
    public Voice PlayOneShot(AudioClip clip, float volume = 1) =>
        Start(clip, volume, 1, loop: false, spatial: false, Vector3.Zero, null);

    /// <summary>Stops every voice now.</summary>
    public void StopAll()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            Finish(voices[i]);
        }

        voices.Clear();
    }

    /// <summary>What a sound at <paramref name="position"/> would be heard at, given its own volume.</summary>
    public float GainAt(Vector3 position, float soundVolume, float minDistance = DefaultMinDistance, float maxDistance = DefaultMaxDistance) =>
        Paused ? 0 : volume * Math.Clamp(soundVolume, 0, 1) * Attenuation(Vector3.Distance(position, ListenerPosition), minDistance, maxDistance);

    internal Voice Start(AudioClip clip, float soundVolume, float pitch, bool loop, bool spatial, Vector3 position, SoundSource? source)
    {
        var voice = new Voice
        {
            Clip = clip,
            Volume = soundVolume,
            Pitch = pitch,
            Loop = loop,
            Spatial = spatial,
            Position = position,
            Source = source,
        };
        voices.Add(voice);
        UpdateGain(voice, ListenerPosition);
        return voice;
    }

    internal void Restart(Voice voice)
    {
        voice.Time = 0;
        voice.Finished = false;
        voice.Generation++;
        if (!voices.Contains(voice))
        {
            voices.Add(voice);
        }
    }

    internal void Remove(Voice voice)
    {
        if (voices.Remove(voice))
        {
            voice.Finished = true;
        }
    }

    internal void QueueAutoPlay(SoundSource source) => autoPlay.Add(source);

    protected override void Frame()
    {
        for (var i = 0; i < autoPlay.Count; i++)
        {
            autoPlay[i].AutoPlay();
        }

        autoPlay.Clear();
        var dt = World.Time.UnscaledDelta;
        var listener = ListenerPosition;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            voice.Source?.Sync(voice);
            if (!Paused)
            {
                voice.Time += dt * voice.Pitch;
                var length = voice.Clip.Length;
                if (voice.Time >= length)
                {
                    if (voice.Loop && length > 0)
                    {
                        voice.Time %= length;
                    }
                    else
                    {
                        voices.RemoveAt(i);
                        Finish(voice);
                        continue;
                    }
                }
            }

            UpdateGain(voice, listener);
        }
    }

    private void UpdateGain(Voice voice, Vector3 listener)
    {
        var attenuation = voice.Spatial ? Attenuation(Vector3.Distance(voice.Position, listener), voice.MinDistance, voice.MaxDistance) : 1;
        voice.Gain = Paused ? 0 : volume * Math.Clamp(voice.Volume, 0, 1) * attenuation;
    }

    private static void Finish(Voice voice)
    {
        voice.Finished = true;
        voice.Gain = 0;
    }
}
