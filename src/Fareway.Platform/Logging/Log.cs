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

    internal static string Format(in LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        return $"[{entry.Time,9:F3}] {level}: {entry.Message}";
    }
}
