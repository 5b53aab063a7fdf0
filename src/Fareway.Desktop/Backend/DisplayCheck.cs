using System.Runtime.InteropServices;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Whether an X11 display answers. Opening a raylib window without one crashes the process, so the host
/// asks first and explains instead.
/// </summary>
internal static partial class DisplayCheck
{
    public static bool IsAvailable(out string problem)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            problem = "";
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "no display: DISPLAY is not set. The window needs an X11 display; run with --headless, or under xvfb-run.";
            return false;
        }

        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                problem = $"the X11 display '{display}' does not answer. Start it, or run with --headless, or under xvfb-run.";
                return false;
            }

            _ = XCloseDisplay(handle);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 client library (libX11.so.6) is missing: {ex.Message}";
            return false;
        }

        problem = "";
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
