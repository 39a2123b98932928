/*
 * Rehearses the window's OpenGL start-up on a separate X connection and turns each failure into a
 * short text. WhyNot looks up the native functions, opens the display, picks a framebuffer
 * configuration, creates a context and makes it current, then has AtLeast33 judge the version the
 * driver reports. Meanwhile OnXError stands in as the X error handler and passes errors back
 * through the static s_XError flag. Nested finally blocks undo the steps in reverse, whichever
 * check ends the probe.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Tells, before the window library tries, whether the X display's OpenGL driver can make the context the window
/// draws with (OpenGL 3.3, core profile). Without a working driver the library's start-up does not fail cleanly: the
/// process would crash. The context is made on a connection of its own, current without a drawable, and dropped.
/// </summary>
internal static unsafe class OpenGLProbe
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRgbaType = 0x8014;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int ContextCoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02;
    private const int GlRenderer = 0x1F01;

    /// <summary>
    /// Static because the native callback is handed no state of ours; volatile so that WhyNot reads
    /// what the callback wrote during a native call.
    /// </summary>
    private static volatile bool s_XError;

    /// <summary>Null when the context can be made (or nothing could be checked), else why not, in a few words.</summary>
    public static string? WhyNot(IntPtr x11, IntPtr gl, string display)
    {
        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        // A missing GLX function becomes an answer here, whereas GetExport above throws when an
        // X11 function is missing.
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr queryExtensionAddress)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out IntPtr chooseAddress)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out IntPtr procAddress)
            || !NativeLibrary.TryGetExport(gl, "glXMakeContextCurrent", out IntPtr makeCurrentAddress)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out IntPtr destroyAddress)
            || !NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr getStringAddress))
        {
            return "the OpenGL library has no GLX functions";
        }

        var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryExtensionAddress;
        var choose = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)chooseAddress;
        var getProc = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)procAddress;
        var makeCurrent = (delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong, IntPtr, int>)makeCurrentAddress;
        var destroy = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyAddress;
        var getString = (delegate* unmanaged[Cdecl]<int, byte*>)getStringAddress;

        IntPtr connection;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(display + "\0"))
        {
            connection = open(name);
        }

        if (connection == IntPtr.Zero)
        {
            return $"the X display '{display}' cannot be opened";
        }

        // A refused context is reported as an X error, which by default ends the process; the probe takes them itself.
        s_XError = false;
        // The handler belongs to the whole process, not to this connection, so the previous one is
        // kept for the finally block to put back.
        IntPtr previous = setErrorHandler(&OnXError);
        try
        {
            int errorBase, eventBase;
            if (queryExtension(connection, &errorBase, &eventBase) == 0)
            {
                return $"the X display '{display}' has no OpenGL (GLX) support";
            }

            // Name and value pairs ended by a zero: RGBA rendering, drawable to a window, double
            // buffered.
            int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            int count = 0;
            IntPtr* configs = choose(connection, defaultScreen(connection), wanted, &count);
            if (configs == null || count == 0)
            {
                return "the OpenGL driver offers no visual a window can draw to";
            }

            // The handle is copied out before the array that holds it is freed; only the first
            // match is tried.
            IntPtr config = configs[0];
            free(configs);
            IntPtr createAddress;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            {
                createAddress = getProc(name);
            }

            if (createAddress == IntPtr.Zero)
            {
                return "the OpenGL driver cannot make OpenGL 3.3 contexts";
            }

            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAddress;
            int* attributes = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0 };
            IntPtr context = create(connection, config, IntPtr.Zero, 1, attributes);
            // Xlib sends requests in batches and errors come back later. Waiting for the server
            // here ensures that a refusal has reached OnXError before the flag is tested; without
            // it, a failed creation could pass for a good one.
            sync(connection, 0);
            if (context == IntPtr.Zero || s_XError)
            {
                return "the OpenGL driver cannot make an OpenGL 3.3 context";
            }

            try
            {
                if (makeCurrent(connection, 0, 0, context) == 0)
                {
                    return "the OpenGL driver cannot use an OpenGL 3.3 context";
                }

                // glGetString answers only while a context is current, so both texts are copied
                // into managed strings before the context is let go. A null version counts as too
                // old.
                string? version = Marshal.PtrToStringUTF8((IntPtr)getString(GlVersion));
                string? renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer));
                makeCurrent(connection, 0, 0, IntPtr.Zero);
                return AtLeast33(version) ? null : $"the OpenGL driver ({renderer ?? "unknown"}) gives OpenGL {version ?? "of no version"}, not 3.3";
            }
            finally
            {
                // Syncing again brings any error from the destruction in while OnXError is still
                // installed, not after the default handler is back.
                destroy(connection, context);
                sync(connection, 0);
            }
        }
        finally
        {
            setErrorHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous);
            close(connection);
        }
    }

    /// <summary>Whether an OpenGL version text ("4.5 (Core Profile) Mesa 22.3.6") names 3.3 or later.</summary>
    internal static bool AtLeast33(string? version)
    {
        if (version is null)
        {
            return false;
        }

        // "4.5 (Core Profile) Mesa 22.3.6" is cut to "4.5", then to 4 and 5, and passes; "3.1"
        // fails on its minor number. Further parts, as in "4.6.0", are ignored, and text that does
        // not start with plain digits gives false.
        string[] parts = version.Split(' ')[0].Split('.');
        return parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int major)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int minor)
            && (major > 3 || (major == 3 && minor >= 3));
    }

    /// <summary>
    /// Called by Xlib through a C function pointer. Returning at all is what keeps the process
    /// alive, as the default handler would exit; the details of the error are not read.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        s_XError = true;
        return 0;
    }
}
