using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The calls this program makes to the X11 client library and its input extension itself (the window library talks
/// to X on its own). The runtime loads each library once, at the first call, and never unloads it, so these calls and
/// the window library's share one copy of the library for the life of the process.
/// </summary>
internal static unsafe partial class X11
{
    public const string Library = "libX11.so.6";
    public const string InputLibrary = "libXi.so.6";

    /// <summary>The event type of extension events that carry their data in a cookie.</summary>
    public const int GenericEvent = 35;

    /// <summary>The input extension's raw button press event.</summary>
    public const int RawButtonPress = 15;

    /// <summary>The input extension's pseudo device that stands for every master device.</summary>
    public const int AllMasterDevices = 1;

    /// <summary>Room for any X event (XEvent is a union of 24 longs).</summary>
    public const int EventSize = 192;

    [LibraryImport(Library)]
    public static partial IntPtr XOpenDisplay(byte* name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    public static partial int XFlush(IntPtr display);

    [LibraryImport(Library)]
    public static partial int XPending(IntPtr display);

    [LibraryImport(Library)]
    public static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport(Library)]
    public static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(Library)]
    public static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(Library)]
    public static partial int XQueryExtension(IntPtr display, byte* name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(Library)]
    public static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(InputLibrary)]
    public static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport(InputLibrary)]
    public static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);

    /// <summary>XIEventMask: which events of one device a client selects.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }
}
