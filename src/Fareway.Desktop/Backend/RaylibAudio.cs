using Fareway.Platform.Audio;
using Raylib_cs;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Sends the mixed voices of the audio system to the sound device as one raylib stream, refilled from
/// the main thread each frame. Without a device (or with --no-audio) the game runs silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int Rate = 44_100;
    private const int BufferFrames = 2048;

    private readonly AudioMixer mixer = new(Rate);
    private readonly float[] buffer = new float[BufferFrames];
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

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(Rate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            return "The sound stream could not be opened; the game plays silently.";
        }

        Raylib.PlayAudioStream(stream);
        IsPlaying = true;
        return null;
    }

    /// <summary>Refills whichever stream buffers the device has finished with.</summary>
    public void Pump(AudioSystem audio)
    {
        if (!IsPlaying)
        {
            return;
        }

        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(audio, buffer);
            fixed (float* data = buffer)
            {
                Raylib.UpdateAudioStream(stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (IsPlaying)
        {
            Raylib.UnloadAudioStream(stream);
            IsPlaying = false;
        }

        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }
}
