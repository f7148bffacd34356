/*
 * Declares the libX11 calls with which X11ClickCounter opens its own display connection, finds the
 * input extension and drains events.
 */
namespace HazardRide.Desktop;

using System.Runtime.InteropServices;

/// <summary>The few calls of the X client library the program makes itself, beside the window library's own connection.</summary>
internal static unsafe class Xlib
{
    private const string Library = "libX11.so.6";

    /// <summary>
    /// A zero name picks the display in DISPLAY; a zero result means no connection.
    /// </summary>
    [DllImport(Library)] public static extern nint XOpenDisplay(nint name);
    [DllImport(Library)] public static extern int XCloseDisplay(nint display);
    [DllImport(Library)] public static extern nint XDefaultRootWindow(nint display);
    [DllImport(Library)] public static extern int XFlush(nint display);
    [DllImport(Library)] public static extern int XPending(nint display);
    /// <summary>
    /// Blocks while the queue is empty, so check XPending first; e needs room for a whole XEvent.
    /// </summary>
    [DllImport(Library)] public static extern int XNextEvent(nint display, void* e);
    [DllImport(Library)] public static extern bool XGetEventData(nint display, void* cookie);
    /// <summary>
    /// Releases what a successful XGetEventData allocated; call it once after each.
    /// </summary>
    [DllImport(Library)] public static extern void XFreeEventData(nint display, void* cookie);
    [DllImport(Library)] public static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
}
