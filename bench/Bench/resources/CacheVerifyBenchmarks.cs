using System.Security.Cryptography;
using AssetPackages;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Bench.Web;

namespace Bench.Resources;

/// <summary>
/// The check of a cache of 200 files (100 MiB) at the highest level (size and SHA-256, as a package's start does
/// it), beside SHA-256 of the same amount of bytes in memory on one thread, the machine's hashing speed.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class CacheVerifyBenchmarks
{
    private PackageContent _content = null!;
    private (string Path, long Size, string Sha256)[] _files = [];
    private byte[] _memory = [];

    [GlobalSetup]
    public void Setup()
    {
        _content = new PackageContent();
        AssetPackage package = _content.StartPackage();
        _content.RunUntilDone(package.UpdatePackageManifest("bench"));
        PackageDownloader downloader = package.CreateDownloader(10, 2);
        downloader.Begin();
        _content.RunUntilDone(downloader);
        _files = _content.Manifest.Files.Select(f => (Path.Combine(_content.CacheFolder, "files", f.Name), f.Size, f.Sha256)).ToArray();
        _memory = new byte[PackageContent.TotalBytes];
        new Random(3).NextBytes(_memory);
    }

    [GlobalCleanup]
    public void Cleanup() => _content.Dispose();

    [Benchmark(Baseline = true)]
    public byte[] Sha256InMemory() => SHA256.HashData(_memory);

    [Benchmark]
    public int CheckCachedFiles()
    {
        string?[] problems = FileVerifier.CheckAll(_files, CacheVerifyLevel.SizeAndHash, 100);
        int bad = problems.Count(p => p is not null);
        return bad == 0 ? problems.Length : throw new InvalidOperationException(bad + " cached files failed their check");
    }

    [Benchmark]
    public void PackageStart()
    {
        // The whole start of the package over the full cache: folders, records, checks, in frames.
        _content.StartPackage();
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new ThroughputColumn("MiB/s", PackageContent.TotalBytes / 1048576.0));
    }
}
