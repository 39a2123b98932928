using Engine;

namespace JavaSide.Tests;

/// <summary>
/// Base of the Java-side tests: a headless host (on the shipped built-in resources unless a test gives its own
/// folder), the engine log and every Java call captured, and the process-wide Java state put back at the end.
/// </summary>
public abstract class JavaSideTest : IDisposable
{
    protected const float Frame = 1f / 60;

    private readonly List<JavaCall> _calls = new();

    protected JavaSideTest(EngineOptions? options = null)
    {
        Logs = new LogRecorder();
        Host = EngineHost.CreateHeadless(options ?? new EngineOptions { EchoLogToConsole = false, ResourcesFolder = ShippedResources });
        JavaClasses.Called += OnCall;
    }

    /// <summary>The built-in resources copied beside the test assembly.</summary>
    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    protected EngineHost Host { get; }

    protected LogRecorder Logs { get; }

    protected IReadOnlyList<JavaCall> Calls
    {
        get
        {
            lock (_calls)
            {
                return _calls.ToArray();
            }
        }
    }

    public virtual void Dispose()
    {
        JavaClasses.Called -= OnCall;
        JavaClasses.RestoreDesktopClasses();
        AppRestart.Relaunch = null;
        Host.Dispose();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The manager of a Java class as the app binds it.</summary>
    protected static JavaObject Manager(string className) =>
        JavaClasses.Bind(className).CallStaticObject("Orvel_Instance") ?? throw new InvalidOperationException(className + " gave no instance");

    /// <summary>An app object with a recording receiver.</summary>
    protected static Recorder Receiver(string name) => new SceneObject(name).Add<Recorder>();

    protected void Frames(int count = 1) => Host.RunFrames(count, Frame);

    private void OnCall(JavaCall call)
    {
        lock (_calls)
        {
            _calls.Add(call);
        }
    }
}
