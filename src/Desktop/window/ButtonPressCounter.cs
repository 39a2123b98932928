namespace Desktop;

/// <summary>
/// Counts the primary pointer button's presses as the X server sees them, on the program's own connection. The
/// window library keeps only each button's state after its events are read, so a press released again before that
/// read (a quick click, a touchpad tap) leaves no trace there; the server's raw device events still tell that it
/// happened. Raw events go to every client that asks for them and take nothing from the window's own events. Where
/// the input extension is missing, nothing is counted and such clicks stay unseen, as before.
/// </summary>
internal sealed unsafe class ButtonPressCounter
{
    private const int PrimaryButton = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;

    private ButtonPressCounter(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Presses counted so far.</summary>
    public long Presses { get; private set; }

    /// <summary>
    /// A counter over the connection, or null where the server lacks raw input events. The connection must outlive
    /// the counter; presses are counted from this call on.
    /// </summary>
    public static ButtonPressCounter? Start(DisplayConnection connection)
    {
        IntPtr display = connection.Handle;
        int opcode, firstEvent, firstError;
        // 2.2 asks for raw events also while another client (the window, once pressed) holds the pointer grabbed.
        int major = 2, minor = 2;
        bool usable;
        try
        {
            fixed (byte* name = "XInputExtension\0"u8)
            {
                usable = X11.XQueryExtension(display, name, &opcode, &firstEvent, &firstError) != 0
                    && X11.XIQueryVersion(display, &major, &minor) == 0
                    && (major > 2 || (major == 2 && minor >= 1));
            }
        }
        catch (DllNotFoundException)
        {
            // The input extension's client library (libxi6) is not installed.
            return null;
        }

        if (!usable)
        {
            return null;
        }

        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[X11.RawButtonPress / 8] |= 1 << (X11.RawButtonPress % 8);
        var mask = new X11.XIEventMask { DeviceId = X11.AllMasterDevices, Length = 4, Bits = bits };
        usable = X11.XISelectEvents(display, X11.XDefaultRootWindow(display), &mask, 1) == 0;
        _ = X11.XFlush(display);
        return usable ? new ButtonPressCounter(display, opcode) : null;
    }

    /// <summary>
    /// Takes in the presses the server has sent so far. Called just before the window library reads its own events:
    /// whatever reached this connection was sent to the window's too, so that read sees at least these presses.
    /// </summary>
    public void Drain()
    {
        byte* ev = stackalloc byte[X11.EventSize];
        while (X11.XPending(_display) > 0)
        {
            _ = X11.XNextEvent(_display, ev);
            // XGenericEventCookie on LP64: type, serial, send_event, display, extension (32), evtype (36), cookie, data.
            if (*(int*)ev != X11.GenericEvent || *(int*)(ev + 32) != _opcode || X11.XGetEventData(_display, ev) == 0)
            {
                continue;
            }

            try
            {
                // XIRawEvent: the cookie's header, then time (40), deviceid (48), sourceid (52), detail (56).
                byte* raw = *(byte**)(ev + 48);
                if (*(int*)(ev + 36) == X11.RawButtonPress && *(int*)(raw + 56) == PrimaryButton)
                {
                    Presses++;
                }
            }
            finally
            {
                X11.XFreeEventData(_display, ev);
            }
        }
    }
}
