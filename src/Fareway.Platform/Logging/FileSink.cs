namespace Fareway.Platform.Logging;

/// <summary>
/// Appends log lines to a file in the data folder. The file is bounded: when it passes
/// <see cref="MaxBytes"/> it is renamed to ".1" and a fresh one is started, so a long session
/// never fills the disk.
/// Warnings and errors reach the file at once, so a crash keeps them. Info lines (some behaviours write
/// one every frame) are held in memory and written together at most every <see cref="FlushInterval"/>,
/// with the next line after it; whatever is held is written when the sink is disposed, when the process
/// exits, and when an unhandled exception is about to end it.
/// A write that fails (a full disk, a folder gone) closes the file and the sink tries again
/// <see cref="RetryAfterFailure"/> later, as the saved store does, counting the lines it could not keep;
/// when the file can be written again the count goes in first. The sink never throws, so the log keeps it.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>Longest time between two writes of held info lines while lines keep coming.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(0.25);

    /// <summary>After a failed write, wait this long before opening the file again.</summary>
    public static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(5);

    private readonly string path;
    private readonly TimeProvider clock;
    private readonly Func<string, Stream> openStream;
    private readonly object gate = new();
    private StreamWriter? writer;
    private long lastFlush;
    private bool holding;
    private int heldLines;
    private bool disposed;
    private long retryAt;
    private long lostLines;
    private string? failure;

    /// <param name="clock">Times the writes of held lines and the retries; the system's clock unless given.</param>
    /// <exception cref="IOException">The file cannot be opened at all.</exception>
    public FileSink(string path, TimeProvider? clock = null)
        : this(path, clock, null)
    {
    }

    /// <param name="openStream">Opens the file for appending; tests pass one that fails on demand.</param>
    internal FileSink(string path, TimeProvider? clock, Func<string, Stream>? openStream)
    {
        this.path = path;
        this.clock = clock ?? TimeProvider.System;
        this.openStream = openStream ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        Open();
        lastFlush = this.clock.GetTimestamp();
        AppDomain.CurrentDomain.ProcessExit += OnProcessEnding;
        AppDomain.CurrentDomain.UnhandledException += OnProcessEnding;
    }

    /// <summary>Lines that could not be written since the last failure, not yet reported in the file.</summary>
    public long LostLines
    {
        get
        {
            lock (gate)
            {
                return lostLines;
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            var now = clock.GetTimestamp();
            if (writer is null && !TryReopen(entry, now))
            {
                lostLines++;
                return;
            }

            try
            {
                heldLines++;
                Log.WriteLine(writer!, entry);
                if (entry.Level >= LogLevel.Warning || clock.GetElapsedTime(lastFlush, now) >= FlushInterval)
                {
                    FlushHeld(now);
                }
                else
                {
                    holding = true;
                }
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
                Fail(ex, now);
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
                var now = clock.GetTimestamp();
                try
                {
                    FlushHeld(now);
                }
                catch (Exception ex) when (IsWriteFailure(ex))
                {
                    Fail(ex, now);
                }
            }
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessEnding;
        AppDomain.CurrentDomain.UnhandledException -= OnProcessEnding;
        lock (gate)
        {
            disposed = true;
            Close();
        }
    }

    private void OnProcessEnding(object? sender, EventArgs e)
    {
        // The process is ending; a full disk or a vanished folder cannot be reported anywhere now, and Flush
        // does not throw.
        Flush();
    }

    private static bool IsWriteFailure(Exception ex) => ex is IOException or UnauthorizedAccessException or ObjectDisposedException;

    private void FlushHeld(long now)
    {
        writer!.Flush();
        holding = false;
        heldLines = 0;
        lastFlush = now;
        if (writer.BaseStream.Length > MaxBytes)
        {
            Rotate();
        }
    }

    /// <summary>Closes the file after a failed write; the held lines are counted as lost and the file is tried again later.</summary>
    private void Fail(Exception ex, long now)
    {
        lostLines += heldLines;
        failure = ex.Message;
        Close();
        retryAt = now + (long)(RetryAfterFailure.TotalSeconds * clock.TimestampFrequency);
    }

    private bool TryReopen(in LogEntry entry, long now)
    {
        if (now < retryAt)
        {
            return false;
        }

        try
        {
            Open();
            if (lostLines > 0)
            {
                Log.WriteLine(writer!, new LogEntry(entry.Time, LogLevel.Warning, $"{lostLines} log lines were lost while the log file could not be written ({failure})."));
                writer!.Flush();
                lostLines = 0;
            }

            return true;
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            Fail(ex, now);
            return false;
        }
    }

    /// <summary>Closes the file, dropping whatever it could not write.</summary>
    private void Close()
    {
        var closing = writer;
        writer = null;
        holding = false;
        heldLines = 0;
        try
        {
            closing?.Dispose();
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            // The buffered lines could not be written; they were counted as lost before closing.
        }
    }

    private void Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(openStream(path));
    }

    private void Rotate()
    {
        Close();
        File.Move(path, path + ".1", overwrite: true);
        Open();
    }
}
