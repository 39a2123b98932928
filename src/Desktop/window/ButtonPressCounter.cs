using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Counts the primary pointer button's presses as the X server sees them, on a connection of its own. The window
/// library keeps only each button's state after its events are read, so a press released again before that read (a
/// quick click, a touchpad tap) leaves no trace there; the server's raw device events still tell that it happened.
/// Raw events go to every client that asks for them and take nothing from the window's own events. Where the input
/// extension is missing, nothing is counted and such clicks stay unseen, as before.
/// </summary>
internal sealed unsafe class ButtonPressCounter : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    private readonly IntPtr _xlib;
    private readonly IntPtr _xi;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _closeDisplay;

    private ButtonPressCounter(IntPtr xlib, IntPtr xi, IntPtr display, int opcode)
    {
        _xlib = xlib;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(xlib, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(xlib, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(xlib, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(xlib, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
    }

    /// <summary>Presses counted so far.</summary>
    public long Presses { get; private set; }

    /// <summary>A counter on the X display of this process, or null where there is none or it lacks raw input events.</summary>
    public static ButtonPressCounter? Open()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(name)
            || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr xlib))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi))
        {
            NativeLibrary.Free(xlib);
            return null;
        }

        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(xlib, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
        var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(xlib, "XQueryExtension");
        var rootWindow = (delegate* unmanaged[Cdecl]<IntPtr, ulong>)NativeLibrary.GetExport(xlib, "XDefaultRootWindow");
        var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(xlib, "XFlush");
        var queryVersion = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged[Cdecl]<IntPtr, ulong, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        IntPtr display;
        byte[] displayName = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* text = displayName)
        {
            display = open(text);
        }

        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(xi);
            NativeLibrary.Free(xlib);
            return null;
        }

        int opcode, firstEvent, firstError;
        // 2.2 asks for raw events also while another client (the window, once pressed) holds the pointer grabbed.
        int major = 2, minor = 2;
        byte[] extension = "XInputExtension\0"u8.ToArray();
        bool usable;
        fixed (byte* text = extension)
        {
            usable = queryExtension(display, text, &opcode, &firstEvent, &firstError) != 0
                && queryVersion(display, &major, &minor) == 0
                && (major > 2 || (major == 2 && minor >= 1));
        }

        if (usable)
        {
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
            usable = selectEvents(display, rootWindow(display), &mask, 1) == 0;
            flush(display);
        }

        if (!usable)
        {
            close(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(xlib);
            return null;
        }

        return new ButtonPressCounter(xlib, xi, display, opcode);
    }

    /// <summary>
    /// Takes in the presses the server has sent so far. Called just before the window library reads its own events:
    /// whatever reached this connection was sent to the window's too, so that read sees at least these presses.
    /// </summary>
    public void Drain()
    {
        byte* ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            // XGenericEventCookie on LP64: type, serial, send_event, display, extension (32), evtype (36), cookie, data.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode || _getEventData(_display, ev) == 0)
            {
                continue;
            }

            try
            {
                // XIRawEvent: the cookie's header, then time (40), deviceid (48), sourceid (52), detail (56).
                byte* raw = *(byte**)(ev + 48);
                if (*(int*)(ev + 36) == RawButtonPress && *(int*)(raw + 56) == PrimaryButton)
                {
                    Presses++;
                }
            }
            finally
            {
                _freeEventData(_display, ev);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_xlib);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }
}
