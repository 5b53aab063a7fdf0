using Fareway.Platform.Core;
using Fareway.Platform.Input;

namespace Fareway.Desktop.Backend;

/// <summary>
/// The window as the host sees it: input in, frames out, sound pumped, screenshots taken. Raylib sits
/// behind this and nothing else in the program touches it.
/// </summary>
public interface IGameWindow : IDisposable
{
    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Makes the window draw this world every frame and lay its texts out with the real font.</summary>
    void Attach(World world);

    /// <summary>Copies keyboard, mouse and gamepad into the input state, and handles the window's own keys (F11, F12).</summary>
    void PollInput(InputState input);

    /// <summary>Feeds the sound device from the world's voices.</summary>
    void PumpAudio(World world);

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    void RequestScreenshot(string path);

    /// <summary>The file of the last screenshot written, or null; with the error if writing failed.</summary>
    (string? Path, string? Error) LastScreenshot { get; }

    void ToggleFullscreen();
}
