using System.Runtime.InteropServices;

namespace Fareway.Platform.Storage;

/// <summary>What a path names, as far as the saved store cares.</summary>
internal enum UnixFileKind
{
    Regular,
    Folder,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Link,
    Other,
}

/// <summary>
/// The two things the saved store needs from the file system that .NET does not offer: the kind of a path
/// (a named pipe and a device look like empty files to <see cref="FileInfo"/>) and flushing a folder, which
/// makes a rename inside it durable. Both are best effort where the C library lacks the call: the kind is
/// then unknown and the folder is left to the file system.
/// </summary>
internal static class UnixFiles
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const int OpenReadOnly = 0;
    private const int OpenCloseOnExecLinux = 0x80000;
    private const int InvalidArgument = 22;

    private static bool statxMissing;
    private static bool fsyncMissing;

    /// <summary>The kind of what <paramref name="path"/> names, following links; null when it cannot be told (not Linux, or no such path).</summary>
    public static UnixFileKind? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux() || statxMissing)
        {
            return null;
        }

        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0 || (BitConverter.ToUInt32(buffer, 0) & StatxType) == 0)
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            statxMissing = true;
            return null;
        }

        return (BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000) switch
        {
            0x8000 => UnixFileKind.Regular,
            0x4000 => UnixFileKind.Folder,
            0x1000 => UnixFileKind.NamedPipe,
            0x2000 => UnixFileKind.CharacterDevice,
            0x6000 => UnixFileKind.BlockDevice,
            0xC000 => UnixFileKind.Socket,
            0xA000 => UnixFileKind.Link,
            _ => UnixFileKind.Other,
        };
    }

    public static string Describe(UnixFileKind kind) => kind switch
    {
        UnixFileKind.Regular => "a file",
        UnixFileKind.Folder => "a folder",
        UnixFileKind.NamedPipe => "a named pipe",
        UnixFileKind.CharacterDevice => "a character device",
        UnixFileKind.BlockDevice => "a block device",
        UnixFileKind.Socket => "a socket",
        UnixFileKind.Link => "a link",
        _ => "a special file",
    };

    /// <summary>Flushes the folder's entries to disk, so a file renamed into it is still there after a power cut.</summary>
    /// <exception cref="IOException">The file system reported that the folder could not be flushed.</exception>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || fsyncMissing)
        {
            return;
        }

        int descriptor;
        try
        {
            descriptor = Open(folder, OperatingSystem.IsLinux() ? OpenReadOnly | OpenCloseOnExecLinux : OpenReadOnly);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            fsyncMissing = true;
            return;
        }

        if (descriptor < 0)
        {
            throw new IOException($"the folder '{folder}' could not be opened to flush it: {Marshal.GetLastPInvokeErrorMessage()}");
        }

        try
        {
            // A file system that cannot flush a folder says so with EINVAL; there is nothing more to do there.
            if (Fsync(descriptor) != 0 && Marshal.GetLastPInvokeError() is var error && error != InvalidArgument)
            {
                throw new IOException($"the folder '{folder}' could not be flushed to disk: {Marshal.GetPInvokeErrorMessage(error)}");
            }
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
