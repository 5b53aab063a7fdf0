namespace Fareway.Platform.Logging;

/// <summary>
/// Appends log lines to a file in the data folder. The file is bounded: when it passes
/// <see cref="MaxBytes"/> it is renamed to ".1" and a fresh one is started, so a long session
/// never fills the disk.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly string path;
    private StreamWriter? writer;

    public FileSink(string path)
    {
        this.path = path;
        Open();
    }

    public void Write(in LogEntry entry)
    {
        if (writer is null)
        {
            return;
        }

        writer.WriteLine(Log.Format(entry));
        writer.Flush();
        if (writer.BaseStream.Length > MaxBytes)
        {
            Rotate();
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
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
