using Fareway.Launch;

namespace Fareway.Desktop.Backend;

/// <summary>The window host. Until the window backend is built, it explains how to run without one.</summary>
internal static class DesktopHost
{
    public static int Run(LaunchSettings settings, WindowSettings window)
    {
        Console.Error.WriteLine("fareway: the window is not available in this build yet; run with --headless.");
        return 2;
    }
}
