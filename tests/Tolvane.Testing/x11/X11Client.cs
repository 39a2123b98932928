using System.Runtime.InteropServices;

namespace Tolvane.Testing;

/// <summary>
/// A second client of the X server that acts as the user would: it moves the pointer, presses buttons and keys
/// through the XTEST extension (events the server delivers to the window like a real device's), resizes and focuses
/// the window, and asks it to close the way a window manager does for its close button.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "Xlib takes char* strings, which the runtime passes as UTF-8 on Linux; the rule's wide-character fix would be wrong.")]
public sealed unsafe class X11Client : IDisposable
{
    public const uint EscapeKeysym = 0xFF1B;
    public const uint ButtonLeft = 1;
    public const uint WheelUp = 4;
    public const uint WheelDown = 5;

    private const int ClientMessage = 33;
    private const int RevertToParent = 2;

    private readonly IntPtr _display;

    private X11Client(IntPtr display)
    {
        _display = display;
    }

    /// <summary>Connects to a display; throws when it cannot or when the server lacks XTEST.</summary>
    public static X11Client Open(string display)
    {
        IntPtr connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open X display {display}.");
        }

        int eventBase, errorBase, major, minor;
        if (XTestQueryExtension(connection, &eventBase, &errorBase, &major, &minor) == 0)
        {
            _ = XCloseDisplay(connection);
            throw new InvalidOperationException($"The X server on {display} has no XTEST extension.");
        }

        return new X11Client(connection);
    }

    /// <summary>The top-level window with this title, or 0.</summary>
    public ulong FindWindow(string title)
    {
        ulong root = XDefaultRootWindow(_display);
        ulong rootReturn, parent;
        ulong* children;
        uint count;
        if (XQueryTree(_display, root, &rootReturn, &parent, &children, &count) == 0)
        {
            return 0;
        }

        try
        {
            for (uint i = 0; i < count; i++)
            {
                byte* name;
                if (XFetchName(_display, children[i], &name) != 0 && name != null)
                {
                    string text = Marshal.PtrToStringUTF8((IntPtr)name) ?? string.Empty;
                    _ = XFree(name);
                    if (text == title)
                    {
                        return children[i];
                    }
                }
            }

            return 0;
        }
        finally
        {
            if (children != null)
            {
                _ = XFree(children);
            }
        }
    }

    /// <summary>A point of the window in root (screen) coordinates.</summary>
    public (int X, int Y) ToScreen(ulong window, float x, float y)
    {
        int rx, ry;
        ulong child;
        _ = XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), (int)MathF.Round(x), (int)MathF.Round(y), &rx, &ry, &child);
        return (rx, ry);
    }

    /// <summary>Moves the pointer to a point of the window.</summary>
    public void MovePointer(ulong window, float x, float y)
    {
        (int rx, int ry) = ToScreen(window, x, y);
        _ = XTestFakeMotionEvent(_display, -1, rx, ry, 0);
        _ = XFlush(_display);
    }

    /// <summary>Presses or releases a pointer button (4 and 5 are the wheel).</summary>
    public void Button(uint button, bool press)
    {
        _ = XTestFakeButtonEvent(_display, button, press ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>Presses and releases a pointer button in one request to the server, as a quick tap does.</summary>
    public void Tap(uint button)
    {
        _ = XTestFakeButtonEvent(_display, button, 1, 0);
        _ = XTestFakeButtonEvent(_display, button, 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>Presses or releases the key of a keysym.</summary>
    public void Key(uint keysym, bool press)
    {
        byte code = XKeysymToKeycode(_display, keysym);
        if (code == 0)
        {
            throw new InvalidOperationException($"The X server's keymap has no key for keysym 0x{keysym:X}.");
        }

        _ = XTestFakeKeyEvent(_display, code, press ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>The window's size in pixels as the server has it.</summary>
    public (int Width, int Height) Size(ulong window)
    {
        ulong root;
        int x, y;
        uint width, height, border, depth;
        _ = XGetGeometry(_display, window, &root, &x, &y, &width, &height, &border, &depth);
        return ((int)width, (int)height);
    }

    /// <summary>The colour the server shows at a pixel of the window (a 24-bit screen).</summary>
    public (byte R, byte G, byte B) PixelAt(ulong window, int x, int y)
    {
        const int ZPixmap = 2;
        byte* image = XGetImage(_display, window, x, y, 1, 1, ulong.MaxValue, ZPixmap);
        if (image == null)
        {
            throw new InvalidOperationException($"The server gave no image of ({x}, {y}) of the window.");
        }

        try
        {
            // XImage on LP64: width, height, xoffset, format, data (16), ...; a 24-bit screen keeps 32-bit BGRX pixels.
            byte* data = *(byte**)(image + 16);
            return (data[2], data[1], data[0]);
        }
        finally
        {
            _ = XFree(*(byte**)(image + 16));
            _ = XFree(image);
        }
    }

    /// <summary>Resizes the window.</summary>
    public void Resize(ulong window, int width, int height)
    {
        _ = XResizeWindow(_display, window, (uint)width, (uint)height);
        _ = XFlush(_display);
    }

    /// <summary>Gives the keyboard focus to a window (0: to nobody).</summary>
    public void Focus(ulong window)
    {
        _ = XSetInputFocus(_display, window, RevertToParent, 0);
        _ = XFlush(_display);
    }

    /// <summary>Sends the window the close request a window manager sends when its close button is clicked.</summary>
    public void RequestClose(ulong window)
    {
        ulong protocols = XInternAtom(_display, "WM_PROTOCOLS", 0);
        ulong delete = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        // XClientMessageEvent on LP64: type, serial, send_event, display, window, message_type, format, data.l[5].
        byte* ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = ClientMessage;
        *(int*)(ev + 16) = 1;
        *(IntPtr*)(ev + 24) = _display;
        *(ulong*)(ev + 32) = window;
        *(ulong*)(ev + 40) = protocols;
        *(int*)(ev + 48) = 32;
        *(long*)(ev + 56) = (long)delete;
        _ = XSendEvent(_display, window, 0, 0, ev);
        _ = XFlush(_display);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, ulong* root, ulong* parent, ulong** children, uint* count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, ulong window, byte** name);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern int XTranslateCoordinates(IntPtr display, ulong src, ulong dest, int x, int y, int* destX, int* destY, ulong* child);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte* ev);
    [DllImport(X11)] private static extern int XResizeWindow(IntPtr display, ulong window, uint width, uint height);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetGeometry(IntPtr display, ulong drawable, ulong* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);
    [DllImport(X11)] private static extern byte* XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(Xtst)] private static extern int XTestQueryExtension(IntPtr display, int* eventBase, int* errorBase, int* major, int* minor);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int press, ulong delay);
}
