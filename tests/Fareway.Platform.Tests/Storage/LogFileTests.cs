/*
 * Checks when FileSink puts log lines on disk and what it does when the disk refuses them. Lines
 * go in through the sink or through a Log that owns it, and Lines() reads the file back while the
 * sink still has it open. A StepClock stands in for real time, so flush and retry intervals pass
 * only when a test advances it. For disk failures the sink is given a factory that wraps its file
 * in a FlakyStream, and a shared Disk object switches the failure on and counts the opens.
 */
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
            // The 1.5 is only the time printed on the line. Holding and flushing go by the clock,
            // which has not moved yet.
            var moving = new LogEntry(1.5, LogLevel.Info, "Moving");
            sink.Write(moving);
            sink.Write(moving);
            // Lines() opens the file without creating it, so this also shows that the sink makes
            // the file before it has written a line.
            Assert.Empty(Lines());

            // A warning takes the held lines with it, in order.
            var warning = new LogEntry(1.52, LogLevel.Warning, "Clip 'x' does not exist");
            sink.Write(warning);
            Assert.Equal([Log.Format(moving), Log.Format(moving), Log.Format(warning)], Lines());

            var riding = new LogEntry(2, LogLevel.Info, "Riding");
            sink.Write(riding);
            clock.Advance(FileSink.FlushInterval / 2);
            sink.Write(riding);
            // Still the two "Moving" lines and the warning; both "Riding" lines are held, as only
            // half the interval has passed.
            Assert.Equal(3, Lines().Length);

            // The first line after the interval writes everything held.
            clock.Advance(FileSink.FlushInterval / 2);
            // The two halves now make a full interval, so this line goes out with the two held
            // ones: 3 + 3 = 6.
            sink.Write(riding);
            Assert.Equal(6, Lines().Length);

            var error = new LogEntry(12345.6789, LogLevel.Error, "Drawing failed");
            sink.Write(error);
            Assert.Equal(Log.Format(error), Lines()[^1]);
            // The time is rounded to three decimals, 12345.6789 to 12345.679, which fills the nine
            // places that shorter times are padded to with spaces.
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
        // The clock never moves here, so only Flush or Dispose can bring an Info line to the file.
        Assert.Single(Lines());
        sink.Dispose();
        Assert.Equal(["[    0.250] info: GetInCarStarted", "[    0.300] info: Lerping"], Lines());

        // A disposed sink takes no more lines.
        sink.Write(new LogEntry(0.4, LogLevel.Error, "late"));
        Assert.Equal(2, Lines().Length);
    }

    [Fact]
    public void After_a_failed_write_the_log_keeps_its_file_and_writes_again_once_the_disk_takes_it()
    {
        var clock = new StepClock();
        var disk = new Disk();
        // The sink calls this factory whenever it opens the file, so every reopening makes a new
        // FlakyStream and raises disk.Opens. Append mode keeps the lines written before the
        // failure.
        var sink = new FileSink(FilePath, clock, path => new FlakyStream(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), disk));
        var log = new Log();
        log.AddSink(sink);
        try
        {
            log.Error("before");
            disk.Full = true;
            log.Info("held when the disk fills");
            // An error forces a write, which fails and takes the held Info line with it: two lines
            // lost. The next two errors come before the retry time and are dropped as well, which
            // makes the four counted below.
            log.Error("fails");
            log.Error("dropped while waiting");
            disk.Full = false;
            clock.Advance(FileSink.RetryAfterFailure / 2);
            log.Error("still waiting");
            Assert.Equal(4, sink.LostLines);
            Assert.Equal(["[    0.000] error: before"], Lines());

            // Once the retry time has come, the next line opens the file again, after a word on what was lost.
            clock.Advance(FileSink.RetryAfterFailure / 2);
            // The clock has now moved two halves, one full RetryAfterFailure since the failure.
            // The count returns to 0 once the warning about the loss has been written.
            log.Error("after");
            Assert.Equal(0, sink.LostLines);
            Assert.Equal(
                [
                    "[    0.000] error: before",
                    "[    0.000] warning: 4 log lines were lost while the log file could not be written (No space left on device).",
                    "[    0.000] error: after",
                ],
                Lines());

            // A disk that stays full is tried again every few seconds, never every line.
            disk.Full = true;
            // This fails on the stream that is already open, so the opens are counted from after
            // it.
            log.Error("full again");
            var opensWhileFull = disk.Opens;
            for (var i = 0; i < 100; i++)
            {
                log.Error("lost");
                clock.Advance(FileSink.RetryAfterFailure / 10);
            }

            // A hundred lines over 50 seconds: one try at 5, 10, ... 45 seconds after the failure.
            Assert.Equal(opensWhileFull + 9, disk.Opens);
            disk.Full = false;
            clock.Advance(FileSink.RetryAfterFailure);
            log.Error("back");
            Assert.Equal("[    0.000] error: back", Lines()[^1]);
            // "full again" and the hundred lines of the loop make 101. The failed tries add
            // nothing of their own to the count.
            Assert.Contains("101 log lines were lost", Lines()[^2]);
        }
        finally
        {
            sink.Dispose();
        }
    }

    private string[] Lines()
    {
        // The sink still has the file open for writing, so the reader must share write access or
        // the open can be refused.
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Whether the pretend disk is full, and how often the log opened its file on it.</summary>
    private sealed class Disk
    {
        /// <summary>
        /// Read at every write, so a change also reaches a stream that is already open.
        /// </summary>
        public bool Full { get; set; }

        public int Opens { get; set; }
    }

    /// <summary>A file stream whose writes fail as on a full disk while <see cref="Disk.Full"/> is set.</summary>
    private sealed class FlakyStream : Stream
    {
        private readonly FileStream inner;
        private readonly Disk disk;

        public FlakyStream(FileStream inner, Disk disk)
        {
            this.inner = inner;
            this.disk = disk;
            disk.Opens++;
        }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Throws before anything is passed on, so a failed write leaves no partial line in the
        /// file. The message matters, as the test expects it in the warning about lost lines.
        /// Stream's span-based Write ends up here too, so that path fails in the same way.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (disk.Full)
            {
                throw new IOException("No space left on device");
            }

            inner.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // Closes the real file handle, which the sink needs before it opens the path again
                // and the test before it deletes the folder.
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class StepClock : TimeProvider
    {
        private long ticks;

        /// <summary>
        /// One timestamp unit is one TimeSpan tick, so Advance can add by.Ticks directly and
        /// elapsed times come out exact.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public void Advance(TimeSpan by) => ticks += by.Ticks;
    }
}
