/*
 * Measures the first install of a package of raw files, with curl fetching the same built files as
 * its counterpart. Prepare generates random sources, has the content builder turn them into a
 * package under the served folder, and records each built file in _files, which ServedFiles and
 * RunCurl read later. RunApp empties the package's cache, brings the asset system up to a loaded
 * manifest through Settle, and times only the downloader. Prepare therefore has to run before the
 * others, and the workspace has to be started before either run.
 */
using System.Text.Json;
using AssetPackages;
using GameBase;
using OrvelGame;
using Tolvane.ContentBuilder;

namespace Bench.Paced;

/// <summary>
/// A first install of a raw package built by the content builder: the asset system started as the launch starts it,
/// the package initialised with the launch's host-mode options, its version and manifest fetched, then the measured
/// part, the launch's downloader (10 files at once, 2 retries) until every file is in the cache and checked.
/// </summary>
public sealed class PackageUpdateCase(string name, string title, string unit, IReadOnlyList<int> lengths, int curlAtOnce) : PacedCase
{
    private const string Package = "RawPackage";
    private const string AssetVersion = "1.0.0";
    private const int FilesAtOnce = 10;
    private const int RetriesPerFile = 2;
    private const int TimeoutSeconds = 60;

    /// <summary>
    /// Filled by Prepare from the built manifest: the path below the served folder, with forward
    /// slashes so it also serves as a URL path, and the full path curl saves to.
    /// </summary>
    private readonly List<(string Served, string Output)> _files = [];

    public override string Name => name;

    public override string Title => title;

    public override string Baseline => $"curl --parallel --parallel-max {curlAtOnce}";

    /// <summary>
    /// Lengths are widened to long because LINQ's Sum over int throws on overflow. For 1,000 files
    /// of about 16 KiB a "files/s" row gives 1000, while MiB still gives 15.625.
    /// </summary>
    public override double Amount => unit == "files/s" ? lengths.Count : lengths.Sum(l => (long)l) / 1048576.0;

    public override string Unit => unit;

    public override double MiB => lengths.Sum(l => (long)l) / 1048576.0;

    private string PackageFolder => $"{name}/GameRes/{AssetVersion}/Bundles/Android/{Package}";

    public override void Prepare(Workspace workspace)
    {
        string source = Path.Combine(workspace.Folder, "source-" + name);
        var assets = new List<AssetDescription>();
        for (int i = 0; i < lengths.Count; i++)
        {
            string path = $"Assets/Raw/file{i:0000}.bin";
            // The index is the seed, so contents differ between files yet are the same in each run
            // of the harness.
            Workspace.WriteRandom(Path.Combine(source, path), lengths[i], seed: i);
            assets.Add(new AssetDescription { Path = path, Type = "raw" });
        }

        var record = new AppVersionRecord();
        File.WriteAllBytes(Path.Combine(source, ContentBuild.DescriptionFileName), JsonSerializer.SerializeToUtf8Bytes(new ContentDescription
        {
            AssetVersion = AssetVersion,
            ResourceVersion = "bench",
            AppVersion = new AppVersionRecords { KeloVer = record, KeloTestVer = record, VossaVer = record, VossaTestVer = record },
            Packages = [new PackageDescription { Name = Package, Assets = assets }],
        }));
        ContentBuildResult built = ContentBuild.Run(new ContentBuildRequest { SourceFolder = source, OutputFolder = Path.Combine(workspace.Served, name) });
        // The sources are no longer needed once built; what gets served and hashed is the
        // builder's output.
        Directory.Delete(source, recursive: true);
        string output = Directory.CreateDirectory(Path.Combine(workspace.CurlOutput, name)).FullName;
        // Names come from the manifest and not from the source paths, since the manifest lists the
        // files as they are served.
        foreach (var file in built.Packages.Single(p => p.Name == Package).Manifest.Files)
        {
            _files.Add((PackageFolder + "/" + file.Name, Path.Combine(output, file.Name)));
        }
    }

    public override AppRun RunApp(Workspace workspace, bool paced)
    {
        // The asset system of the run before is shut down first, so that its cache folder is not
        // deleted from under it.
        AssetSystem.Shutdown();
        string cache = Path.Combine(workspace.Engine.App.PersistentDataFolder, "PackageCache", Package);
        if (Directory.Exists(cache))
        {
            Directory.Delete(cache, recursive: true);
        }

        Ploxasset.Init();
        AssetPackage package = AssetSystem.CreatePackage(Package);
        // Main and fallback address are the same, so a retry goes to the same content host. Each
        // Settle must finish before the next step, as the manifest request needs the version just
        // fetched.
        Settle(workspace, package.Initialize(LaunchAssetLoad.AssetLoad.PackageOptions(new RemoteServices(Url(workspace, PackageFolder), Url(workspace, PackageFolder)))));
        PackageVersionRequest version = package.RequestPackageVersion(appendTimeStamp: true, timeoutSeconds: TimeoutSeconds);
        Settle(workspace, version);
        Settle(workspace, package.UpdatePackageManifest(version.PackageVersion, TimeoutSeconds));

        PackageDownloader downloader = package.CreateDownloader(FilesAtOnce, RetriesPerFile);
        // A count below the number of lengths would mean that part of the package was not going to
        // be downloaded, and the rate, computed from the full amount, would come out too high.
        if (downloader.FileCount != lengths.Count)
        {
            throw new InvalidOperationException($"{name}: {downloader.FileCount} files to download, not {lengths.Count}");
        }

        downloader.Begin();
        FrameRun run = workspace.Loop.Run(paced, () => downloader.IsDone, RunLimit, name);
        // IsDone alone does not tell success from failure; throwing keeps a failed run out of the
        // medians.
        if (downloader.Status != LoadStatus.Succeeded)
        {
            throw new InvalidOperationException($"{name}: the download failed: {downloader.Error}");
        }

        return new AppRun(run);
    }

    public override IEnumerable<string> ServedFiles(Workspace workspace) => _files.Select(f => Path.Combine(workspace.Served, f.Served));

    public override CurlRun RunCurl(Workspace workspace) =>
        Curl.Parallel(_files.Select(f => (Url(workspace, f.Served), f.Output)).ToList(), curlAtOnce, Path.Combine(workspace.Folder, name + ".curl"));

    // The steps before the measured one run frames back to back.
    private void Settle(Workspace workspace, PackageOperation operation)
    {
        // Runs frames until the operation is done, because the package's operations advance with
        // the frame loop. The label names the case and the operation type.
        workspace.Loop.Run(paced: false, () => operation.IsDone, RunLimit, name + " " + operation.GetType().Name);
        if (operation.Status != LoadStatus.Succeeded)
        {
            throw new InvalidOperationException($"{name}: {operation.GetType().Name} failed: {operation.Error}");
        }
    }
}
