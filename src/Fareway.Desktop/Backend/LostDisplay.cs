using System.Runtime.InteropServices;
using System.Text;

namespace Fareway.Desktop.Backend;

/// <summary>
/// The X server going away under an open window (it was stopped, or the session ended). Xlib's own answer is
/// to print a few lines and call exit() from inside whatever X call noticed, on the render thread, with the
/// GL driver's threads and the runtime still running; the teardown that follows often dies in a segfault.
/// Instead the game says so in one line and leaves at once: nothing is left to draw on, and the save is
/// already on disk, as it is written at the end of every frame that changed it.
/// </summary>
internal static unsafe partial class LostDisplay
{
    /// <summary>What the game exits with when the display goes away, as when there was none to start with.</summary>
    public const int ExitCode = 3;

    private static readonly byte[] Line = Encoding.UTF8.GetBytes(
        "fareway: the X11 display went away while the window was open; the game stops here.\n");

    private static bool installed;

    /// <summary>Installs the handler, once, before the window opens: the display can go away while it does, too.</summary>
    public static void ExitWithOneLine()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        _ = XSetIOErrorHandler(&OnConnectionLost);
        installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        // Straight to the file descriptor and out without running exit handlers: the managed console and the
        // libraries' atexit hooks may be what is mid-call on another thread.
        fixed (byte* text = Line)
        {
            _ = write(2, text, (nuint)Line.Length);
        }

        _exit(ExitCode);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport("libc.so.6")]
    private static partial nint write(int descriptor, byte* buffer, nuint count);

    [LibraryImport("libc.so.6")]
    private static partial void _exit(int status);
}
