namespace HazardRide.Desktop.Input;

using System.Runtime.InteropServices;
using static HazardRide.Desktop.Xlib;

/// <summary>
/// Counts left-button presses as the X server reports them, so a click pressed and released
/// between two frames (a touchpad tap, a quick click) is not lost: the window library keeps only
/// whether the button is down when a frame looks. It listens on a connection of its own to the
/// server's raw button events, which every client may receive beside the window's own. Where
/// there is no X server or no input extension it counts nothing and the game reads the window
/// library alone.
/// </summary>
internal sealed class X11ClickCounter : IDisposable
{
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIAllMasterDevices = 1, LeftButton = 1;

    private nint display;
    private readonly int opcode;

    private X11ClickCounter(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A counter on the X display the window is on, or null where there is none to listen to.</summary>
    public static X11ClickCounter? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || !SelectRawPresses(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11ClickCounter(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe bool SelectRawPresses(nint display)
    {
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    /// <summary>The left-button presses reported since the last call, anywhere on the display.</summary>
    public unsafe int TakePresses()
    {
        if (display == 0) return 0;
        int presses = 0;
        XEvent e;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &e);
            if (e.Cookie.Type != GenericEvent || e.Cookie.Extension != opcode || !XGetEventData(display, &e.Cookie)) continue;
            if (e.Cookie.EvType == XIRawButtonPress && ((XIRawEvent*)e.Cookie.Data)->Detail == LeftButton) presses++;
            XFreeEventData(display, &e.Cookie);
        }
        return presses;
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public void* Data;
    }

    // Xlib's event union: 24 longs, of which a generic event uses the cookie's fields.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEvent
    {
        [FieldOffset(0)] public XGenericEventCookie Cookie;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
