using System.Text.Json;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Shell.Tests.Launcher.States;

/// <summary>
/// The content a launch brings the device up to: a small source of both packages built with the content builder
/// into a host tree, served by a content host on 127.0.0.1. A test changes an asset or the app-version records and
/// builds again; older versions stay served, as on a real host.
/// </summary>
public sealed class LaunchContent : IDisposable
{
    /// <summary>The resource folder of the shipped settings ("assetVer_android").</summary>
    public const string AssetVersion = "1.0.0";

    public const string GamePackage = "GamePackage";
    public const string RawPackage = "RawPackage";

    private readonly Dictionary<string, (string Package, AssetDescription Asset, byte[] Bytes)> _assets = new(StringComparer.Ordinal);

    public LaunchContent(string root)
    {
        Root = root;
        // Sizes that are no multiple of 256, and bytes that do not repeat, so that an offset error cannot hide.
        SetAsset(GamePackage, new AssetDescription { Path = "Assets/Res/Config/hall.bin", Type = "raw", Address = "hall" }, Bytes(1301, 1));
        SetAsset(GamePackage, new AssetDescription { Path = "Assets/Res/Config/rules.bin", Type = "raw", Address = "rules" }, Bytes(2777, 2));
        SetAsset(RawPackage, new AssetDescription { Path = "Assets/Raw/notice.bin", Type = "raw", Address = "notice" }, Bytes(3001, 3));
        SetAsset(RawPackage, new AssetDescription { Path = "Assets/Raw/table.bin", Type = "raw", Address = "table" }, Bytes(777, 4));
        Directory.CreateDirectory(HostTree);
        // Off the test thread: its task context may be an engine host's, which only frames pump.
        Server = Task.Run(() => ContentHostServer.StartAsync(new ContentHostOptions { RootPath = HostTree })).GetAwaiter().GetResult();
    }

    public string Root { get; }

    public string HostTree => Path.Combine(Root, "host");

    public ContentHostServer Server { get; }

    /// <summary>The host folder of the resource-version files and the package folders.</summary>
    public static string ResourcePath => "/GameRes/" + AssetVersion + "/Bundles/Android";

    /// <summary>The app-version file's path on the host.</summary>
    public static string AppVersionPath => "/" + ContentBuild.AppVersionFile;

    /// <summary>Records with a release and a test record; the other edition's records are never read.</summary>
    public static AppVersionRecords Records(AppVersionRecord kelo, AppVersionRecord? keloTest = null) => new()
    {
        KeloVer = kelo,
        KeloTestVer = keloTest ?? kelo,
        VossaVer = kelo,
        VossaTestVer = kelo,
    };

    public static AppVersionRecord Record(int ver, int minVer, string updateInfo = "") => new() { Ver = ver, MinVer = minVer, UpdateInfo = updateInfo };

    public static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Adds or replaces an asset of the next build.</summary>
    public void SetAsset(string package, AssetDescription asset, byte[] bytes) => _assets[asset.Path] = (package, asset, bytes);

    /// <summary>Gives an asset of the next build other bytes.</summary>
    public void ChangeAsset(string path, byte[] bytes) => _assets[path] = _assets[path] with { Bytes = bytes };

    /// <summary>Builds the packages under <paramref name="resourceVersion"/> with the app-version records into the host tree.</summary>
    public void Build(string resourceVersion, AppVersionRecords? appVersion = null)
    {
        string source = Path.Combine(Root, "source-" + resourceVersion);
        foreach ((string package, AssetDescription asset, byte[] bytes) in _assets.Values)
        {
            string file = Path.Combine(source, asset.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }

        var description = new ContentDescription
        {
            AssetVersion = AssetVersion,
            ResourceVersion = resourceVersion,
            AppVersion = appVersion ?? Records(Record(1, 1)),
            Packages = _assets.Values.GroupBy(a => a.Package)
                .Select(g => new PackageDescription { Name = g.Key, Assets = g.Select(a => a.Asset).ToList() })
                .ToList(),
        };
        File.WriteAllBytes(Path.Combine(source, ContentBuild.DescriptionFileName), JsonSerializer.SerializeToUtf8Bytes(description));
        ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = HostTree });
    }

    /// <summary>Replaces the app-version file with any text (the builder only writes well-formed records).</summary>
    public void WriteAppVersionFile(string text) => File.WriteAllText(Path.Combine(HostTree, ContentBuild.AppVersionFile), text);

    public void Dispose() => Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
}
