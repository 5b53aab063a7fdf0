namespace Fareway.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log: when it was written (unscaled seconds since the world started), how serious, what.</summary>
public readonly record struct LogEntry(double Time, LogLevel Level, string Message);

/// <summary>Where log lines go. Sinks are called on the main thread; they must not throw.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
