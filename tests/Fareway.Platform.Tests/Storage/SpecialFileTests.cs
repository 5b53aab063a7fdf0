using System.Diagnostics;
using Fareway.Platform.Logging;
using Fareway.Platform.Storage;

namespace Fareway.Platform.Tests.Storage;

/// <summary>Only a regular file is read as a save: a pipe, a device or a kernel file is set aside, never opened, read or waited on.</summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fareway-special-").FullName;

    private string FilePath => Path.Combine(folder, DataFolder.StoreFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_named_pipe_is_set_aside_without_waiting_for_a_writer()
    {
        MakePipe(FilePath);
        var (store, message) = OpenGuarded();
        Assert.Equal(0, store.Count);
        Assert.Contains("named pipe", message);
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(folder, "*.damaged-*"));
    }

    public static TheoryData<string, string> LinkedSpecialFiles() => new()
    {
        { "/dev/zero", "character device" },
        { "/dev/urandom", "character device" },
        { "/proc/self/status", "empty" },
    };

    [Theory]
    [MemberData(nameof(LinkedSpecialFiles))]
    public void A_link_to_a_device_or_a_kernel_file_is_set_aside_not_read(string target, string reason)
    {
        File.CreateSymbolicLink(FilePath, target);
        var (store, message) = OpenGuarded();
        Assert.Equal(0, store.Count);
        Assert.Contains(reason, message);
        var backup = Assert.Single(Directory.GetFiles(folder, "*.damaged-*"));
        Assert.Equal(target, new FileInfo(backup).LinkTarget);
    }

    [Fact]
    public void A_file_longer_than_a_save_can_be_is_refused_before_it_is_read()
    {
        using (var stream = File.Create(FilePath))
        {
            stream.SetLength(StoreFile.MaxFileBytes + 1);
        }

        var error = Assert.Throws<StoreFormatException>(() => StoreFile.Read(FilePath));
        Assert.Contains("more than a save can be", error.Message);
    }

    [Fact]
    public void A_save_at_the_size_cap_is_read()
    {
        var values = new Dictionary<string, StoredValue> { ["pad"] = StoredValue.Of("") };
        var room = StoreFile.MaxFileBytes - StoreFile.Serialize(values).Length;
        values["pad"] = StoredValue.Of(new string(' ', (int)Math.Min(room, StoreFile.MaxStringLength)));
        StoreFile.Save(FilePath, values);
        Assert.Equal(values["pad"], StoreFile.Read(FilePath)["pad"]);
    }

    /// <summary>Opens the store on another thread; if it is still blocked after a minute, unblocks it by writing to the pipe and fails.</summary>
    private (KeyValueStore Store, string Message) OpenGuarded()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var opening = Task.Run(() => KeyValueStore.Open(FilePath, log));
        if (!opening.Wait(TimeSpan.FromMinutes(1)))
        {
            using (var unblock = new FileStream(FilePath, FileMode.Open, FileAccess.Write))
            {
            }

            Assert.Fail("opening the store waited on the pipe");
        }

        return (opening.Result, Assert.Single(sink.Entries).Message);
    }

    private static void MakePipe(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
