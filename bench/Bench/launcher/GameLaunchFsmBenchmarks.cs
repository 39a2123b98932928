using BenchmarkDotNet.Attributes;
using Engine;
using GameBase;
using OrvelGame;
using Tolvane;

namespace Bench.Launcher;

/// <summary>
/// One launcher frame: the framework update with its modules idle, the screen check and OnAppUpdate with one
/// listener, against making the same two calls directly; and the whole engine frame around it.
/// </summary>
[MemoryDiagnoser]
public class GameLaunchFsmBenchmarks
{
    private const float Frame = 1f / 60f;
    private readonly Action<object?> _onAppUpdate = _ => { };
    private EngineHost _host = null!;
    private GameLaunchFsm _launcher = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The frame routine alone: no start-up services and no launch states behind it.
        GameLaunchFsm.StartsServices = false;
        GameLaunchFsm.CreateLaunchStates = static () => [];
        _host = EngineHost.CreateHeadless();
        _ = GameEntry.Timer;
        var launcherObject = new SceneObject("GameLaunch");
        var canvas = new SceneObject("Canvas", launcherObject);
        canvas.Add<UiCanvas>();
        SceneObject.CreateUiElement("Root", canvas);
        _launcher = launcherObject.Add<GameLaunchFsm>();
        GameDispatcher.Instance.AddListener(BaseGameMsgId.OnAppUpdate, _onAppUpdate);

        // Past the first frames the layout is done and every list has its final size.
        _host.RunFrames(3, Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        TolvaneEntry.Shutdown();
    }

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        TolvaneEntry.Update(Frame, Frame);
        _onAppUpdate(null);
    }

    [Benchmark]
    public void LauncherFrame() => _launcher.FrameRoutine(Frame, Frame);

    [Benchmark]
    public void EngineFrameWithLauncher() => _host.RunFrame(Frame);
}
