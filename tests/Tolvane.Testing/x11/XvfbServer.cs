using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tolvane.Testing;

/// <summary>
/// A private X server (Xvfb) on a free display number, for opening real windows where there is no screen. It is
/// ended when disposed. <see cref="UseForThisProcess"/> points this process's native code at it.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, int number)
    {
        _process = process;
        Number = number;
    }

    /// <summary>The display number.</summary>
    public int Number { get; }

    /// <summary>The display name, such as ":93".</summary>
    public string Display => ":" + Number;

    /// <summary>The Xvfb program on PATH, or null when it is not installed.</summary>
    public static string? FindExecutable()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, "Xvfb");
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Starts Xvfb with one screen of the given size on the first free display, waiting until it accepts clients. By
    /// default it keeps running as it is when its last client leaves; <paramref name="resetsWhenIdle"/> leaves it as
    /// Xvfb starts by default, resetting itself each time it has no client left (as a user's private server does).
    /// </summary>
    public static XvfbServer Start(int width = 1920, int height = 1200, bool resetsWhenIdle = false)
    {
        string program = FindExecutable() ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb).");
        // Spread the numbers tried by process, so runs side by side rarely race for the same one.
        int first = 100 + Environment.ProcessId % 400;
        var failures = new List<string>();
        for (int attempt = 0; attempt < 40; attempt++)
        {
            int number = first + attempt;
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var start = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (string argument in new[] { ":" + number, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(argument);
            }

            if (!resetsWhenIdle)
            {
                start.ArgumentList.Add("-noreset");
            }

            Process process = Process.Start(start)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (WaitUntilAccepting(number, process, TimeSpan.FromSeconds(15)))
            {
                return new XvfbServer(process, number);
            }

            failures.Add($":{number} (exit {(process.HasExited ? process.ExitCode : -1)})");
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
        }

        throw new InvalidOperationException("Xvfb did not start on any display tried: " + string.Join(", ", failures));
    }

    /// <summary>Makes this server the display of this process: for native code (setenv) and for child processes.</summary>
    public void UseForThisProcess()
    {
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        if (setenv("DISPLAY", Display, 1) != 0)
        {
            throw new InvalidOperationException("setenv(DISPLAY) failed.");
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
        }
    }

    private static bool WaitUntilAccepting(int number, Process process, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        string path = $"/tmp/.X11-unix/X{number}";
        while (clock.Elapsed < limit)
        {
            if (process.HasExited)
            {
                return false;
            }

            if (File.Exists(path))
            {
                try
                {
                    using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    socket.Connect(new UnixDomainSocketEndPoint(path));
                    return true;
                }
                catch (SocketException)
                {
                    // Not listening yet.
                }
            }

            Thread.Sleep(20);
        }

        return false;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "libc takes char* strings, which the runtime passes as UTF-8 on Linux; the rule's wide-character fix would be wrong.")]
    private static extern int setenv(string name, string value, int overwrite);
}
