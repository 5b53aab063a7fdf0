using Fareway.Platform.Logging;

namespace Fareway.Platform.Services;

/// <summary>
/// The opener of a world with no window (headless runs and tests): it remembers and logs each address it
/// is handed and opens nothing, so a test that clicks a link never starts a browser. The window puts the
/// desktop's opener in its place.
/// </summary>
public sealed class RecordingAddressOpener(Log log) : IAddressOpener
{
    /// <summary>Keeps the first addresses only: a run that keeps clicking cannot grow this without bound.</summary>
    public const int MaxRecorded = 100;

    private readonly List<Uri> opened = [];

    /// <summary>The addresses handed over so far, oldest first (at most <see cref="MaxRecorded"/>).</summary>
    public IReadOnlyList<Uri> Opened => opened;

    public void Open(Uri address)
    {
        if (opened.Count < MaxRecorded)
        {
            opened.Add(address);
        }

        log.Info($"Not opening {address.AbsoluteUri}: no desktop to open it in.");
    }
}
