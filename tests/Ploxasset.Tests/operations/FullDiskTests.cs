/*
 * Checks how the cache copes with a disk without room and with temporary files left behind by a
 * kill. Two tests mount a small disk over the data folder before the package is set up, fill it by
 * a large download or on purpose, and then look at the files left in the cache. The third needs no
 * such disk and plants the leftovers itself. Each then goes on, with more room or after a restart,
 * to show that what was stored before is still used.
 */
using AssetPackages;
using Engine;
using Tolvane.ContentHost;
using static Ploxasset.Tests.PackageHarness;

namespace Ploxasset.Tests.Operations;

/// <summary>
/// The cache on a disk that fills up (a small tmpfs over the data folder), and what kills and full disks leave of
/// the cache's whole-or-nothing writes.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const int MiB = 1048576;
    private readonly PackageHarness _world = PackageHarness.Start();
    /// <summary>
    /// Stays null in the test that mounts nothing. Dispose takes the disk away before the harness,
    /// whose data folder it covers.
    /// </summary>
    private SmallDisk? _disk;

    public void Dispose()
    {
        _disk?.Dispose();
        _world.Dispose();
    }

    private string DataFolder => _world.Host.App.PersistentDataFolder;

    [SmallDiskFact]
    public void A_full_disk_ends_the_download_at_once_counting_only_stored_bytes_and_once_room_is_made_it_resumes_from_them()
    {
        // Mounted before the package writes anything, since a mount hides what the folder already
        // held.
        _disk = SmallDisk.Mount(DataFolder, 4 * MiB);
        // 6 MiB and 1234 bytes cannot fit on 4 MiB, so the write fails midway, with a part of the
        // file stored.
        byte[] large = _world.Source.AddRaw(Raw, "Assets/Raw/large.bin", 6 * MiB + 1_234, seed: 21);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        string name = package.ActiveManifest!.Files[0].Name;
        _world.ClearRequests();
        var progress = new List<long>();
        var errors = new List<DownloadErrorData>();
        PackageDownloader downloader = package.CreateDownloader(10, 2);
        downloader.ProgressCallback = p => progress.Add(p.CurrentBytes);
        downloader.ErrorCallback = errors.Add;
        downloader.Begin();
        _world.Run(downloader);

        Assert.Equal(LoadStatus.Failed, downloader.Status);
        Assert.True(downloader.IsStorageFull);
        Assert.Contains("the storage is full", downloader.Error);
        Assert.Contains("the storage is full", Assert.Single(errors).ErrorText);
        long stored = new FileInfo(Path.Combine(_world.CacheFolder(Raw), "partial", name + ".part")).Length;
        // The upper bound is the size of the whole disk; the lower one makes sure that a real
        // share of the file was kept.
        Assert.InRange(stored, MiB, 4 * MiB);
        Assert.InRange(downloader.CurrentBytes, 1, stored);
        // Bytes that arrived but found no room must not show as progress, not even for a moment,
        // so each reported value is held against the length of the partial file.
        Assert.All(progress, p => Assert.InRange(p, 0, stored));

        // Not a host's failure: neither host is asked again for a disk without room.
        Assert.Single(_world.TakeRequests(_world.Main), r => r.PathAndQuery == HostPath(Raw, name));
        Assert.DoesNotContain(_world.TakeRequests(_world.Backup), r => r.PathAndQuery == HostPath(Raw, name));
        Assert.DoesNotContain(_world.Log.Messages(LogKind.Warning), l => l.Contains("trying again"));

        // 16 MiB hold the whole file, and the partial one stays where it is.
        _disk.Resize(16 * MiB);
        PackageDownloader again = _world.Download(package);

        Assert.True(again.Status == LoadStatus.Succeeded, again.Error);
        RequestLogEntry resumed = Assert.Single(_world.TakeRequests(_world.Main), r => r.PathAndQuery == HostPath(Raw, name));
        // With 3000000 bytes stored, the range would read "bytes=3000000-": the second download
        // asks for the rest alone. The comparison below shows that both parts join without a gap.
        Assert.Equal("bytes=" + stored + "-", resumed.Range);
        Assert.Equal(large, File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", name)));
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_whole_or_nothing_write_leaves_no_temporary_file_and_the_cache_still_starts()
    {
        _disk = SmallDisk.Mount(DataFolder, 2 * MiB);
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 20_011, seed: 1);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        Assert.True(_world.Download(package).Status == LoadStatus.Succeeded);
        _world.Source.AddRaw(Raw, "Assets/Raw/b.bin", 30_011, seed: 2);
        _world.Source.Build(_world.HostTree, "v2");
        // Leaves no free byte, so storing the v2 manifest fails although the hosts serve it.
        _disk.FillLeaving(0);

        ManifestUpdateOperation update = _world.Run(package.UpdatePackageManifest("v2"));

        Assert.Equal(LoadStatus.Failed, update.Status);
        Assert.Empty(Directory.EnumerateFiles(_world.CacheFolder(Raw), "*.tmp", SearchOption.AllDirectories));

        // The next start on the same full disk keeps its cache: the records stay as they were.
        _world.Restart();
        AssetPackage restarted = _world.Initialized(Raw);
        // The start also runs into the full disk and warns about it, but it goes on with the cache
        // it has.
        Assert.Contains(_world.Log.Messages(LogKind.Warning), l => l.Contains("the storage is full"));
        Assert.Empty(Directory.EnumerateFiles(_world.CacheFolder(Raw), "*.tmp", SearchOption.AllDirectories));
        Assert.True(_world.Run(restarted.UpdatePackageManifest("v1")).Status == LoadStatus.Succeeded);
        // Zero files to fetch for v1 means that the stored file and its record outlived both
        // failed writes.
        Assert.Equal(0, restarted.CreateDownloader(10, 2).FileCount);
    }

    [Fact]
    public void Temporary_files_a_kill_left_in_the_cache_are_removed_at_start_without_a_warning()
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 20_011, seed: 1);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        Assert.True(_world.Download(package).Status == LoadStatus.Succeeded);
        string cache = _world.CacheFolder(Raw);
        // Covers the different places of such writes: a file's record, a record for a name that v1
        // does not list, two files at the top of the cache, and a manifest.
        string[] leftovers =
        [
            Path.Combine(cache, "info", package.ActiveManifest!.Files[0].Name + ".tmp"),
            Path.Combine(cache, "info", "gone.raw.tmp"),
            Path.Combine(cache, "records.tmp"),
            Path.Combine(cache, "app-version.tmp"),
            Path.Combine(cache, "manifests", "v2.manifest.tmp"),
        ];
        foreach (string leftover in leftovers)
        {
            // Empty, as if the kill came before the first byte was written.
            File.WriteAllBytes(leftover, []);
        }

        _world.Restart();
        AssetPackage restarted = _world.Initialized(Raw);

        // Cleaning up after a kill is routine: the files go without a warning, and the stored file
        // remains usable.
        Assert.Empty(_world.Log.Messages(LogKind.Warning));
        Assert.All(leftovers, l => Assert.False(File.Exists(l), l));
        Assert.True(_world.Run(restarted.UpdatePackageManifest("v1")).Status == LoadStatus.Succeeded);
        Assert.Equal(0, restarted.CreateDownloader(10, 2).FileCount);
    }
}
