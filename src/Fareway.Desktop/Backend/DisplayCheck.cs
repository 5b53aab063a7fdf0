using System.Runtime.InteropServices;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Whether an X11 display answers. Opening a raylib window without one crashes the process, so the host
/// asks first and explains instead.
/// The connection that asked stays open until the window is open (<see cref="Release"/>): an X server with
/// no client left resets, and while it resets it refuses new connections now and then, so closing the
/// question's connection on a bare virtual server could make the window's own connection fail a moment
/// later, and raylib crash on it.
/// </summary>
internal static partial class DisplayCheck
{
    private static IntPtr held;

    /// <summary>Whether the display DISPLAY names (or <paramref name="name"/>) answers; the connection stays open.</summary>
    public static bool IsAvailable(out string problem, string? name = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            problem = "";
            return true;
        }

        var display = name ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "no display: DISPLAY is not set. The window needs an X11 display; run with --headless, or under xvfb-run.";
            return false;
        }

        if (held != IntPtr.Zero)
        {
            problem = "";
            return true;
        }

        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                problem = $"the X11 display '{display}' does not answer. Start it, or run with --headless, or under xvfb-run.";
                return false;
            }

            held = handle;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 client library (libX11.so.6) is missing: {ex.Message}";
            return false;
        }

        problem = "";
        return true;
    }

    /// <summary>Closes the connection the check kept, once the window has its own (or could not get one).</summary>
    public static void Release()
    {
        if (held != IntPtr.Zero)
        {
            _ = XCloseDisplay(held);
            held = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
