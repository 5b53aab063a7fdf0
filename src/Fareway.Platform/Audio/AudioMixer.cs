namespace Fareway.Platform.Audio;

/// <summary>
/// Renders the game's sound as interleaved stereo floats, on whatever thread asks for it: the sound
/// device's own thread on the desktop, the test itself headless. The game never touches the mixer's
/// voices: it posts starts and stops through a lock-free queue, committed once a frame so one frame's
/// changes are heard together, and writes each voice slot's gain, pan and pitch, which the mixer reads
/// at the start of every block. So a long frame, a scene load or a busy main thread cannot hold the
/// sound up.
///
/// A voice starts at the exact frame it is due (the first frame mixed after it was posted, or a later
/// frame it was scheduled for) with a 1 ms de-click ramp; gain and pan changes glide over 2 ms; a stop
/// fades over 1 ms. Bus and master changes (pause, mute) glide over 5 ms, the music's ducking over 60 ms.
/// Nothing is allocated while mixing.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultRate = 48_000;
    public const int VoiceSlots = 64;

    /// <summary>The longest block mixed in one pass; longer requests are mixed in several.</summary>
    private const int ChunkFrames = 1024;

    private const int BusCount = 3;

    private readonly MixVoice[] voices = new MixVoice[VoiceSlots];
    private readonly MixerCommandQueue commands = new(4096);

    // Written by the game thread, read by the mixer each block. Single floats are written whole, so a
    // reader sees either the old or the new value; a block mixed with one old, one new value is inaudible.
    private readonly float[] slotGain = new float[VoiceSlots];
    private readonly float[] slotPan = new float[VoiceSlots];
    private readonly float[] slotPitch = new float[VoiceSlots];
    private readonly float[] busTarget = [1, 1, 1];
    private readonly int[] busHolds = new int[BusCount];
    private float masterTarget = 1;

    // The mixer's own state.
    private readonly float[] busGain = [1, 1, 1];
    private readonly float[] busStep;
    private readonly float[][] busMix;
    private float masterGain = 1;
    private long clock;

    public AudioMixer(int outputRate = DefaultRate)
    {
        if (outputRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(outputRate));
        }

        OutputRate = outputRate;
        DeClickFrames = Math.Max(1, outputRate / 1000);
        GlideFrames = Math.Max(1, outputRate / 500);
        BusRampFrames = Math.Max(1, outputRate / 200);
        DuckRampFrames = Math.Max(1, outputRate * 60 / 1000);
        busStep = [1f / BusRampFrames, 1f / BusRampFrames, 1f / DuckRampFrames];
        busMix = [new float[ChunkFrames * 2], new float[ChunkFrames * 2], new float[ChunkFrames * 2]];
        Array.Fill(slotPitch, 1f);
    }

    public int OutputRate { get; }

    /// <summary>Frames a new voice takes to reach its gain (1 ms), and a stopped one to fall silent.</summary>
    public int DeClickFrames { get; }

    /// <summary>Frames a gain or pan change glides over (2 ms).</summary>
    public int GlideFrames { get; }

    /// <summary>Frames a full change of a bus or of the master gain takes (5 ms): pause, mute.</summary>
    public int BusRampFrames { get; }

    /// <summary>Frames the music takes to duck fully under a jingle, and to come back (60 ms).</summary>
    public int DuckRampFrames { get; }

    /// <summary>Frames mixed so far; the next frame mixed is frame <see cref="Clock"/>.</summary>
    public long Clock => Volatile.Read(ref clock);

    /// <summary>Commands lost because the game posted faster than anything mixed (only when nothing mixes at all).</summary>
    public int DroppedCommands => commands.Dropped;

    /// <summary>Voices sounding now, as the mixer sees them.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in voices.AsSpan())
            {
                n += v.Active ? 1 : 0;
            }

            return n;
        }
    }

    // ----- game thread -----

    internal bool PostStart(int slot, AudioClip clip, bool loop, AudioBus bus, long at = 0) =>
        commands.TryPost(new MixerCommand { Kind = MixerCommandKind.Start, Slot = slot, Clip = clip, Loop = loop, Bus = bus, At = at });

    internal bool PostStop(int slot) => commands.TryPost(new MixerCommand { Kind = MixerCommandKind.Stop, Slot = slot });

    /// <summary>Lets the mixer act on everything posted since the last commit, from one frame on.</summary>
    internal void Commit() => commands.Commit();

    internal void SetVoice(int slot, float gain, float pan, float pitch)
    {
        slotGain[slot] = gain;
        slotPan[slot] = Math.Clamp(pan, -1, 1);
        slotPitch[slot] = pitch;
    }

    /// <summary>A bus's gain; a held bus keeps its voices where they are once it has faded out (the listener's pause).</summary>
    internal void SetBus(AudioBus bus, float gain, bool hold)
    {
        busTarget[(int)bus] = gain;
        Volatile.Write(ref busHolds[(int)bus], hold ? 1 : 0);
    }

    internal void SetMaster(float gain) => masterTarget = gain;

    // ----- mixing thread -----

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right...) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        var done = 0;
        while (done < frames)
        {
            var n = Math.Min(ChunkFrames, frames - done);
            RenderChunk(stereo.Slice(done * 2, n * 2));
            done += n;
        }

        if (stereo.Length % 2 == 1)
        {
            stereo[^1] = 0;
        }
    }

    private void RenderChunk(Span<float> output)
    {
        var n = output.Length / 2;
        var start = clock;
        TakeCommands();
        for (var b = 0; b < BusCount; b++)
        {
            busMix[b].AsSpan(0, n * 2).Clear();
        }

        for (var s = 0; s < VoiceSlots; s++)
        {
            ref var v = ref voices[s];
            if (!v.Active)
            {
                continue;
            }

            var bus = (int)v.Bus;
            // A held bus that has faded out keeps its voices where they are.
            if (busGain[bus] == 0 && busTarget[bus] == 0 && Volatile.Read(ref busHolds[bus]) != 0)
            {
                continue;
            }

            MixOne(ref v, s, busMix[bus].AsSpan(0, n * 2), start);
        }

        var masterStep = 1f / BusRampFrames;
        var master = masterGain;
        var masterGoal = masterTarget;
        for (var i = 0; i < n; i++)
        {
            float l = 0, r = 0;
            for (var b = 0; b < BusCount; b++)
            {
                var g = busGain[b] = Toward(busGain[b], busTarget[b], busStep[b]);
                l += busMix[b][i * 2] * g;
                r += busMix[b][i * 2 + 1] * g;
            }

            master = Toward(master, masterGoal, masterStep);
            output[i * 2] = Limit(l * master);
            output[i * 2 + 1] = Limit(r * master);
        }

        masterGain = master;
        Volatile.Write(ref clock, start + n);
    }

    private void TakeCommands()
    {
        while (commands.TryTake(out var c))
        {
            if ((uint)c.Slot >= VoiceSlots)
            {
                continue;
            }

            ref var v = ref voices[c.Slot];
            if (c.Kind == MixerCommandKind.Start && c.Clip is not null)
            {
                v = new MixVoice { Clip = c.Clip, Loop = c.Loop, Bus = c.Bus, StartAt = c.At, Active = true, Fresh = true };
            }
            else if (c.Kind == MixerCommandKind.Stop && v.Active)
            {
                v.Stopping = true;
            }
        }
    }

    private void MixOne(ref MixVoice v, int slot, Span<float> mix, long chunkStart)
    {
        var n = mix.Length / 2;
        var first = 0;
        if (v.StartAt > chunkStart)
        {
            if (v.StartAt - chunkStart >= n)
            {
                return;
            }

            first = (int)(v.StartAt - chunkStart);
        }

        var gain = v.Stopping ? 0 : slotGain[slot];
        var pan = slotPan[slot];
        var targetL = gain * MathF.Min(1, 1 - pan);
        var targetR = gain * MathF.Min(1, 1 + pan);
        if (v.Fresh)
        {
            v.Fresh = false;
            v.Left = v.Right = 0;
            StartRamp(ref v, targetL, targetR, DeClickFrames);
        }
        else if (v.Stopping && !v.StopRamped)
        {
            v.StopRamped = true;
            StartRamp(ref v, 0, 0, DeClickFrames);
        }
        else if (!v.Stopping && (targetL != v.TargetLeft || targetR != v.TargetRight))
        {
            StartRamp(ref v, targetL, targetR, GlideFrames);
        }

        var clip = v.Clip!;
        var samples = clip.Samples;
        var count = samples.Length;
        var step = (double)clip.SampleRate / OutputRate * Math.Clamp(slotPitch[slot], 0.05f, 4f);
        var cursor = v.Cursor;
        var ended = count == 0;
        for (var i = first; i < n && !ended; i++)
        {
            if (cursor >= count)
            {
                if (!v.Loop)
                {
                    ended = true;
                    break;
                }

                cursor %= count;
            }

            var index = (int)cursor;
            var frac = (float)(cursor - index);
            var next = index + 1 < count ? samples[index + 1] : v.Loop ? samples[0] : 0f;
            var x = samples[index] + (next - samples[index]) * frac;
            if (v.RampLeft > 0)
            {
                v.Left += v.StepLeft;
                v.Right += v.StepRight;
                if (--v.RampLeft == 0)
                {
                    v.Left = v.TargetLeft;
                    v.Right = v.TargetRight;
                }
            }

            mix[i * 2] += x * v.Left;
            mix[i * 2 + 1] += x * v.Right;
            cursor += step;
        }

        v.Cursor = cursor;
        if (ended || (v.Stopping && v.RampLeft == 0))
        {
            v.Active = false;
            v.Clip = null;
        }
    }

    private static void StartRamp(ref MixVoice v, float left, float right, int frames)
    {
        v.TargetLeft = left;
        v.TargetRight = right;
        v.RampLeft = frames;
        v.StepLeft = (left - v.Left) / frames;
        v.StepRight = (right - v.Right) / frames;
    }

    private static float Toward(float value, float target, float step)
    {
        var d = target - value;
        return d > step ? value + step : d < -step ? value - step : target;
    }

    // A gentle limiter: nearly transparent for quiet mixes, never past full scale.
    private static float Limit(float x) => x / (1 + 0.25f * MathF.Abs(x));

    private struct MixVoice
    {
        public AudioClip? Clip;
        public bool Loop;
        public AudioBus Bus;
        public bool Active;
        public bool Fresh;
        public bool Stopping;
        public bool StopRamped;
        public long StartAt;
        public double Cursor;
        public float Left;
        public float Right;
        public float TargetLeft;
        public float TargetRight;
        public float StepLeft;
        public float StepRight;
        public int RampLeft;
    }
}
