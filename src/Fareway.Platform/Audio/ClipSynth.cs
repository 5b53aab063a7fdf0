/*
 * Builds each named clip as an array of float samples computed from formulas. Create picks a
 * builder by name, and the builder allocates a buffer, fills it one sample at a time, scales it to
 * a chosen peak and wraps it in an AudioClip. The helpers below Create supply pitch, waveform and
 * envelope; EngineLoop, Scream and Jingle each serve two clips, and Music mixes its notes through
 * AddNote. Builders share no mutable state, and their noise comes from fixed seeds, which makes
 * the output repeatable.
 */
namespace Fareway.Platform.Audio;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes, so no sound file ships with the game.
/// Every clip comes out the same on every run.
/// </summary>
public static class ClipSynth
{
    /// <summary>
    /// Buffer lengths, phases and filter coefficients all derive from this rate, so they follow if
    /// it changes.
    /// </summary>
    public const int SampleRate = 22_050;

    /// <summary>
    /// Synthesises afresh on each call; ClipLibrary does the caching. A name added to ClipNames.All
    /// needs an arm here too: otherwise this throws inside the library's Lazy, which keeps the
    /// exception and rethrows it on each later access.
    /// </summary>
    public static AudioClip Create(string name) => name switch
    {
        ClipNames.Engine => Engine(),
        ClipNames.EngineLoad => EngineLoad(),
        ClipNames.Horn => Horn(),
        ClipNames.Crash => Crash(),
        ClipNames.ScreamFemale => Scream(ClipNames.ScreamFemale, 880, 1.25f, 7),
        ClipNames.ScreamMale => Scream(ClipNames.ScreamMale, 330, 1.1f, 11),
        ClipNames.Door => Door(),
        ClipNames.Click => Click(),
        ClipNames.Arrive => Arrive(),
        ClipNames.Seated => Seated(),
        ClipNames.Tick => Tick(),
        ClipNames.Coin => Coin(),
        ClipNames.Success => Jingle(ClipNames.Success, [72, 76, 79, 84], 0.13f, 0.45f),
        ClipNames.Failure => Jingle(ClipNames.Failure, [67, 64, 60, 55], 0.22f, 0.5f),
        ClipNames.Music => Music(),
        _ => throw new ArgumentException($"There is no synthesised clip '{name}'.", nameof(name)),
    };

    /// <summary>
    /// The length truncates to whole samples: 0.07 s gives 1543. The array starts at zero, which
    /// Jingle and AddNote rely on because they add into it.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 steps double it, so 81 gives 880 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>
    /// Phase counts cycles, not radians, so callers pass time in seconds times frequency in hertz.
    /// </summary>
    private static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    /// <summary>A soft square: odd harmonics, rounder than a hard square.</summary>
    private static float Soft(double phase) => Sine(phase) + Sine(phase * 3) / 3 + Sine(phase * 5) / 6;

    /// <summary>
    /// Rises linearly from 0 to 1 over the attack, holds, then falls to 0 over the last release
    /// seconds. With the horn's 0.02, 0.6 and 0.08, both t = 0.01 and t = 0.56 give 0.5. Times past
    /// the length give 0.
    /// </summary>
    private static float Envelope(float t, float attack, float length, float release)
    {
        if (t < attack)
        {
            return t / attack;
        }

        return t > length - release ? MathF.Max(0, (length - t) / release) : 1;
    }

