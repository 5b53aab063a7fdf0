namespace Fareway.Platform.Logging;

/// <summary>
/// Appends log lines to a file in the data folder. The file is bounded: when it passes
/// <see cref="MaxBytes"/> it is renamed to ".1" and a fresh one is started, so a long session
/// never fills the disk.
/// Warnings and errors reach the file at once, so a crash keeps them. Info lines (some behaviours write
/// one every frame) are held in memory and written together at most every <see cref="FlushInterval"/>,
/// with the next line after it; whatever is held is written when the sink is disposed, when the process
/// exits, and when an unhandled exception is about to end it.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>Longest time between two writes of held info lines while lines keep coming.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(0.25);

    private readonly string path;
    private readonly TimeProvider clock;
    private readonly object gate = new();
    private StreamWriter? writer;
    private long lastFlush;
    private bool holding;

    /// <param name="clock">Times the writes of held lines; the system's clock unless given.</param>
    public FileSink(string path, TimeProvider? clock = null)
    {
        this.path = path;
        this.clock = clock ?? TimeProvider.System;
        Open();
        lastFlush = this.clock.GetTimestamp();
        AppDomain.CurrentDomain.ProcessExit += OnProcessEnding;
        AppDomain.CurrentDomain.UnhandledException += OnProcessEnding;
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            Log.WriteLine(writer, entry);
            var now = clock.GetTimestamp();
            if (entry.Level >= LogLevel.Warning || clock.GetElapsedTime(lastFlush, now) >= FlushInterval)
            {
                FlushHeld(now);
            }
            else
            {
                holding = true;
            }
        }
    }

    /// <summary>Writes out any held lines now.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (writer is not null && holding)
            {
                FlushHeld(clock.GetTimestamp());
            }
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessEnding;
        AppDomain.CurrentDomain.UnhandledException -= OnProcessEnding;
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
            holding = false;
        }
    }

    private void OnProcessEnding(object? sender, EventArgs e)
    {
        try
        {
            Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The process is ending; a full disk or a vanished folder cannot be reported anywhere now.
        }
    }

    private void FlushHeld(long now)
    {
        writer!.Flush();
        holding = false;
        lastFlush = now;
        if (writer.BaseStream.Length > MaxBytes)
        {
            Rotate();
        }
    }

    private void Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
    }

    private void Rotate()
    {
        writer?.Dispose();
        File.Move(path, path + ".1", overwrite: true);
        Open();
    }
}
