using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Takes the window library's own log lines. Its start-up chatter is dropped (only warnings and errors come
/// through); while the window opens they are held back, so a failure can be told in one line, and afterwards they
/// go to the engine log as warnings.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int BufferSize = 1024;

    private static readonly object s_Lock = new();
    private static bool s_Installed;
    private static List<string>? s_Held;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> s_Format;

    /// <summary>Routes the library's lines here (once per process).</summary>
    public static void Install()
    {
        lock (s_Lock)
        {
            if (s_Installed)
            {
                return;
            }

            s_Installed = true;
            s_Format = FindFormatter();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnLine);
        }
    }

    /// <summary>Holds lines back from now on, until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (s_Lock)
        {
            s_Held = new List<string>();
        }
    }

    /// <summary>Stops holding lines back and returns the ones held.</summary>
    public static IReadOnlyList<string> Release()
    {
        lock (s_Lock)
        {
            List<string> held = s_Held ?? new List<string>();
            s_Held = null;
            return held;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        // An exception must not cross back into native code; there is nowhere else to report one from here.
        try
        {
            string text = Format(format, args);
            lock (s_Lock)
            {
                if (s_Held is not null)
                {
                    s_Held.Add(text);
                    return;
                }
            }

            EngineLog.Warning("window: " + text);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("tolvane: a window library log line could not be written: " + e.Message);
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (s_Format == null)
        {
            return new string(format);
        }

        byte* buffer = stackalloc byte[BufferSize];
        int written = s_Format(buffer, BufferSize, format, args);
        if (written < 0)
        {
            return new string(format);
        }

        return Encoding.UTF8.GetString(buffer, Math.Min(written, BufferSize - 1));
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        // The lines arrive as a C format and its argument list; the C library's formatter expands them.
        string[] libraries = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (string name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "vsnprintf", out IntPtr export))
            {
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)export;
            }
        }

        return null;
    }
}
