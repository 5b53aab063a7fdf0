using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fareway.Platform.Audio;
using Raylib_cs;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Sends the world's mix to the sound device as one raylib stream whose callback renders the mixer on
/// the device's own thread, block by block as the device asks (raylib asks for at most 512 frames at a
/// time). The main thread only tells it which world's mixer to play, so a long frame, a scene load or a
/// collection on the main thread never leaves the device without sound. Without a device (or with
/// --no-audio) the game runs silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int Rate = AudioMixer.DefaultRate;

    // raylib mixes a stream into the device at its pan's level, 0.6875 at the centre; the mix is raised
    // by as much so the device plays what the mixer rendered, and held within the level raylib maps to full scale.
    private const float PanLevel = 0.6875f;

    private static AudioMixer? playing;

    private AudioStream stream;
    private bool deviceOpen;

    public bool IsPlaying { get; private set; }

    /// <summary>Opens the device; returns a note for the log when sound is off.</summary>
    public string? Open(bool enabled)
    {
        if (!enabled)
        {
            return "Sound is off (--no-audio).";
        }

        Raylib.InitAudioDevice();
        deviceOpen = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            return "No sound device is ready; the game plays silently.";
        }

        stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            return "The sound stream could not be opened; the game plays silently.";
        }

        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        IsPlaying = true;
        return null;
    }

    /// <summary>Plays this world's mixer from now on (cheap: called every frame, it only swaps a reference when the world changes).</summary>
    public void Pump(AudioSystem audio)
    {
        if (IsPlaying && !ReferenceEquals(Volatile.Read(ref playing), audio.Mixer))
        {
            Volatile.Write(ref playing, audio.Mixer);
        }
    }

    public void Dispose()
    {
        if (IsPlaying)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            IsPlaying = false;
        }

        Volatile.Write(ref playing, null);
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }

    // Runs on the sound device's thread. It must never throw into native code, and allocates nothing.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)Math.Min(frames * 2u, int.MaxValue));
        var mixer = Volatile.Read(ref playing);
        if (mixer is null)
        {
            output.Clear();
            return;
        }

        try
        {
            mixer.Render(output);
            for (var i = 0; i < output.Length; i++)
            {
                output[i] = Math.Clamp(output[i] / PanLevel, -1 / PanLevel, 1 / PanLevel);
            }
        }
        catch (Exception)
        {
            output.Clear();
        }
    }
}
