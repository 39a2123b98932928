using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Bench.Launcher;

/// <summary>
/// The app's launch as a user has it after a first start: the sample content, built with signed hot-update payloads
/// into a temporary folder and served by the content host on 127.0.0.1, and a data folder that holds a complete
/// earlier launch of it, so a start downloads nothing.
/// </summary>
internal sealed class SampleLaunch : IDisposable
{
    /// <summary>The line the app writes once the hot-update code runs: the launch is through.</summary>
    public const string LogicMainLine = "OrvelGame LogicMain";

    private readonly ContentHostServer _server;
    private readonly string _publicKey;

    private SampleLaunch(string folder, ContentHostServer server, string publicKey)
    {
        Folder = folder;
        _server = server;
        _publicKey = publicKey;
    }

    /// <summary>The temporary folder everything lives in (deleted on disposal).</summary>
    public string Folder { get; }

    /// <summary>The warm data folder.</summary>
    public string DataFolder => Path.Combine(Folder, "app");

    /// <summary>The app's environment for a run against this content.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["TOLVANE_CONTENT_HOST"] = _server.BaseUrl,
        ["TOLVANE_HOTUPDATE_KEY"] = _publicKey,
    };

    /// <summary>Builds and serves the content and runs a first, headless launch to the hot-update code.</summary>
    public static SampleLaunch Prepare()
    {
        string folder = Directory.CreateTempSubdirectory("bench-launch-").FullName;
        string host = Path.Combine(folder, "host");
        string publicKey;
        using (HotUpdateTransforms hot = HotUpdateTransforms.FromFiles(Path.Combine(folder, "signing-key.pem"), TransformRegistry.DefaultDeploySettingFile))
        {
            ContentBuild.Run(new ContentBuildRequest { SourceFolder = Repository.SampleContent, OutputFolder = host, Transforms = hot.All });
            publicKey = hot.PublicKey ?? throw new InvalidOperationException("The sample content signed no hot-update payload.");
        }

        ContentHostServer server = ContentHostServer.StartAsync(new ContentHostOptions { RootPath = host }).GetAwaiter().GetResult();
        var launch = new SampleLaunch(folder, server, publicKey);

        // The first launch downloads everything into the data folder; every launch after it finds it there.
        using AppLaunch first = AppLaunch.Start(AppLaunch.App, launch.Arguments("--headless"), launch.Environment, warmCache: false);
        first.ReadUntil(LogicMainLine);
        first.Quit();
        return launch;
    }

    /// <summary>The app's arguments for a run on the warm data folder, after the given ones.</summary>
    public string[] Arguments(params string[] first) => [.. first, "--data-dir", DataFolder];

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(Folder, recursive: true);
    }
}
