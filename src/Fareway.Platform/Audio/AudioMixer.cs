namespace Fareway.Platform.Audio;

/// <summary>
/// Mixes the audio system's voices into mono float samples for a sound device: each voice read at its
/// pitch with linear interpolation, its gain eased across the buffer so volume changes never click, and
/// the sum held inside -1..1. Nothing is allocated while mixing.
/// </summary>
public sealed class AudioMixer
{
    public AudioMixer(int outputRate = 44_100)
    {
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice (silence when paused).</summary>
    public void Mix(AudioSystem audio, Span<float> output)
    {
        output.Clear();
        var voices = audio.Voices;
        for (var v = 0; v < voices.Count; v++)
        {
            MixVoice(voices[v], output, audio.Paused);
        }

        if (audio.Muted)
        {
            output.Clear();
            return;
        }

        for (var i = 0; i < output.Length; i++)
        {
            var x = output[i];
            // A gentle limiter: transparent for quiet mixes, never past full scale.
            output[i] = x / (1 + 0.25f * MathF.Abs(x));
        }
    }

    private void MixVoice(Voice voice, Span<float> output, bool paused)
    {
        if (voice.MixGeneration != voice.Generation)
        {
            voice.MixGeneration = voice.Generation;
            voice.MixCursor = 0;
            voice.MixGain = 0;
        }

        if (paused)
        {
            return;
        }

        var samples = voice.Clip.Samples;
        var count = samples.Length;
        if (count == 0)
        {
            return;
        }

        var step = (double)voice.Clip.SampleRate / OutputRate * voice.Pitch;
        var gain = voice.MixGain;
        var target = voice.Gain;
        var gainStep = (target - gain) / output.Length;
        var cursor = voice.MixCursor;
        for (var i = 0; i < output.Length; i++)
        {
            if (cursor >= count)
            {
                if (!voice.Loop)
                {
                    break;
                }

                cursor %= count;
            }

            var index = (int)cursor;
            var frac = (float)(cursor - index);
            var next = index + 1 < count ? samples[index + 1] : voice.Loop ? samples[0] : 0f;
            output[i] += (samples[index] + (next - samples[index]) * frac) * gain;
            gain += gainStep;
            cursor += step;
        }

        voice.MixCursor = cursor;
        voice.MixGain = target;
    }
}
