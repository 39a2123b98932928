using Tolvane;

namespace Shell.Tests.Framework;

/// <summary>
/// Base of every test class that touches the framework's process-wide state (module registry, reference pool, log
/// threshold, text helper): each test starts and ends with that state reset, and captures the engine log.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest()
    {
        Reset();
        Logs = new LogCapture();
    }

    protected LogCapture Logs { get; }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Reset();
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
