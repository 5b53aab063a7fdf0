/*
 * Puts things that are not ordinary saves at the store's path or at its ".tmp" path, then checks
 * that opening and saving neither block on them nor write through them. Opening a pipe can wait
 * forever for its other end, so calls that may meet one run through Guarded, which limits the
 * wait. OpenGuarded adds a log and hands back the single message the open produced. The pipes come
 * from the mkfifo command and the link targets are Unix paths, so those tests need a Unix system.
 */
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
        // A file under /proc reports a length of zero although reading it would give text, which
        // is why the expected reason for it is "empty".
        Assert.Contains(reason, message);
        var backup = Assert.Single(Directory.GetFiles(folder, "*.damaged-*"));
        // The backup is still a link to the same target, so the link itself was renamed and the
        // device was left alone.
        Assert.Equal(target, new FileInfo(backup).LinkTarget);
    }

    [Fact]
    public void A_file_longer_than_a_save_can_be_is_refused_before_it_is_read()
    {
        using (var stream = File.Create(FilePath))
        {
            // Sets the length without writing any content, one byte over the cap. The zero bytes
            // would not parse either, so the message is what shows that the size was checked
            // first.
            stream.SetLength(StoreFile.MaxFileBytes + 1);
        }

        var error = Assert.Throws<StoreFormatException>(() => StoreFile.Read(FilePath));
        Assert.Contains("more than a save can be", error.Message);
    }

    [Fact]
    public void A_save_at_the_size_cap_is_read()
    {
        var values = new Dictionary<string, StoredValue> { ["pad"] = StoredValue.Of("") };
        // What remains of the cap after a file with an empty "pad". A space takes one byte in the
        // file, so room counts characters as well as bytes; the smaller of room and
        // MaxStringLength sets the length.
        var room = StoreFile.MaxFileBytes - StoreFile.Serialize(values).Length;
        values["pad"] = StoredValue.Of(new string(' ', (int)Math.Min(room, StoreFile.MaxStringLength)));
        StoreFile.Save(FilePath, values);
        Assert.Equal(values["pad"], StoreFile.Read(FilePath)["pad"]);
    }

    [Fact]
    public void A_pipe_or_a_link_where_the_temporary_file_goes_is_replaced_not_opened()
    {
        var elsewhere = Path.Combine(folder, "someone-elses-file");
        File.WriteAllText(elsewhere, "keep me");
        // Opening this name for writing would follow the link and overwrite the other file, so the
        // save has to replace the link.
        File.CreateSymbolicLink(FilePath + ".tmp", elsewhere);
        StoreFile.Save(FilePath, new Dictionary<string, StoredValue> { ["Level"] = StoredValue.Of(3) });
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        Assert.Equal(3, StoreFile.Read(FilePath)["Level"].Int);

        // The first save renamed its temporary file away, so the name is free for the pipe.
        MakePipe(FilePath + ".tmp");
        // A save that opened the pipe would wait for a reader, hence FileAccess.Read as the other
        // end. The 0 is returned only because Guarded takes a function with a result.
        Guarded(() => { StoreFile.Save(FilePath, new Dictionary<string, StoredValue> { ["Level"] = StoredValue.Of(4) }); return 0; }, FilePath + ".tmp", FileAccess.Read, "saving");
        Assert.Equal(4, StoreFile.Read(FilePath)["Level"].Int);
    }

    [Fact]
    public void A_save_that_fails_leaves_no_temporary_file_behind()
    {
        // A folder in the save's place makes the rename fail after the temporary file was written.
        Directory.CreateDirectory(Path.Combine(FilePath, "inner"));
        Assert.ThrowsAny<Exception>(() => StoreFile.Save(FilePath, new Dictionary<string, StoredValue> { ["Level"] = StoredValue.Of(3) }));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Flushing_a_folder_works_on_a_folder_and_reports_one_that_is_gone()
    {
        UnixFiles.FlushFolder(folder);
        // The missing folder is checked only off Windows; there the first call just has to return.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Throws<IOException>(() => UnixFiles.FlushFolder(Path.Combine(folder, "gone")));
        }
    }

    /// <summary>Opens the store while a pipe may be in the way.</summary>
    private (KeyValueStore Store, string Message) OpenGuarded()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        // Opening a pipe to read waits for a writer, so the end that would release it is Write.
        var store = Guarded(() => KeyValueStore.Open(FilePath, log), FilePath, FileAccess.Write, "opening the store");
        return (store, Assert.Single(sink.Entries).Message);
    }

    /// <summary>Does <paramref name="work"/> on another thread; if it is still blocked after a minute, unblocks it by opening the pipe's other end and fails.</summary>
    private static T Guarded<T>(Func<T> work, string pipe, FileAccess otherEnd, string what)
    {
        var task = Task.Run(work);
        if (!task.Wait(TimeSpan.FromMinutes(1)))
        {
            // Opening and closing the other end lets the blocked thread go on, so it does not
            // outlive the failed test and hold the pipe.
            using (var unblock = new FileStream(pipe, FileMode.Open, otherEnd))
            {
            }

            Assert.Fail(what + " waited on the pipe");
        }

        return task.Result;
    }

    private static void MakePipe(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        // mkfifo fails if the name is taken, and without a pipe the test would prove nothing.
        Assert.Equal(0, process.ExitCode);
    }
}
