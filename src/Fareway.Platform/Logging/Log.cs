namespace Fareway.Platform.Logging;

/// <summary>
/// The world's log. Behaviours write diagnostics here; the engine writes every exception a step throws.
/// Lines fan out to every attached sink; a sink that throws is dropped rather than taking the game down.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];
    private readonly Func<double> clock;

    public Log(Func<double>? clock = null)
    {
        this.clock = clock ?? (() => 0);
    }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public bool RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(clock(), level, message);
        for (var i = sinks.Count - 1; i >= 0; i--)
        {
            try
            {
                sinks[i].Write(entry);
            }
            catch
            {
                // A broken sink (closed stderr, full disk) must not break the frame.
                sinks.RemoveAt(i);
            }
        }
    }

    internal static string Format(in LogEntry entry) => $"[{entry.Time,9:F3}] {LevelName(entry.Level)}: {entry.Message}";

    /// <summary>Writes the line <see cref="Format"/> gives, and a line break, without making a string of it.</summary>
    internal static void WriteLine(TextWriter writer, in LogEntry entry)
    {
        Span<char> time = stackalloc char[32];
        if (!entry.Time.TryFormat(time, out var length, "F3"))
        {
            writer.WriteLine(Format(entry));
            return;
        }

        writer.Write('[');
        for (var pad = length; pad < 9; pad++)
        {
            writer.Write(' ');
        }

        writer.Write(time[..length]);
        writer.Write("] ");
        writer.Write(LevelName(entry.Level));
        writer.Write(": ");
        writer.WriteLine(entry.Message);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
