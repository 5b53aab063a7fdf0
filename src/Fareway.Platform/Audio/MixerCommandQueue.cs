namespace Fareway.Platform.Audio;

/// <summary>What the game asks the mixer to do with one of its voice slots.</summary>
internal enum MixerCommandKind : byte
{
    Start,
    Stop,
}

/// <summary>One request from the game thread to the mixer.</summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;
    public int Slot;
    public AudioClip? Clip;
    public bool Loop;
    public AudioBus Bus;

    /// <summary>The mixer frame the voice starts at; anything already past starts at the next frame mixed.</summary>
    public long At;
}

/// <summary>
/// A fixed ring of commands with one writer (the game thread) and one reader (the mixer, on the sound
/// device's thread): neither side ever waits for the other or takes a lock, so a stalled frame can never
/// hold up the sound. The writer's commands reach the reader only at <see cref="Commit"/>, all at once, so
/// a stop and a start asked for in one frame are never split across two blocks of sound (a gap). When the
/// ring is full the newest command is dropped and counted.
/// </summary>
internal sealed class MixerCommandQueue
{
    private readonly MixerCommand[] ring;
    private readonly int mask;
    private long head; // end of what the reader may take
    private long written; // next slot the writer fills (ahead of head until committed)
    private long tail; // next slot the reader takes

    public MixerCommandQueue(int capacity)
    {
        var size = 1;
        while (size < capacity)
        {
            size <<= 1;
        }

        ring = new MixerCommand[size];
        mask = size - 1;
    }

    public int Dropped { get; private set; }

    /// <summary>Writer side only.</summary>
    public bool TryPost(in MixerCommand command)
    {
        var w = written;
        if (w - Volatile.Read(ref tail) >= ring.Length)
        {
            Dropped++;
            return false;
        }

        ring[w & mask] = command;
        written = w + 1;
        return true;
    }

    /// <summary>Writer side only: hands every command posted since the last commit to the reader together.</summary>
    public void Commit()
    {
        // Publishing the new head after the entries, so the reader never sees a half-written one.
        if (written != head)
        {
            Volatile.Write(ref head, written);
        }
    }

    /// <summary>Reader side only.</summary>
    public bool TryTake(out MixerCommand command)
    {
        var t = tail;
        if (t == Volatile.Read(ref head))
        {
            command = default;
            return false;
        }

        command = ring[t & mask];
        ring[t & mask].Clip = null;
        Volatile.Write(ref tail, t + 1);
        return true;
    }
}
