/*
 * Builds asset packages into a temp folder, serves them over local HTTP and brings them into a
 * running engine host for the tests. A prepare function writes the source files and returns their
 * description; the private constructor saves that description, runs the content build and starts
 * the server on the output. Bring then takes one package through initialisation, manifest update
 * and download, running frames until each step is done. The server and the temp folder belong to
 * the instance and end with Dispose.
 */
using System.Text.Json;
using AssetPackages;
using Engine;
using OrvelGame;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Shell.Tests.Resources;

/// <summary>
/// The two packages built from a small content source, served by a content host on 127.0.0.1, created, initialised,
/// updated and downloaded in the running engine host as the launch does it.
/// </summary>
public sealed class ResourceWorld : IDisposable
{
    /// <summary>
    /// Describe builds under this version and Bring asks for it when it updates the manifest, so
    /// the two have to agree.
    /// </summary>
    public const string Version = "2026.1.1";

    /// <summary>
    /// Holds both the "source" and the "host" folder. Being a field initializer, it is set before
    /// the constructor body uses it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("shell-res-").FullName;

    /// <param name="uiSources">UI package sources (name, JSON) built into "GamePackage"; each may name "art.png", a 16x16 picture beside it.</param>
    /// <param name="gameAssets">More assets of "GamePackage", each with its source bytes.</param>
    public ResourceWorld(IReadOnlyList<(string Name, string Json)>? uiSources = null, IReadOnlyList<(AssetDescription Asset, byte[] Bytes)>? gameAssets = null)
        : this(source => Describe(source, uiSources, gameAssets))
    {
    }