    /// <summary>
    /// Scales in place so the largest absolute sample equals peak. Gains inside a builder therefore
    /// only set the balance between its parts; loudness is set here.
    /// </summary>
    private static void Normalize(float[] s, float peak)
    {
        // The tiny floor avoids dividing by zero when the buffer is silent.
        var max = 1e-6f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= peak / max;
        }
    }

    /// <summary>The engine's firing note at a pitch of 1; whole numbers of cycles in the one-second loop.</summary>
    public const int EngineFundamental = 120;

    private static AudioClip Engine() => EngineLoop(ClipNames.Engine, [1, 0.8f, 0.6f, 0.5f, 0.36f, 0.28f, 0.2f, 0.14f, 0.1f, 0.07f], 0.06f, 0.55f, 3);

    // Under load the upper harmonics come up and the exhaust rasps in time with the firing.
    private static AudioClip EngineLoad() =>
        EngineLoop(ClipNames.EngineLoad, [0.7f, 0.75f, 0.7f, 0.65f, 0.6f, 0.5f, 0.45f, 0.38f, 0.3f, 0.24f, 0.18f, 0.14f], 0.2f, 0.55f, 9);

    /// <summary>
    /// A seamless one-second engine loop: harmonics of <see cref="EngineFundamental"/> (the body a small speaker
    /// plays, 120 Hz to about 1.5 kHz), a throb of the firing order, and a band of noise pulsed by each firing.
    /// </summary>
    private static AudioClip EngineLoop(string name, float[] harmonics, float noiseLevel, float peak, int seed)
    {
        // Exactly one second, so any sine of a whole number of hertz completes whole cycles and
        // meets its own start at the seam.
        var s = Buffer(1);
        var noise = new Noise(seed);
        // A two-pole resonator puts the noise around 600 Hz: the rasp of the intake and exhaust.
        const double centre = 600, q = 1.2;
        var w = 2 * Math.PI * centre / SampleRate;
        // Pole radius: w is about 0.171, so r is about 0.929. It must stay below 1 or the filter's
        // output would grow without limit.
        var r = 1 - w / (2 * q);
        var a1 = 2 * r * Math.Cos(w);
        var a2 = -r * r;
        double y1 = 0, y2 = 0;
        // The noise runs on past the loop's end, and that run-on fades into the start, so the noise joins too.
        var fade = SampleRate / 25;
        // Holds 882 samples (40 ms) beyond the loop for the crossfade below.
        var band = new float[s.Length + fade];
        for (var i = 0; i < band.Length; i++)
        {
            var y = (1 - r) * noise.Next() + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            band[i] = (float)y;
        }

        // At i = 0 the result is purely band[s.Length], the sample that naturally follows the
        // loop's last one, so the wrap is continuous. The weight then shifts linearly back to the
        // loop's own noise.
        for (var i = 0; i < fade; i++)
        {
            var x = (float)i / fade;
            band[i] = band[i] * x + band[s.Length + i] * (1 - x);
        }

        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / SampleRate;
            var tone = 0f;
            for (var k = 0; k < harmonics.Length; k++)
            {
                // The constant phase offset staggers the harmonics without changing their
                // frequencies, so the seam still closes.
                tone += harmonics[k] * Sine(t * EngineFundamental * (k + 1) + 0.13 * k * k);
            }

            // Runs from 0 to 1 once per firing; squaring it below narrows the noise pulses, as 0.5
            // becomes 0.25.
            var firing = 0.5f + 0.5f * Sine(t * EngineFundamental);
            // Swings between 0.7 and 1 eight times a second; a fractional rate would break the
            // seam.
            var throb = 0.85f + 0.15f * Sine(t * 8);
            s[i] = throb * tone + noiseLevel * 12 * band[i] * firing * firing;
        }

        Normalize(s, peak);
        return new AudioClip(name, s);
    }

    private static AudioClip Horn()
    {
        var s = Buffer(0.6f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The envelope's length matches the buffer's, so the two-note chord fades out right at
            // the end.
            s[i] = Envelope(t, 0.02f, 0.6f, 0.08f) * (Soft(t * 392.0) + 0.8f * Soft(t * 494.0));
        }

        Normalize(s, 0.7f);
        return new AudioClip(ClipNames.Horn, s);
    }

    private static AudioClip Crash()
    {
        var s = Buffer(0.9f);
        var noise = new Noise(17);
        float low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // One-pole low-pass: each sample moves a quarter of the way towards new noise, which
            // dulls it.
            low += (noise.Next() - low) * 0.25f;
            // The second draw takes the next value of the same generator, so adding, removing or
            // reordering draws changes the sound.
            var crunch = low * MathF.Exp(-t * 6) + 0.5f * noise.Next() * MathF.Exp(-t * 18);
            // The phase 70t - 30t² means a frequency of 70 - 60t, sliding from 70 Hz to 16 Hz at
            // 0.9 s.
            var thump = Sine(t * (70 - 30 * t)) * MathF.Exp(-t * 9);
            s[i] = crunch + thump;
        }

        Normalize(s, 0.8f);
        return new AudioClip(ClipNames.Crash, s);
    }

    private static AudioClip Scream(string name, float pitch, float seconds, int seed)
    {
        var s = Buffer(seconds);
        var noise = new Noise(seed);
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // A half sine lifts the pitch by a quarter at mid-clip and brings it back: 880, 1100,
            // 880 Hz.
            var rise = 1 + 0.25f * MathF.Sin(MathF.Min(t / seconds, 1) * MathF.PI);
            var vibrato = 1 + 0.03f * MathF.Sin(2 * MathF.PI * 6.5f * t);
            // Phase is accumulated because the pitch keeps changing; multiplying time by the
            // current pitch would bend the frequency wrongly.
            phase += pitch * rise * vibrato / SampleRate;
            var voice = Sine(phase) + 0.6f * Sine(phase * 2) + 0.45f * Sine(phase * 3) + 0.25f * Sine(phase * 4);
            s[i] = Envelope(t, 0.05f, seconds, 0.35f) * (voice + 0.15f * noise.Next());
        }

        Normalize(s, 0.75f);
        return new AudioClip(name, s);
    }

    private static AudioClip Door()
    {
        var s = Buffer(0.45f);
        var noise = new Noise(5);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // A noise burst fading out over the first 30 ms, on top of the slower thud.
            var latch = t < 0.03f ? noise.Next() * (1 - t / 0.03f) : 0;
            var thud = Sine(t * 95) * MathF.Exp(-t * 14) + 0.4f * Sine(t * 180) * MathF.Exp(-t * 25);
            s[i] = 0.6f * latch + thud;
        }

        Normalize(s, 0.7f);
        return new AudioClip(ClipNames.Door, s);
    }

    private static AudioClip Click()
    {
        var s = Buffer(0.06f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            s[i] = Sine(t * 1800.0) * MathF.Exp(-t * 90);
        }

        Normalize(s, 0.5f);
        return new AudioClip(ClipNames.Click, s);
    }

    /// <summary>A struck bell: a sine with the inharmonic partial that makes it ring, dying away.</summary>
    private static float Bell(float t, float f, float decay) =>
        (Sine(t * f) + 0.35f * Sine(t * f * 2.76) * MathF.Exp(-t * 4)) * MathF.Exp(-t * decay) * MathF.Min(1, t / 0.002f);

    private static AudioClip Arrive()
    {
        var s = Buffer(0.5f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The second bell runs on its own clock from 0.09 s; the guard keeps negative times
            // out of Bell.
            s[i] = Bell(t, Midi(81), 7) + (t > 0.09f ? Bell(t - 0.09f, Midi(88), 6) : 0);
        }

        Normalize(s, 0.5f);
        return new AudioClip(ClipNames.Arrive, s);
    }

    private static AudioClip Seated()
    {
        var s = Buffer(0.6f);
        var noise = new Noise(23);
        float low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            low += (noise.Next() - low) * 0.08f;
            var thump = (3 * low + Sine(t * 110) * 0.6f) * MathF.Exp(-t * 30);
            // Two bells enter at 0.12 s and 0.24 s, after the thump has mostly decayed.
            var chime = t > 0.12f ? 0.6f * Bell(t - 0.12f, Midi(76), 5) + 0.45f * (t > 0.24f ? Bell(t - 0.24f, Midi(83), 5) : 0) : 0;
            s[i] = thump + chime;
        }

        Normalize(s, 0.45f);
        return new AudioClip(ClipNames.Seated, s);
    }

    private static AudioClip Tick()
    {
        var s = Buffer(0.07f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The last factor ramps up over half a millisecond, about 11 samples, to soften the
            // onset.
            s[i] = (Sine(t * 1250.0) + 0.5f * Sine(t * 2630.0)) * MathF.Exp(-t * 70) * MathF.Min(1, t / 0.0005f);
        }

        Normalize(s, 0.45f);
        return new AudioClip(ClipNames.Tick, s);
    }

    private static AudioClip Coin()
    {
        var s = Buffer(0.4f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var f = t < 0.08f ? Midi(83) : Midi(88);
            // Restarts the decay for the second note, while the envelope still spans the whole
            // clip.
            var local = t < 0.08f ? t : t - 0.08f;
            s[i] = Soft(t * f) * MathF.Exp(-local * 9) * Envelope(t, 0.003f, 0.4f, 0.05f);
        }

        Normalize(s, 0.55f);
        return new AudioClip(ClipNames.Coin, s);
    }

    private static AudioClip Jingle(string name, int[] notes, float step, float tail)
    {
        var seconds = step * notes.Length + tail;
        var s = Buffer(seconds);
        for (var n = 0; n < notes.Length; n++)
        {
            var f = Midi(notes[n]);
            var start = (int)(n * step * SampleRate);
            // The last note rings to the clip's end; the others last 1.6 steps and overlap the
            // next. For the success jingle that is 0.58 s against 0.208 s.
            var length = n == notes.Length - 1 ? seconds - n * step : step * 1.6f;
            for (var i = 0; i < length * SampleRate && start + i < s.Length; i++)
            {
                var t = (float)i / SampleRate;
                s[start + i] += (Soft(t * f) * 0.7f + 0.3f * Sine(t * f * 2)) * Envelope(t, 0.01f, length, length * 0.6f);
            }
        }

        Normalize(s, 0.6f);
        return new AudioClip(name, s) { DucksMusic = true };
    }

    private static AudioClip Music()
    {
        // 8 bars of 4 beats at 120 bpm: a bass walk, soft chords and a small melody; 16 s, loops cleanly.
        const float beat = 0.5f;
        var s = Buffer(beat * 32);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] bass = [36, 33, 29, 31];
        int[] melody = [72, 74, 76, 79, 76, 74, 72, 69, 72, 74, 76, 74, 72, 71, 67, 69];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            for (var b = 0; b < 4; b++)
            {
                var start = (bar * 4 + b) * beat;
                // The third beat plays the bass seven semitones up.
                AddNote(s, start, beat * 0.9f, Midi(bass[bar % 4] + (b == 2 ? 7 : 0)), 0.35f, bassy: true);
                foreach (var note in chord)
                {
                    AddNote(s, start + beat * 0.5f, beat * 0.4f, Midi(note), 0.08f, bassy: false);
                }
            }

            for (var m = 0; m < 2; m++)
            {
                var note = melody[(bar * 2 + m) % melody.Length];
                // Two notes a bar use the 16-note melody once in eight bars. The last ends at 15.9
                // s, and the last bass and chord notes at 15.95 s, so nothing is cut at the seam.
                AddNote(s, bar * 4 * beat + m * 2 * beat, beat * 1.8f, Midi(note), 0.16f, bassy: false);
            }
        }

        Normalize(s, 0.5f);
        return new AudioClip(ClipNames.Music, s);
    }

    /// <summary>
    /// Mixes one note into s by adding, so notes may overlap; samples past the buffer's end are
    /// dropped.
    /// </summary>
    private static void AddNote(float[] s, float start, float length, float f, float gain, bool bassy)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count && first + i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var tone = bassy ? Sine(t * f) + 0.3f * Sine(t * f * 2) : Soft(t * f) * 0.6f + 0.4f * Sine(t * f);
            s[first + i] += gain * tone * Envelope(t, 0.01f, length, length * 0.5f);
        }
    }

    /// <summary>
    /// A mutable struct: a copy would repeat the same sequence, so keep it in one non-readonly
    /// local.
    /// </summary>
    private struct Noise(int seed)
    {
        /// <summary>
        /// Xorshift never leaves a zero state; adding 1 makes seed 0 start at 1.
        /// </summary>
        private uint state = (uint)seed * 2654435761u + 1;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The top 24 bits fit a float exactly and map to -1 up to just below 1.
            return (state >> 8) * (2f / (1 << 24)) - 1;
        }
    }
}
