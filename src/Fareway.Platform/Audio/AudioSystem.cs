using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Audio;

/// <summary>
/// The listener and every voice playing. The listener sits at the main camera; <see cref="Paused"/>
/// holds every sound of the game world where it is and <see cref="Volume"/> scales them. Interface
/// sounds and jingles (<see cref="AudioBus.Interface"/>) play through a pause, and music has its own
/// volume (<see cref="MusicVolume"/>) and dips under jingles. Voices run in real time, so a time scale of
/// 0.001 does not stretch a sound. Every world keeps a <see cref="Mixer"/> fed from here (what a frame
/// starts and stops reaches it at the end of the frame's audio step); the desktop renders it on the sound
/// device's thread, a headless test renders it whenever it wants samples.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    public const float DefaultMinDistance = 3f;
    public const float DefaultMaxDistance = 150f;

    /// <summary>How far the music dips while a jingle plays.</summary>
    public const float DuckedMusic = 0.3f;

    private const int SpareVoicesAtStart = 16;

    // Room for a street of horns sounding at once besides the level's own sounds, so a busy moment grows no list.
    private readonly List<Voice> voices = new(256);
    private readonly List<SoundSource> autoPlay = [];
    private readonly Queue<int> freeSlots = new(AudioMixer.VoiceSlots);

    // Voices of fire-and-forget sounds, kept for the next one: nobody outside holds them, so reusing one
    // cannot make a caller's handle play or stop someone else's sound.
    private readonly Stack<Voice> spareVoices = new(AudioMixer.VoiceSlots);
    private float volume = 1;
    private float musicVolume = 1;
    private float effectsVolume = 1;

    public AudioSystem()
    {
        // Slots are handed out oldest-freed first, so a slot whose sound is still fading is reused last.
        for (var i = 0; i < AudioMixer.VoiceSlots; i++)
        {
            freeSlots.Enqueue(i);
        }

        // Enough spare voices for the sounds a busy moment overlaps, made now rather than mid-level.
        for (var i = 0; i < SpareVoicesAtStart; i++)
        {
            spareVoices.Push(new Voice { Spare = true });
        }
    }

    public override int Order => 100;

    /// <summary>Renders what this world sounds like (see <see cref="AudioMixer"/>).</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The listener's pause: the game world's sounds hold their place and are silent until un-paused.</summary>
    public bool Paused { get; set; }

    /// <summary>The player's sound switch (M, or the settings' sound button): everything goes on playing, unheard, after a 5 ms fade. Separate from <see cref="Paused"/>, which the game sets itself.</summary>
    public bool Muted { get; set; }

    /// <summary>The listener's volume, 0 to 1: the game world's sounds (not interface sounds or music).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>The player's effects volume, 0 to 1: scales the game world's sounds and the interface sounds, not the music.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>The music's volume, 0 to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>A jingle is playing, so the music is dipped.</summary>
    public bool Ducking { get; private set; }

    /// <summary>Where sounds are heard from; the main camera's position unless set.</summary>
    public Vector3? ListenerOverride { get; set; }

    public Vector3 ListenerPosition => ListenerOverride ?? World.TryGetSystem<RenderScene>()?.MainCamera?.Transform.Position ?? Vector3.Zero;

    /// <summary>The listener's right-hand direction (the main camera's), for panning.</summary>
    public Vector3 ListenerRight => World.TryGetSystem<RenderScene>()?.MainCamera?.Transform.Right ?? -Vector3.UnitX;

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

    /// <summary>
    /// Where a sound at <paramref name="position"/> sits between the ears: the sideways part of its direction from
    /// the listener, so a sound straight to the right is hard right and one ahead or behind is centred. Sounds
    /// within a metre or so are centred too (the car the camera follows).
    /// </summary>
    public static float PanFor(Vector3 position, Vector3 listener, Vector3 right)
    {
        var offset = position - listener;
        var length = offset.Length();
        if (!(length > 1e-3f))
        {
            return 0;
        }

        var side = Vector3.Dot(offset, right) / length;
        var near = MathF.Min(1, length / 2f);
        return Math.Clamp(side * near, -1, 1);
    }

    /// <summary>Plays a clip once at a world position; it stays there (it does not follow anything).</summary>
    public Voice PlayOneShot(AudioClip clip, Vector3 position, float volume = 1) =>
        Start(clip, volume, 1, loop: false, spatial: true, position, null, AudioBus.World);

    /// <summary>Plays a clip once, heard the same everywhere and through a pause (interface sounds, jingles).</summary>
    public Voice PlayOneShot(AudioClip clip, float volume = 1) =>
        Start(clip, volume, 1, loop: false, spatial: false, Vector3.Zero, null, AudioBus.Interface);

    /// <summary>Plays a clip once in the given part of the mix, heard the same everywhere.</summary>
    public Voice PlayOneShot(AudioClip clip, AudioBus bus, float volume = 1) =>
        Start(clip, volume, 1, loop: false, spatial: false, Vector3.Zero, null, bus);

    /// <summary>
    /// Plays a clip once at a world position and hands out no voice, so its voice is reused when it ends and a
    /// sound played every now and then in a level makes no garbage. Use <see cref="PlayOneShot(AudioClip, Vector3, float)"/>
    /// where the caller needs to watch or stop the sound.
    /// </summary>
    public void FireAndForget(AudioClip clip, Vector3 position, float volume = 1) =>
        Start(clip, volume, 1, loop: false, spatial: true, position, null, AudioBus.World, spare: true);

    /// <summary>As <see cref="PlayOneShot(AudioClip, float)"/>, handing out no voice (see the positional form).</summary>
    public void FireAndForget(AudioClip clip, float volume = 1) =>
        Start(clip, volume, 1, loop: false, spatial: false, Vector3.Zero, null, AudioBus.Interface, spare: true);

    /// <summary>As <see cref="PlayOneShot(AudioClip, AudioBus, float)"/>, handing out no voice (see the positional form).</summary>
    public void FireAndForget(AudioClip clip, AudioBus bus, float volume = 1) =>
        Start(clip, volume, 1, loop: false, spatial: false, Vector3.Zero, null, bus, spare: true);

    /// <summary>Stops every voice now (each fades out over a millisecond).</summary>
    public void StopAll()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            Finish(voices[i]);
        }

        voices.Clear();
    }

    /// <summary>What a sound of the game world at <paramref name="position"/> would be heard at, given its own volume.</summary>
    public float GainAt(Vector3 position, float soundVolume, float minDistance = DefaultMinDistance, float maxDistance = DefaultMaxDistance) =>
        Paused ? 0 : volume * effectsVolume * Math.Clamp(soundVolume, 0, 1) * Attenuation(Vector3.Distance(position, ListenerPosition), minDistance, maxDistance);

    internal Voice Start(AudioClip clip, float soundVolume, float pitch, bool loop, bool spatial, Vector3 position, SoundSource? source, AudioBus bus, bool spare = false)
    {
        Voice voice;
        if (spare && spareVoices.TryPop(out var reused))
        {
            voice = reused;
            voice.Reset();
        }
        else
        {
            voice = new Voice { Spare = spare };
        }

        voice.Clip = clip;
        voice.Volume = soundVolume;
        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Spatial = spatial;
        voice.Position = position;
        voice.Source = source;
        voice.Bus = bus;
        voices.Add(voice);
        Begin(voice);
        return voice;
    }

    internal void Restart(Voice voice)
    {
        voice.Time = 0;
        voice.Finished = false;
        if (!voices.Contains(voice))
        {
            voices.Add(voice);
            voice.Slot = -1;
        }

        Begin(voice);
    }

    internal void Remove(Voice voice)
    {
        if (voices.Remove(voice))
        {
            Finish(voice);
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
        var right = ListenerRight;
        var ducking = false;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            voice.Source?.Sync(voice);
            if (!(Paused && voice.Bus == AudioBus.World))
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

            ducking |= voice.Clip.DucksMusic;
            UpdateGain(voice, listener, right);
        }

        Ducking = ducking;
        SendBuses();
        Mixer.Commit();
    }

    private void Begin(Voice voice)
    {
        if (voice.Slot < 0)
        {
            voice.Slot = freeSlots.Count > 0 ? freeSlots.Dequeue() : -1;
        }

        UpdateGain(voice, ListenerPosition, ListenerRight);
        if (voice.Slot >= 0)
        {
            Mixer.PostStart(voice.Slot, voice.Clip, voice.Loop, voice.Bus);
        }

        Ducking |= voice.Clip.DucksMusic;
        SendBuses();
    }

    private void SendBuses()
    {
        Mixer.SetBus(AudioBus.World, Paused ? 0 : volume * effectsVolume, hold: Paused);
        Mixer.SetBus(AudioBus.Interface, effectsVolume, hold: false);
        Mixer.SetBus(AudioBus.Music, musicVolume * (Ducking ? DuckedMusic : 1), hold: false);
        Mixer.SetMaster(Muted ? 0 : 1);
    }

    private void UpdateGain(Voice voice, Vector3 listener, Vector3 right)
    {
        var attenuation = voice.Spatial ? Attenuation(Vector3.Distance(voice.Position, listener), voice.MinDistance, voice.MaxDistance) : 1;
        var own = Math.Clamp(voice.Volume, 0, 1) * attenuation;
        voice.Pan = voice.Spatial ? PanFor(voice.Position, listener, right) : 0;
        voice.Gain = voice.Bus switch
        {
            AudioBus.World => Paused ? 0 : volume * effectsVolume * own,
            AudioBus.Music => musicVolume * own,
            _ => effectsVolume * own,
        };
        if (voice.Slot >= 0)
        {
            Mixer.SetVoice(voice.Slot, own, voice.Pan, voice.Pitch);
        }
    }

    private void Finish(Voice voice)
    {
        var ending = !voice.Finished;
        voice.Finished = true;
        voice.Gain = 0;
        if (voice.Slot >= 0)
        {
            Mixer.PostStop(voice.Slot);
            freeSlots.Enqueue(voice.Slot);
            voice.Slot = -1;
        }

        if (voice.Spare && ending)
        {
            spareVoices.Push(voice);
        }
    }
}
