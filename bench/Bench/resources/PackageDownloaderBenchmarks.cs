/*
 * Benchmarks filling an empty package cache through the package's downloader, with a curl process
 * fetching the same files as the baseline. Setup builds and serves the content once and writes
 * curl's list of files; EmptyCache then gives each Downloader iteration a fresh package over a
 * deleted cache. The single invocation per iteration matters, because a second one would find the
 * files already cached.
 */
using System.Diagnostics;
using AssetPackages;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Bench.Web;

namespace Bench.Resources;

/// <summary>
/// A first install of a raw package of 200 files (100 MiB) from the local content host: the package's downloader
/// (10 at once, checks included) against curl fetching the same 200 files, 10 at once, in the same run.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
[InvocationCount(1)]
public class PackageDownloaderBenchmarks
{
    private PackageContent _content = null!;
    private string _curlConfig = null!;
    /// <summary>
    /// Replaced by EmptyCache before each iteration, since starting a package shuts down the asset
    /// system the previous one belonged to.
    /// </summary>
    private AssetPackage _package = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = new PackageContent();
        string saved = Directory.CreateDirectory(Path.Combine(_content.Folder, "curl")).FullName;
        _curlConfig = Path.Combine(_content.Folder, "curl.conf");
        // Two lines per file, a url followed by its output, which curl pairs up in order.
        File.WriteAllLines(_curlConfig, _content.Manifest.Files.SelectMany(f => new[]
        {
            "url = \"" + _content.PackageUrl + "/" + f.Name + "\"",
            "output = \"" + Path.Combine(saved, f.Name) + "\"",
        }));
    }

    [GlobalCleanup]
    public void Cleanup() => _content.Dispose();

    [IterationSetup(Target = nameof(Downloader))]
    public void EmptyCache()
    {
        if (Directory.Exists(_content.CacheFolder))
        {
            Directory.Delete(_content.CacheFolder, recursive: true);
        }

        _package = _content.StartPackage();
        // Loaded here, outside the measured time, because the downloader's file list depends on
        // the manifest.
        _content.RunUntilDone(_package.UpdatePackageManifest("bench"));
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using Process curl = Process.Start(new ProcessStartInfo("curl", ["-s", "--fail", "--parallel", "--parallel-max", "10", "-K", _curlConfig]) { UseShellExecute = false })!;
        // With --fail an HTTP error also gives a non-zero exit code, so an incomplete fetch is not
        // timed as a good one.
        curl.WaitForExit();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException("curl failed with exit code " + curl.ExitCode);
        }
    }

    [Benchmark]
    public void Downloader()
    {
        PackageDownloader downloader = _package.CreateDownloader(10, 2);
        // Guards the setup: any other count means the cache was not empty or the manifest differs.
        if (downloader.FileCount != PackageContent.FileCount)
        {
            throw new InvalidOperationException($"{downloader.FileCount} files to download, not {PackageContent.FileCount}");
        }

        downloader.Begin();
        _content.RunUntilDone(downloader);
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new ThroughputColumn("MiB/s", PackageContent.TotalBytes / 1048576.0));
    }
}
