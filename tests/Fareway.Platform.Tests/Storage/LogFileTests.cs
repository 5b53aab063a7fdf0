using Fareway.Platform.Logging;

namespace Fareway.Platform.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fareway-log-").FullName;

    private string FilePath => Path.Combine(folder, "log.txt");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Info_lines_wait_for_the_interval_while_warnings_and_errors_reach_the_file_at_once()
    {
        var clock = new StepClock();
        var sink = new FileSink(FilePath, clock);
        try
        {
            var moving = new LogEntry(1.5, LogLevel.Info, "Moving");
            sink.Write(moving);
            sink.Write(moving);
            Assert.Empty(Lines());

            // A warning takes the held lines with it, in order.
            var warning = new LogEntry(1.52, LogLevel.Warning, "Clip 'x' does not exist");
            sink.Write(warning);
            Assert.Equal([Log.Format(moving), Log.Format(moving), Log.Format(warning)], Lines());

            var riding = new LogEntry(2, LogLevel.Info, "Riding");
            sink.Write(riding);
            clock.Advance(FileSink.FlushInterval / 2);
            sink.Write(riding);
            Assert.Equal(3, Lines().Length);

            // The first line after the interval writes everything held.
            clock.Advance(FileSink.FlushInterval / 2);
            sink.Write(riding);
            Assert.Equal(6, Lines().Length);

            var error = new LogEntry(12345.6789, LogLevel.Error, "Drawing failed");
            sink.Write(error);
            Assert.Equal(Log.Format(error), Lines()[^1]);
            Assert.Equal("[12345.679] error: Drawing failed", Lines()[^1]);
        }
        finally
        {
            sink.Dispose();
        }
    }

    [Fact]
    public void Disposing_and_flushing_write_the_held_lines()
    {
        var sink = new FileSink(FilePath, new StepClock());
        sink.Write(new LogEntry(0.25, LogLevel.Info, "GetInCarStarted"));
        sink.Flush();
        Assert.Equal(["[    0.250] info: GetInCarStarted"], Lines());

        sink.Write(new LogEntry(0.3, LogLevel.Info, "Lerping"));
        Assert.Single(Lines());
        sink.Dispose();
        Assert.Equal(["[    0.250] info: GetInCarStarted", "[    0.300] info: Lerping"], Lines());

        // A disposed sink takes no more lines.
        sink.Write(new LogEntry(0.4, LogLevel.Error, "late"));
        Assert.Equal(2, Lines().Length);
    }

    private string[] Lines()
    {
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class StepClock : TimeProvider
    {
        private long ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public void Advance(TimeSpan by) => ticks += by.Ticks;
    }
}
