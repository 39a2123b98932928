using Engine;
using GameBase;
using OrvelGame;
using Tolvane;

namespace Bench.Paced;

/// <summary>
/// Everything the cases share in one run of the harness: a throw-away folder with the served files, the content
/// host's process over them, one headless engine host with the file facade and the framework modules as the launch
/// sets them up, and the frame loop.
/// </summary>
public sealed class Workspace : IDisposable
{
    private HostProcess? _host;
    private EngineHost? _engine;
    private FrameLoop? _loop;

    public Workspace()
    {
        Folder = Directory.CreateTempSubdirectory("bench-paced-").FullName;
        Directory.CreateDirectory(Served);
        Directory.CreateDirectory(CurlOutput);
    }

    public string Folder { get; }

    public string Served => Path.Combine(Folder, "served");

    public string CurlOutput => Path.Combine(Folder, "curl");

    public HostProcess Host => _host ?? throw new InvalidOperationException("The content host is not started.");

    public EngineHost Engine => _engine ?? throw new InvalidOperationException("The engine host is not started.");

    public FrameLoop Loop => _loop ?? throw new InvalidOperationException("The engine host is not started.");

    public DownloadWatch Downloads { get; } = new();

    /// <summary>Starts the content host over <see cref="Served"/> and the engine host with the launch's services.</summary>
    public void Start()
    {
        _host = HostProcess.Start(Served);
        _engine = EngineHost.CreateHeadless(new EngineOptions
        {
            EchoLogToConsole = false,
            ResourcesFolder = Directory.CreateDirectory(Path.Combine(Folder, "app", "resources")).FullName,
            ConfigFolder = Directory.CreateDirectory(Path.Combine(Folder, "app", "config")).FullName,
            DataFolder = Directory.CreateDirectory(Path.Combine(Folder, "app", "data")).FullName,
        });

        // As the launcher's creation routine does before the modules are made.
        FileOperate.SetFileAgent(new NativeFile());
        Log.level = TolvaneLogLevel.Debug;
        _loop = new FrameLoop(_engine);
        Downloads.Attach(GameEntry.Download);
    }

    /// <summary>A file of <paramref name="length"/> random bytes (from <paramref name="seed"/>) at <paramref name="path"/>, its folder made.</summary>
    public static void WriteRandom(string path, int length, int seed)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        _engine?.Dispose();
        TolvaneEntry.Shutdown();
        _host?.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
