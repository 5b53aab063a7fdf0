using System.Numerics;

namespace Fareway.Platform.Audio;

/// <summary>
/// One sound playing: a source's clip or a one-shot. The audio system moves its time on in real seconds
/// (sounds ignore the time scale) unless the listener is paused, and works out its <see cref="Gain"/>.
/// </summary>
public sealed class Voice
{
    internal Voice()
    {
    }

    public AudioClip Clip { get; internal set; } = null!;

    public float Volume { get; internal set; } = 1;

    public float Pitch { get; internal set; } = 1;

    public bool Loop { get; internal set; }

    /// <summary>Placed in the world and quieter with distance; otherwise heard at full volume everywhere.</summary>
    public bool Spatial { get; internal set; }

    public Vector3 Position { get; internal set; }

    public float MinDistance { get; internal set; } = AudioSystem.DefaultMinDistance;

    public float MaxDistance { get; internal set; } = AudioSystem.DefaultMaxDistance;

    /// <summary>The source playing this voice; null for a one-shot placed in the world.</summary>
    public SoundSource? Source { get; internal set; }

    /// <summary>Seconds of the clip played so far (wrapping when looped).</summary>
    public double Time { get; internal set; }

    public bool Finished { get; internal set; }

    /// <summary>What the listener hears of it now, 0 to 1: volume, listener volume and distance together; 0 while paused.</summary>
    public float Gain { get; internal set; }

    /// <summary>Where the listener hears it, from -1 (left) through 0 (ahead or behind) to 1 (right).</summary>
    public float Pan { get; internal set; }

    /// <summary>The part of the mix it plays in (see <see cref="AudioBus"/>).</summary>
    public AudioBus Bus { get; internal set; }

    /// <summary>The mixer's voice slot it sounds in; -1 when every slot was busy (it plays unheard).</summary>
    public int Slot { get; internal set; } = -1;

    /// <summary>A fire-and-forget voice, handed to no caller: the audio system reuses it once it has ended.</summary>
    internal bool Spare { get; init; }

    /// <summary>Back to a new voice's state, before the audio system reuses it.</summary>
    internal void Reset()
    {
        Clip = null!;
        Volume = 1;
        Pitch = 1;
        Loop = false;
        Spatial = false;
        Position = default;
        MinDistance = AudioSystem.DefaultMinDistance;
        MaxDistance = AudioSystem.DefaultMaxDistance;
        Source = null;
        Time = 0;
        Finished = false;
        Gain = 0;
        Pan = 0;
        Bus = default;
        Slot = -1;
    }
}
