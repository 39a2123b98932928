using Engine;

namespace JavaSide.Tests;

/// <summary>Collects engine log lines written while it is alive, from the main thread and from workers.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string Message, LogKind Kind)> _lines = new();

    public LogCapture()
    {
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceived += OnLine;
        EngineLog.MessageReceivedThreaded += OnLine;
    }

    public IReadOnlyList<(string Message, LogKind Kind)> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogKind kind) => Lines.Where(l => l.Kind == kind).Select(l => l.Message);

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLine;
        EngineLog.MessageReceivedThreaded -= OnLine;
    }

    private void OnLine(string message, string stack, LogKind kind)
    {
        lock (_lines)
        {
            _lines.Add((message, kind));
        }
    }
}
