using System.Runtime.InteropServices;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Every mouse button press and release the X server sends, read on a connection of our own through the X input
/// extension's raw events. The window library keeps only the state at each poll, so a press and release that
/// both arrive between two frames cancel out there; here they arrive one by one into
/// <see cref="ButtonTransitions"/>. Raw events come from every master pointer wherever it is on the screen,
/// which is why a press counts only while the caller says the window takes it.
/// Nothing here blocks: a frame reads what has arrived and goes on.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    /// <summary>More than a person can click in a frame; guards the loop against a flood.</summary>
    public const int MaxEventsPerFrame = 1024;

    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    // An XEvent is a union of 24 longs; the generic-event cookie and the raw event are read at their x86-64 offsets.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] eventBuffer = new byte[EventSize];

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public ButtonTransitions Buttons { get; } = new();

    /// <summary>
    /// Opens the reader on <paramref name="displayName"/> (<c>DISPLAY</c> when null), or says in <paramref name="problem"/> why quick clicks will follow the
    /// window's state alone: not X11 (Wayland without it, another system), no X input extension 2.2, no libXi.
    /// </summary>
    public static X11ButtonEvents? TryOpen(out string? problem, string? displayName = null)
    {
        problem = null;
        displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName))
        {
            problem = "no X11 display";
            return null;
        }

        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                problem = "the X11 display refused a second connection";
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                problem = "the X server has no X input extension 2.2";
                return null;
            }

            Span<byte> mask = stackalloc byte[4];
            mask.Clear();
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            fixed (byte* bits = mask)
            {
                var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = bits };
                _ = XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            }

            _ = XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "libX11 or libXi is missing (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Reads every event that has arrived since the last frame into <see cref="Buttons"/>.</summary>
    public void Poll(bool windowTakesPresses)
    {
        Buttons.BeginFrame();
        fixed (byte* xevent = eventBuffer)
        {
            for (var i = 0; i < MaxEventsPerFrame && XPending(display) > 0; i++)
            {
                _ = XNextEvent(display, xevent);
                if (*(int*)xevent != GenericEvent || *(int*)(xevent + CookieExtension) != opcode || XGetEventData(display, xevent) == 0)
                {
                    continue;
                }

                var type = *(int*)(xevent + CookieEvType);
                var data = *(byte**)(xevent + CookieData);
                if (data is not null)
                {
                    var button = GameButton(*(int*)(data + RawDetail));
                    if (type == RawButtonPress)
                    {
                        Buttons.Press(button, windowTakesPresses);
                    }
                    else if (type == RawButtonRelease)
                    {
                        Buttons.Release(button);
                    }
                }

                XFreeEventData(display, xevent);
            }
        }
    }

    /// <summary>Waits for one round trip to the server, so every event it made before now is ready to read (for tests).</summary>
    public void WaitForServer() => _ = XSync(display, 0);

    public void Dispose() => XCloseDisplay(display);

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right (4 and up are the wheel); -1 for any other.</summary>
    private static int GameButton(int detail) => detail switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
