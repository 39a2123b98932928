using AssetPackages;
using Engine;
using Tolvane.ContentHost;

namespace Ploxasset.Tests;

/// <summary>
/// One test's world: a content source and its built host tree served by a content host on 127.0.0.1 (and a backup
/// host over the same tree), and a headless engine host whose data folder survives <see cref="Restart"/>, as the
/// app's does across launches.
/// </summary>
public sealed class PackageHarness : IDisposable
{
    public const string Game = "GamePackage";
    public const string Raw = "RawPackage";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private PackageHarness(string root, ContentHostServer main, ContentHostServer backup)
    {
        Root = root;
        Main = main;
        Backup = backup;
        Source = new ContentSource(Path.Combine(root, "source"));
        StartEngine();
    }

    public string Root { get; }

    public ContentSource Source { get; }

    public ContentHostServer Main { get; }

    public ContentHostServer Backup { get; }

    public string HostTree => Path.Combine(Root, "host");

    public string BuiltinFolder => Path.Combine(Root, "builtin");

    public EngineHost Host { get; private set; } = null!;

    public LogRecorder Log { get; private set; } = null!;

    public string AppVersion { get; set; } = "1.0.0";

    public static PackageHarness Start()
    {
        string root = Directory.CreateTempSubdirectory("ploxasset-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "host"));
        // Started before any engine host exists, so nothing here waits on a frame.
        ContentHostServer main = ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Path.Combine(root, "host") }).GetAwaiter().GetResult();
        ContentHostServer backup = ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Path.Combine(root, "host") }).GetAwaiter().GetResult();
        return new PackageHarness(root, main, backup);
    }

    /// <summary>The package folder on a host.</summary>
    public static string PackageBase(ContentHostServer server, string package) => server.BaseUrl + "/" + ContentSource.ResourcePath + "/" + package;

    /// <summary>The path of a package file on the hosts.</summary>
    public static string HostPath(string package, string fileName) => "/" + ContentSource.ResourcePath + "/" + package + "/" + fileName;

    public string CacheFolder(string package) => Path.Combine(Host.App.PersistentDataFolder, "PackageCache", package);

    /// <summary>Options as the launch sets them up; the hosts are the main and the backup host unless given.</summary>
    public HostModeOptions Options(string package, IRemoteServices? hosts = null, float watchdogSeconds = 5) => new()
    {
        BuiltinFileSystem = new BuiltinFileSystemOptions
        {
            Root = BuiltinFolder,
            VerifyLevel = CacheVerifyLevel.SizeAndHash,
            MaxVerifiesAtOnce = 100,
            AppChangeClear = AppChangeClearMode.AllCachedFiles,
            CopyBuiltinManifest = true,
        },
        CacheFileSystem = new CacheFileSystemOptions
        {
            RemoteServices = hosts ?? new TestHosts(PackageBase(Main, package), PackageBase(Backup, package)),
            VerifyLevel = CacheVerifyLevel.SizeAndHash,
            MaxVerifiesAtOnce = 100,
            AppChangeClear = AppChangeClearMode.ManifestFiles,
            MaxDownloadsAtOnce = 10,
            MaxNewRequestsPerFrame = 10,
            WatchdogSeconds = watchdogSeconds,
            MinimumProgressBytes = 4 * 1024,
            MinimumProgressSeconds = 30,
            ResumeMinimumBytes = 1048576,
        },
    };

    /// <summary>Creates and initialises a package; fails the test when the initialisation fails.</summary>
    public AssetPackage Initialized(string name, HostModeOptions? options = null)
    {
        AssetPackage package = AssetSystem.CreatePackage(name);
        InitializeOperation init = Run(package.Initialize(options ?? Options(name)));
        Assert.True(init.Status == LoadStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>Creates, initialises and updates a package to <paramref name="version"/> (asserting each step).</summary>
    public AssetPackage Updated(string name, string version, HostModeOptions? options = null)
    {
        AssetPackage package = Initialized(name, options);
        ManifestUpdateOperation update = Run(package.UpdatePackageManifest(version));
        Assert.True(update.Status == LoadStatus.Succeeded, update.Error);
        return package;
    }

    /// <summary>A full update: manifest and download; returns the downloader after it ended.</summary>
    public PackageDownloader Download(AssetPackage package, int filesAtOnce = 10, int retryCount = 2)
    {
        PackageDownloader downloader = package.CreateDownloader(filesAtOnce, retryCount);
        downloader.Begin();
        return Run(downloader);
    }

    /// <summary>Runs frames until the operation is done.</summary>
    public T Run<T>(T operation)
        where T : PackageOperation
    {
        Pump(() => operation.IsDone, operation.GetType().Name);
        return operation;
    }

    /// <summary>Runs frames until the load is done.</summary>
    public T Load<T>(T handle)
        where T : LoadHandle
    {
        Pump(() => handle.IsDone, handle.ToString()!);
        return handle;
    }

    public void Pump(Func<bool> condition, string what, float frameSeconds = 1f / 60)
    {
        try
        {
            Host.RunUntil(condition, Patience, frameSeconds);
        }
        catch (TimeoutException e)
        {
            Assert.Fail($"{what} did not end: {e.Message}");
        }
    }

    /// <summary>A new launch: the engine host and the asset system start again; the data folder stays.</summary>
    public void Restart()
    {
        StopEngine();
        StartEngine();
    }

    /// <summary>Reads back and forgets the requests both hosts answered, once they are idle.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the test world's steps: the tests ask it of the world they set up.")]
    public IReadOnlyList<RequestLogEntry> TakeRequests(ContentHostServer server)
    {
        Assert.True(server.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the content host did not go idle");
        IReadOnlyList<RequestLogEntry> log = server.RequestLog;
        server.ClearRequestLog();
        return log;
    }

    public void ClearRequests()
    {
        foreach (ContentHostServer server in new[] { Main, Backup })
        {
            server.ClearFaults();
            server.WaitUntilIdle(TimeSpan.FromSeconds(10));
            server.ClearRequestLog();
        }
    }

    public void Dispose()
    {
        StopEngine();
        // Off the test thread, whose task context may be one no frame pumps any more.
        Task.Run(async () =>
        {
            await Main.DisposeAsync();
            await Backup.DisposeAsync();
        }).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a server thread winding down; the temporary folder is cleaned later.
        }
    }

    private void StartEngine()
    {
        Host = EngineHost.CreateHeadless(new EngineOptions
        {
            EchoLogToConsole = false,
            AppVersion = AppVersion,
            ResourcesFolder = Directory.CreateDirectory(Path.Combine(Root, "resources")).FullName,
            ConfigFolder = Directory.CreateDirectory(Path.Combine(Root, "config")).FullName,
            DataFolder = Directory.CreateDirectory(Path.Combine(Root, "data")).FullName,
        });
        // Only what the asset system writes: the engine log would bring in the tests running beside this one.
        Log = new LogRecorder(engineLog: false);
        AssetSystem.Initialize(Log);
    }

    private void StopEngine()
    {
        AssetSystem.Shutdown();
        Host.Dispose();
    }
}
