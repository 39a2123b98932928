using System.Globalization;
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

    private const string GlfwErrorStart = "GLFW: Error: ";

    // What the library writes when its start has failed. It does not stop there: it goes on into calls on the window
    // it did not make, or through OpenGL functions it never loaded, and the process crashes.
    private static readonly string[] s_FailedStart =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLFW: Failed to get primary monitor",
        "GLAD: Cannot load OpenGL extensions",
    ];

    // The errors of the library's platform layer that only a call failing with them raises: its start on the display,
    // the window or the window's OpenGL context (API, version or pixel format unavailable, platform error, no
    // platform). Its other errors (a feature the platform lacks) leave the start going.
    private static readonly int[] s_FailingErrors = [0x10006, 0x10007, 0x10008, 0x10009, 0x1000E];

    private static readonly object s_Lock = new();
    private static bool s_Installed;
    private static List<string>? s_Held;
    private static Action<IReadOnlyList<string>>? s_OnFailedStart;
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

    /// <summary>
    /// Holds lines back from now on, until <see cref="Release"/>. A line that tells the library's start has failed
    /// (or a fatal one, after which the library ends the process itself) is handed to
    /// <paramref name="onFailedStart"/> with the lines held so far, itself the last; it must not return, since the
    /// library would go on into a crash.
    /// </summary>
    public static void Hold(Action<IReadOnlyList<string>> onFailedStart)
    {
        lock (s_Lock)
        {
            s_Held = new List<string>();
            s_OnFailedStart = onFailedStart;
        }
    }

    /// <summary>Stops holding lines back and returns the ones held.</summary>
    public static IReadOnlyList<string> Release()
    {
        lock (s_Lock)
        {
            List<string> held = s_Held ?? new List<string>();
            s_Held = null;
            s_OnFailedStart = null;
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
            Action<IReadOnlyList<string>>? onFailedStart;
            string[] held;
            lock (s_Lock)
            {
                if (s_Held is null)
                {
                    onFailedStart = null;
                    held = [];
                }
                else
                {
                    s_Held.Add(text);
                    if (level != (int)TraceLogLevel.Fatal && !EndsTheStart(text))
                    {
                        return;
                    }

                    onFailedStart = s_OnFailedStart;
                    held = s_Held.ToArray();
                }
            }

            if (held.Length > 0)
            {
                onFailedStart?.Invoke(held);
                return;
            }

            EngineLog.Warning("window: " + text);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("tolvane: a window library log line could not be written: " + e.Message);
        }
    }

    /// <summary>Whether a line of the library, written while it starts, tells that the start has failed.</summary>
    internal static bool EndsTheStart(string line)
    {
        if (line.StartsWith(GlfwErrorStart, StringComparison.Ordinal))
        {
            // "GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig"
            ReadOnlySpan<char> rest = line.AsSpan(GlfwErrorStart.Length);
            int end = rest.IndexOf(' ');
            return int.TryParse(end < 0 ? rest : rest[..end], NumberStyles.None, CultureInfo.InvariantCulture, out int code)
                && s_FailingErrors.Contains(code);
        }

        return s_FailedStart.Any(failed => line.StartsWith(failed, StringComparison.Ordinal));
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
