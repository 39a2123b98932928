using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Receives one engine log line: the message, its stack trace (empty for ordinary lines) and its kind.</summary>
public delegate void LogCallback(string message, string stackTrace, LogKind kind);

/// <summary>
/// The engine log. Lines are never gated here; every line is echoed to the console (when enabled) and raised on
/// <see cref="MessageReceived"/> when written on the main thread, or on <see cref="MessageReceivedThreaded"/> otherwise.
/// </summary>
public static class EngineLog
{
    private static readonly object s_ConsoleLock = new();

    /// <summary>Raised synchronously for every line written on the main thread.</summary>
    public static event LogCallback? MessageReceived;

    /// <summary>Raised synchronously for every line written on any other thread.</summary>
    public static event LogCallback? MessageReceivedThreaded;

    /// <summary>Whether lines are echoed to standard error. On by default; test hosts turn it off.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Writes an ordinary information line.</summary>
    public static void Info(object? message) => Write(ToText(message), string.Empty, LogKind.Log);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(object? message) => Write(ToText(message), string.Empty, LogKind.Warning);

    /// <summary>Writes an error line with the caller's stack trace.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object? message) => Write(ToText(message), CallerStack(), LogKind.Error);

    /// <summary>Writes an assertion failure line with the caller's stack trace.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(object? message) => Write(ToText(message), CallerStack(), LogKind.Assert);

    /// <summary>Writes an exception line: its type and message, with the exception's own stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = exception.GetType().FullName + ": " + exception.Message;
        string stack = exception.StackTrace ?? string.Empty;
        if (exception.InnerException is { } inner)
        {
            stack = stack + Environment.NewLine + "---> " + inner;
        }

        Write(message, stack, LogKind.Exception);
    }

    private static string ToText(object? message) => message?.ToString() ?? "Null";

    // Neither this nor its two callers may be inlined: the trace skips exactly their two frames, and optimized code
    // (the app ships compiled ahead of time) would otherwise fold them into the caller, whose frame would be skipped.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CallerStack()
    {
        // Skip the frames of this class so the trace starts at whoever wrote the line.
        var trace = new StackTrace(2, true);
        return trace.ToString();
    }

    private static void Write(string message, string stackTrace, LogKind kind)
    {
        if (EchoToConsole)
        {
            lock (s_ConsoleLock)
            {
                TextWriter error = Console.Error;
                error.WriteLine(Prefix(kind) + message);
                if (stackTrace.Length > 0 && kind is LogKind.Error or LogKind.Exception or LogKind.Assert)
                {
                    error.WriteLine(stackTrace);
                }
            }
        }

        if (MainThread.IsCurrent)
        {
            MessageReceived?.Invoke(message, stackTrace, kind);
        }
        else
        {
            MessageReceivedThreaded?.Invoke(message, stackTrace, kind);
        }
    }

    private static string Prefix(LogKind kind) => kind switch
    {
        LogKind.Error => "[error] ",
        LogKind.Assert => "[assert] ",
        LogKind.Warning => "[warning] ",
        LogKind.Exception => "[exception] ",
        _ => "[info] ",
    };
}
