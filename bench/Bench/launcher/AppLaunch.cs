using System.Diagnostics;
using System.Runtime.InteropServices;
using Bench.Paced;

namespace Bench.Launcher;

/// <summary>
/// One run of a program of this build (the app, or the bare window) in its own process, its standard error read line by
/// line on the calling thread, with the CPU time it took beside the wall time.
/// </summary>
internal sealed class AppLaunch : IDisposable
{
    /// <summary>The app's assembly in this build's folder.</summary>
    public const string App = "tolvane.dll";

    private const int Sigterm = 15;
    private static readonly TimeSpan QuitLimit = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly Timer _watchdog;
    private readonly Queue<string> _lastLines = new();
    private readonly bool _warmCache;
    private readonly TimeSpan _reapedBefore;
    private readonly long _started;
    private int _lines;
    private Task? _drain;
    private volatile bool _killed;

    private AppLaunch(Process process, bool warmCache, TimeSpan reapedBefore, long started, TimeSpan limit)
    {
        _process = process;
        _warmCache = warmCache;
        _reapedBefore = reapedBefore;
        _started = started;

        // A run that hangs is killed, which ends its standard error and fails the read with what it printed.
        _watchdog = new Timer(_ => Kill(), null, limit, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Wall time from the start to the end of the run (its exit, or the line read for).</summary>
    public TimeSpan Wall { get; private set; }

    /// <summary>CPU time the run took (user and system, its child processes included) over <see cref="Wall"/>.</summary>
    public TimeSpan Cpu { get; private set; }

    /// <summary>Whether the run was killed for taking longer than its limit.</summary>
    public bool Killed => _killed;

    /// <summary>The last lines it printed on standard error (at most 40).</summary>
    public IReadOnlyCollection<string> LastLines => _lastLines;

    /// <summary>
    /// Starts <paramref name="program"/> (an assembly of this build's folder) with the arguments, on the X display
    /// given (none: no display), with the environment variables given set and the app's own ones cleared otherwise.
    /// With <paramref name="warmCache"/>, a run that downloads content fails.
    /// </summary>
    public static AppLaunch Start(
        string program, string[] args, IReadOnlyDictionary<string, string> environment, string? display = null, bool warmCache = true, TimeSpan? limit = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("TOLVANE_CONTENT_HOST");
        start.Environment.Remove("TOLVANE_HOTUPDATE_KEY");
        start.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }

        TimeSpan reaped = TimeSpan.FromSeconds(CpuTime.Children());
        long started = Stopwatch.GetTimestamp();
        Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        process.OutputDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        return new AppLaunch(process, warmCache, reaped, started, limit ?? TimeSpan.FromSeconds(60));
    }

    /// <summary>Reads standard error until a line holds <paramref name="text"/>; returns the lines read.</summary>
    public int ReadUntil(string text)
    {
        while (_process.StandardError.ReadLine() is { } line)
        {
            _lines++;
            Remember(line);
            if (_warmCache && line.Contains("files to download", StringComparison.Ordinal))
            {
                throw Failure("downloaded content although the data folder held a complete launch");
            }

            if (line.Contains(text, StringComparison.Ordinal))
            {
                Wall = Stopwatch.GetElapsedTime(_started);
                // Still running, so the kernel has its CPU time to tell.
                Cpu = _process.TotalProcessorTime;

                // What the app prints from now on must not fill the pipe while it runs on.
                _drain = _process.StandardError.ReadToEndAsync();
                return _lines;
            }
        }

        throw Failure($"ended its standard error without \"{text}\"");
    }

    /// <summary>Waits for the process to exit by itself; returns its exit code (128 + the signal for one that a signal ended).</summary>
    public int Finish()
    {
        while (_process.StandardError.ReadLine() is { } line)
        {
            Remember(line);
        }

        _process.WaitForExit();
        Wall = Stopwatch.GetElapsedTime(_started);
        Cpu = TimeSpan.FromSeconds(CpuTime.Children()) - _reapedBefore;
        return _process.ExitCode;
    }

    /// <summary>As <see cref="Finish"/>, for a run that must succeed: its exit code must be 0.</summary>
    public int WaitForExit()
    {
        int code = Finish();
        return code == 0 ? 0 : throw Failure($"exited with {code}");
    }

    /// <summary>Asks the app to quit in order (as Ctrl+C does) and waits for it; kills it if it does not.</summary>
    public void Quit()
    {
        if (!_process.HasExited && SendSignal(_process.Id, Sigterm) != 0)
        {
            Kill();
        }

        if (!_process.WaitForExit(QuitLimit))
        {
            Kill();
            _process.WaitForExit();
        }

        _drain?.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _watchdog.Dispose();
        Kill();
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _killed = true;
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // It has exited already.
        }
    }

    private void Remember(string line)
    {
        if (_lastLines.Count == 40)
        {
            _lastLines.Dequeue();
        }

        _lastLines.Enqueue(line);
    }

    private InvalidOperationException Failure(string what) =>
        new($"{Path.GetFileNameWithoutExtension(_process.StartInfo.ArgumentList[0])} {what}; its last lines:\n{string.Join('\n', _lastLines)}");
}
