using Engine;

namespace Tolvane.Testing;

/// <summary>Collects the engine log lines written while it is alive (main thread and other threads).</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<(string Message, string Stack, LogKind Kind)> _lines = new();

    public LogRecorder()
    {
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceived += OnLine;
        EngineLog.MessageReceivedThreaded += OnLine;
    }

    public IReadOnlyList<(string Message, string Stack, LogKind Kind)> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<(string Message, string Stack, LogKind Kind)> OfKind(LogKind kind) => Lines.Where(l => l.Kind == kind);

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLine;
        EngineLog.MessageReceivedThreaded -= OnLine;
    }

    private void OnLine(string message, string stack, LogKind kind)
    {
        lock (_lines)
        {
            _lines.Add((message, stack, kind));
        }
    }
}
