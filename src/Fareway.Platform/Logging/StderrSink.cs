namespace Fareway.Platform.Logging;

/// <summary>Writes log lines to standard error so stdout stays clean for the command line's own output.</summary>
public sealed class StderrSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= minimum)
        {
            Console.Error.WriteLine(Log.Format(entry));
        }
    }
}
