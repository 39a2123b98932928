using AssetPackages;
using Engine;

namespace Tolvane.Testing;

/// <summary>
/// One recorded log line, in the order the engine log hands it over: the text, the stack trace (empty for ordinary
/// lines), the kind.
/// </summary>
public readonly record struct LogLine(string Message, string Stack, LogKind Kind);

/// <summary>
/// Collects log lines for a test to read, written from any thread: the engine log's lines while it is alive (from the
/// main thread and from workers), and, given to the asset system as its <see cref="IPackageLog"/>, what that writes.
/// </summary>
public sealed class LogRecorder : IPackageLog, IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly bool _engineLog;

    /// <param name="engineLog">
    /// Whether the engine log is recorded. A recorder that only stands for the asset system's log leaves it out: the
    /// engine log is process-wide, so it would also hear the tests running beside this one.
    /// </param>
    public LogRecorder(bool engineLog = true)
    {
        _engineLog = engineLog;
        if (engineLog)
        {
            EngineLog.EchoToConsole = false;
            EngineLog.MessageReceived += OnEngineLine;
            EngineLog.MessageReceivedThreaded += OnEngineLine;
        }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<LogLine> OfKind(LogKind kind) => Lines.Where(l => l.Kind == kind);

    public IEnumerable<string> Messages(LogKind kind) => OfKind(kind).Select(l => l.Message);

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }

    public void WriteLine(string message) => Add(message, string.Empty, LogKind.Log);

    public void WriteWarning(string message) => Add(message, string.Empty, LogKind.Warning);

    public void WriteError(string message) => Add(message, string.Empty, LogKind.Error);

    public void WriteException(Exception exception) => Add(exception.ToString(), exception.StackTrace ?? string.Empty, LogKind.Exception);

    public void Dispose()
    {
        if (_engineLog)
        {
            EngineLog.MessageReceived -= OnEngineLine;
            EngineLog.MessageReceivedThreaded -= OnEngineLine;
        }
    }

    private void OnEngineLine(string message, string stack, LogKind kind) => Add(message, stack, kind);

    private void Add(string message, string stack, LogKind kind)
    {
        lock (_lines)
        {
            _lines.Add(new LogLine(message, stack, kind));
        }
    }
}
