using System.Runtime.InteropServices;

namespace Fareway.Desktop.Backend;

/// <summary>
/// The one OpenGL call raylib does not wrap: <c>glFlush</c>, which hands the commands queued so far to the
/// driver. A software driver with raster threads starts drawing them while the frame's later calls are still
/// being prepared. Where no OpenGL library can be found the flush does nothing.
/// </summary>
internal static unsafe class GlPipeline
{
    private static readonly delegate* unmanaged<void> FlushCall = Resolve();

    public static void Flush()
    {
        if (FlushCall is not null)
        {
            FlushCall();
        }
    }

    private static delegate* unmanaged<void> Resolve()
    {
        // The same libraries the window's GL context came from: GLVND's libGL on Linux, opengl32 on Windows.
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                return (delegate* unmanaged<void>)address;
            }
        }

        return null;
    }
}
