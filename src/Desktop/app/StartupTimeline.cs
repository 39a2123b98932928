using System.Diagnostics;
using Engine;

namespace Desktop;

/// <summary>
/// The start-up timeline asked for with <c>--timings</c>: one line on standard error per step of the start and per
/// engine log entry, each with the milliseconds since the process started, to see where a launch spends its time.
/// </summary>
internal static class StartupTimeline
{
    private static long s_Origin;

    /// <summary>Frames run so far, set by the frame loop: a step that waits for frames shows here.</summary>
    public static int Frames { get; set; }

    /// <summary>Whether the timeline is written.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>Starts the timeline; the origin is the process start, so the runtime's own start is counted.</summary>
    public static void Start()
    {
        using Process self = Process.GetCurrentProcess();
        TimeSpan sinceStart = DateTime.Now - self.StartTime;
        s_Origin = Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
        Enabled = true;
        Mark("main entered");

        EngineLog.MessageReceived += OnLog;
        EngineLog.MessageReceivedThreaded += OnLog;
    }

    /// <summary>Writes one timeline line when the timeline is on.</summary>
    public static void Mark(string what)
    {
        if (Enabled)
        {
            double ms = Stopwatch.GetElapsedTime(s_Origin).TotalMilliseconds;
            Console.Error.WriteLine($"timings: {ms,8:F1} ms  frame {Frames,3}  {what}");
        }
    }

    private static void OnLog(string message, string stackTrace, LogKind kind)
    {
        int end = message.IndexOf('\n');
        Mark("log: " + (end < 0 ? message : message[..end]));
    }
}
