using Engine;
using Tolvane;

namespace Shell.Tests.Framework;

/// <summary>
/// Base of every test class that touches the framework's process-wide state (module registry, reference pool, log
/// threshold, text helper): each test starts and ends with that state reset, and captures the engine log. The file
/// agent a test installs is replaced by the one it found when it ends.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    private readonly IFileAgent? _fileAgent;

    protected FrameworkTest()
    {
        Reset();
        _fileAgent = FileOperate.FileAgent;
        MainThread.BindCurrentThread();
        Logs = new LogRecorder();
    }

    protected LogRecorder Logs { get; }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Reset();
        FileOperate.SetFileAgent(_fileAgent!);
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        TolvaneEntry.Shutdown();
        ReferencePool.ClearAll();
        ReferencePool.EnableStrictCheck = false;
        Log.level = TolvaneLogLevel.Error;
        Utility.Text.SetTextHelper(null);
    }
}
