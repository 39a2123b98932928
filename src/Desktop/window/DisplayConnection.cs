using System.Runtime.InteropServices;
using System.Text;

namespace Desktop;

/// <summary>
/// This program's own connection to the X display, opened before the window library starts and held until the
/// window closes. Opening it is the check that a display is there. Holding it is what keeps the window library's own
/// connection safe: an X server that is left without clients resets, and drops the connections that arrive while it
/// does, so a check that connected and hung up just before the library connects makes the library's start fail now
/// and then (on a private X server, whose only client the app is). The input counter reads its events here too.
/// </summary>
internal sealed unsafe class DisplayConnection : IDisposable
{
    private IntPtr _display;

    private DisplayConnection(IntPtr display)
    {
        _display = display;
    }

    /// <summary>The Xlib display (Display*).</summary>
    public IntPtr Handle => _display != IntPtr.Zero ? _display : throw new ObjectDisposedException(nameof(DisplayConnection));

    /// <summary>
    /// Connects to the display of this process. Null when connected (<paramref name="connection"/> is null where the
    /// window does not use X at all), else why no window can be opened here, in a few words.
    /// </summary>
    public static string? TryOpen(out DisplayConnection? connection)
    {
        connection = null;
        return OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? TryOpen(Environment.GetEnvironmentVariable("DISPLAY"), out connection)
            : null;
    }

    /// <summary>As <see cref="TryOpen(out DisplayConnection?)"/>, for an X display name (null or empty: none set).</summary>
    internal static string? TryOpen(string? display, out DisplayConnection? connection)
    {
        connection = null;
        if (string.IsNullOrEmpty(display))
        {
            return "no X display: DISPLAY is not set";
        }

        // The window library loads the OpenGL library by name later; where it is missing, its own words would only
        // say that something failed to load.
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            return "no OpenGL library (libgl1) is installed";
        }

        IntPtr handle;
        try
        {
            fixed (byte* name = Encoding.UTF8.GetBytes(display + "\0"))
            {
                handle = X11.XOpenDisplay(name);
            }
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libx11-6) is not installed";
        }

        if (handle == IntPtr.Zero)
        {
            return $"the X display '{display}' cannot be opened";
        }

        connection = new DisplayConnection(handle);
        return null;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = X11.XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
