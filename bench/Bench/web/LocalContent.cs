using Engine;
using Tolvane;
using Tolvane.ContentHost;

namespace Bench.Web;

/// <summary>
/// A content host over a throw-away folder, a headless engine host whose frames update the framework modules, and a
/// frame loop paced by the wall clock as the app's window loop is.
/// </summary>
public sealed class LocalContent : IDisposable
{
    private readonly ContentHostServer _server;

    public LocalContent()
    {
        Folder = Directory.CreateTempSubdirectory("bench-web-").FullName;
        Directory.CreateDirectory(Path.Combine(Folder, "served"));
        Directory.CreateDirectory(Path.Combine(Folder, "saved"));
        // Started before the engine host takes the thread's task context, so nothing here waits on a frame.
        _server = ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Path.Combine(Folder, "served") }).GetAwaiter().GetResult();
        Host = EngineHost.CreateHeadless();
        new SceneObject("Modules").Add<ModuleDriver>();
    }

    public string Folder { get; }

    public string SavedFolder => Path.Combine(Folder, "saved");

    public EngineHost Host { get; }

    public string Serve(string name, int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(Folder, "served", name), bytes);
        return _server.BaseUrl + "/" + name;
    }

    /// <summary>Runs frames, each as long as the wall clock says, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition)
    {
        long last = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!condition())
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            Host.RunFrame((float)System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        TolvaneEntry.Shutdown();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(Folder, recursive: true);
    }

    private sealed class ModuleDriver : ObjectComponent
    {
        protected override void OnFrame() => TolvaneEntry.Update(FrameClock.Elapsed, FrameClock.RealElapsed);
    }
}
