/*
 * Listens to both engine log events from construction until disposal, keeping each line's kind and
 * text in arrival order and dropping the stack trace.
 */
using Engine;

namespace Desktop.Tests;

/// <summary>Collects engine log lines written while it lives, from any thread.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<(LogKind Kind, string Message)> _lines = new();

    public LogRecorder()
    {
        EngineLog.MessageReceived += OnLine;
        EngineLog.MessageReceivedThreaded += OnLine;
    }

    public IReadOnlyList<(LogKind Kind, string Message)> Lines
    {
        get
        {
            // Copied under the lock OnLine takes, so a caller can enumerate the result while other
            // threads go on logging.
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.Kind == LogKind.Warning).Select(l => l.Message);

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLine;
        EngineLog.MessageReceivedThreaded -= OnLine;
    }

    private void OnLine(string message, string stackTrace, LogKind kind)
    {
        lock (_lines)
        {
            _lines.Add((kind, message));
        }
    }
}