    /// <summary>
    /// The order matters: prepare has to write at least one file first, because that creates the
    /// source folder and File.WriteAllBytes does not create folders. The build then reads the saved
    /// description, and the server starts on the finished output.
    /// </summary>
    private ResourceWorld(Func<string, ContentDescription> prepare)
    {
        string source = Path.Combine(_root, "source");
        ContentDescription description = prepare(source);
        File.WriteAllBytes(Path.Combine(source, ContentBuild.DescriptionFileName), JsonSerializer.SerializeToUtf8Bytes(description));
        ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = Path.Combine(_root, "host") });
        // Off the test thread: its task context is the engine host's, which only frames pump.
        Server = Task.Run(() => ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Path.Combine(_root, "host") })).GetAwaiter().GetResult();
    }

    /// <summary>The sample content's "GamePackage" (with its UI packages), as the repository holds it.</summary>
    public static ResourceWorld SampleGamePackage() => new(source =>
    {
        string sample = Repository.SampleContent;
        foreach (string path in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            // Relative paths are kept so that the paths inside the description still match. The
            // sample's own description file is copied too, and the constructor later overwrites it
            // with the narrowed one returned below.
            Write(source, Path.GetRelativePath(sample, path), File.ReadAllBytes(path));
        }

        ContentDescription all = ContentDescription.Read(Path.Combine(sample, ContentBuild.DescriptionFileName));
        return new ContentDescription
        {
            AssetVersion = all.AssetVersion,
            ResourceVersion = all.ResourceVersion,
            AppVersion = all.AppVersion,
            Packages = all.Packages.Where(p => p.Name == "GamePackage").ToList(),
        };
    });

    private static ContentDescription Describe(string source, IReadOnlyList<(string Name, string Json)>? uiSources, IReadOnlyList<(AssetDescription Asset, byte[] Bytes)>? gameAssets)
    {
        // A null list of UI sources or of game assets counts as empty, which leaves just the
        // built-in assets.
        var uiPackages = new List<UiPackageDescription>();
        foreach ((string name, string json) in uiSources ?? [])
        {
            // Each UI package gets a folder of its own, so the same "art.png" name can sit beside
            // each JSON file without clashing.
            Write(source, $"ui/{name}/{name}.json", System.Text.Encoding.UTF8.GetBytes(json));
            Write(source, $"ui/{name}/art.png", Png16);
            uiPackages.Add(new UiPackageDescription { Source = $"ui/{name}/{name}.json", Tags = ["ui"] });
        }

        // Tests rely on these exact contents: the 40 by 20 size, the notice text and the five data
        // bytes are compared after loading.
        Write(source, "Assets/Res/Textures/logo.png", PngHeaders.Declaring(40, 20));
        Write(source, "Assets/Res/Scenes/Hall.ui.json", """{ "name": "Hall" }"""u8.ToArray());
        Write(source, "Assets/Raw/notice.txt", "欢迎 welcome"u8.ToArray());
        Write(source, "Assets/Raw/data.bin", [0, 1, 2, 250, 251]);
        foreach ((AssetDescription asset, byte[] bytes) in gameAssets ?? [])
        {
            Write(source, asset.Path, bytes);
        }

        // One record serves for the four app version entries, since they need no different values
        // here.
        var record = new AppVersionRecord { Ver = 1, MinVer = 1 };
        return new ContentDescription
        {
            AssetVersion = "1.0.0",
            ResourceVersion = Version,
            AppVersion = new AppVersionRecords { KeloVer = record, KeloTestVer = record, VossaVer = record, VossaTestVer = record },
            Packages =
            [
                new PackageDescription
                {
                    Name = "GamePackage",
                    Assets =
                    [
                        new AssetDescription { Path = "Assets/Res/Textures/logo.png", Type = "texture", Address = "logo", Tags = ["launch"] },
                        new AssetDescription { Path = "Assets/Res/Scenes/Hall.ui.json", Type = "template", Address = "Hall", Tags = ["scene"] },
                        .. (gameAssets ?? []).Select(a => a.Asset),
                    ],
                    UiPackages = uiPackages,
                },
                new PackageDescription
                {
                    Name = "RawPackage",
                    Assets =
                    [
                        new AssetDescription { Path = "Assets/Raw/notice.txt", Type = "raw", Address = "notice.txt", Tags = ["text"] },
                        new AssetDescription { Path = "Assets/Raw/data.bin", Type = "raw", Address = "data.bin", Tags = ["hotdll"] },
                    ],
                },
            ],
        };
    }

    public ContentHostServer Server { get; }

    /// <summary>
    /// The "1.0.0" is the same text as the AssetVersion set in Describe; keep the two in step.
    /// </summary>
    public string PackageBase(string package) => Server.BaseUrl + "/GameRes/1.0.0/Bundles/Android/" + package;

    /// <summary>Creates, initialises, updates and downloads a package as the launch does; returns it.</summary>
    public AssetPackage Bring(EngineHost host, string name)
    {
        // Takes over a package that already exists under this name, so a test may create it first.
        AssetPackage package = AssetSystem.FindPackage(name) ?? AssetSystem.CreatePackage(name);
        // Main and fallback are the same address, as there is one server.
        var hosts = new RemoteServices(PackageBase(name), PackageBase(name));
        // Each step needs the one before it, so Run finishes it first: the manifest is fetched
        // through the initialised package, and the downloader is made from the updated manifest.
        Run(host, package.Initialize(new HostModeOptions { CacheFileSystem = new CacheFileSystemOptions { RemoteServices = hosts } }));
        Run(host, package.UpdatePackageManifest(Version));
        PackageDownloader downloader = package.CreateDownloader(10, 2);
        // Unlike the two operations above, the downloader has to be started by hand before Run
        // waits for it.
        downloader.Begin();
        Run(host, downloader);
        return package;
    }

    /// <summary>
    /// Runs engine frames until the operation is done, for at most 30 seconds, and fails the test
    /// with the operation's own error text if it did not succeed.
    /// </summary>
    public static void Run(EngineHost host, PackageOperation operation)
    {
        host.RunUntil(() => operation.IsDone, TimeSpan.FromSeconds(30));
        Assert.True(operation.Status == LoadStatus.Succeeded, operation.Error);
    }

    public void Dispose()
    {
        // Runs off the test thread for the same reason as the start, and before the delete because
        // the server works from a folder under the root.
        Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    private static void Write(string folder, string relative, byte[] bytes)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    // A whole 16x16 picture: UI package items are real textures.
    private static byte[] Png16 { get; } = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAABAAAAAQCAYAAAAf8/9hAAAAGUlEQVR42mM4kWL0nxLMMGrAqAGjBgwXAwD6hF0fTftnEAAAAABJRU5ErkJggg==");

}
