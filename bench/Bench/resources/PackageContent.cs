using System.Diagnostics;
using System.Text.Json;
using AssetPackages;
using Engine;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Bench.Resources;

/// <summary>
/// A raw package of 200 files, 100 MiB in all, built by the content builder and served by the content host on
/// 127.0.0.1, and a headless engine host whose frames run as fast as the wall clock allows (as an uncapped window
/// loop does).
/// </summary>
public sealed class PackageContent : IDisposable
{
    public const int FileCount = 200;
    public const long TotalBytes = 100L * 1048576;
    public const string Package = "RawPackage";

    private readonly ContentHostServer _server;

    public PackageContent()
    {
        Folder = Directory.CreateTempSubdirectory("bench-package-").FullName;
        string source = Path.Combine(Folder, "source");
        var assets = new List<AssetDescription>();
        var random = new Random(11);
        long left = TotalBytes;
        for (int i = 0; i < FileCount; i++)
        {
            // Sizes around 512 KiB, none a multiple of 256, adding up to exactly 100 MiB.
            int length = i == FileCount - 1 ? (int)left : 524_288 + (i % 2 == 0 ? 1_003 : -1_003);
            left -= length;
            var bytes = new byte[length];
            random.NextBytes(bytes);
            string path = $"Assets/Raw/file{i:000}.bin";
            Directory.CreateDirectory(Path.Combine(source, "Assets/Raw"));
            File.WriteAllBytes(Path.Combine(source, path), bytes);
            assets.Add(new AssetDescription { Path = path, Type = "raw" });
        }

        var record = new AppVersionRecord();
        File.WriteAllBytes(Path.Combine(source, ContentBuild.DescriptionFileName), JsonSerializer.SerializeToUtf8Bytes(new ContentDescription
        {
            AssetVersion = "1.0.0",
            ResourceVersion = "bench",
            AppVersion = new AppVersionRecords { KeloVer = record, KeloTestVer = record, VossaVer = record, VossaTestVer = record },
            Packages = [new PackageDescription { Name = Package, Assets = assets }],
        }));
        ContentBuildResult built = ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = Path.Combine(Folder, "host") });
        Manifest = built.Packages[0].Manifest;
        _server = ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Path.Combine(Folder, "host") }).GetAwaiter().GetResult();
        PackageUrl = _server.BaseUrl + "/GameRes/1.0.0/Bundles/Android/" + Package;
        Host = EngineHost.CreateHeadless(new EngineOptions
        {
            EchoLogToConsole = false,
            ResourcesFolder = Directory.CreateDirectory(Path.Combine(Folder, "resources")).FullName,
            ConfigFolder = Directory.CreateDirectory(Path.Combine(Folder, "config")).FullName,
            DataFolder = Directory.CreateDirectory(Path.Combine(Folder, "data")).FullName,
        });
    }

    public string Folder { get; }

    public string PackageUrl { get; }

    public PackageManifest Manifest { get; }

    public EngineHost Host { get; }

    public string CacheFolder => Path.Combine(Host.App.PersistentDataFolder, "PackageCache", Package);

    /// <summary>The options the launch uses for a package's cache.</summary>
    public HostModeOptions Options => new()
    {
        CacheFileSystem = new CacheFileSystemOptions
        {
            RemoteServices = new Hosts(PackageUrl),
            VerifyLevel = CacheVerifyLevel.SizeAndHash,
            MaxVerifiesAtOnce = 100,
            MaxDownloadsAtOnce = 10,
            MaxNewRequestsPerFrame = 10,
            WatchdogSeconds = 5,
            ResumeMinimumBytes = 1048576,
        },
    };

    /// <summary>A new asset system with the package created and initialised over the cache as it is on disk.</summary>
    public AssetPackage StartPackage()
    {
        AssetSystem.Shutdown();
        AssetSystem.Initialize();
        AssetSystem.SetMaxTimeSlice(100);
        AssetPackage package = AssetSystem.CreatePackage(Package);
        RunUntilDone(package.Initialize(Options));
        return package;
    }

    /// <summary>Runs frames, each as long as the wall clock says, until the operation ends; throws when it failed.</summary>
    public void RunUntilDone(PackageOperation operation)
    {
        long last = Stopwatch.GetTimestamp();
        while (!operation.IsDone)
        {
            long now = Stopwatch.GetTimestamp();
            Host.RunFrame((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
        }

        if (operation.Status != LoadStatus.Succeeded)
        {
            throw new InvalidOperationException(operation.GetType().Name + " failed: " + operation.Error);
        }
    }

    public void Dispose()
    {
        AssetSystem.Shutdown();
        Host.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(Folder, recursive: true);
    }

    private sealed class Hosts(string url) : IRemoteServices
    {
        public string MainUrl(string fileName) => url + "/" + fileName;

        public string FallbackUrl(string fileName) => url + "/" + fileName;
    }
}
