using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Tells, before the window library tries, whether a window can be opened here. The library's X11 start-up does not
/// survive a missing display or a broken OpenGL driver (the process would crash), so on Linux the display is opened
/// and an OpenGL context made on it once first.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be opened, else the reason it cannot, in a few words.</summary>
    public static string? WhyNot() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? WhyNotX11(Environment.GetEnvironmentVariable("DISPLAY"))
        : null;

    /// <summary>The check for an X display name (null or empty: none set).</summary>
    internal static string? WhyNotX11(string? display)
    {
        if (string.IsNullOrEmpty(display))
        {
            return "no X display: DISPLAY is not set";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return "the X11 client library (libx11-6) is not installed";
        }

        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
            {
                return "no OpenGL library (libgl1) is installed";
            }

            try
            {
                if (OpenGLProbe.WhyNot(x11, gl, display) is { } noOpenGL)
                {
                    return noOpenGL;
                }
            }
            finally
            {
                NativeLibrary.Free(gl);
            }

            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr connection;
            fixed (byte* text = name)
            {
                connection = open(text);
            }

            if (connection == IntPtr.Zero)
            {
                return $"the X display '{display}' cannot be opened";
            }

            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
