/*
 * Runs whole package updates and checks them from three sides: the downloader's counts and status,
 * the hosts' request logs and the bytes left in the cache folder. A typical test adds assets to
 * the source, builds them into the host tree under a version, lets Updated activate that version's
 * manifest, and then runs a downloader. A file's name is the SHA-256 of its content, so a fault
 * aimed at one file is set after the manifest is active and its name can be read. ClearRequests
 * goes just before the stretch whose traffic is counted, because the logs otherwise still hold
 * earlier requests. Retries go to the other host of the pair, which is why many tests break the
 * main host and read the backup's log.
 */
using System.Globalization;
using System.Security.Cryptography;
using AssetPackages;
using Engine;
using Tolvane.ContentHost;
using static Ploxasset.Tests.PackageHarness;

namespace Ploxasset.Tests.Operations;

/// <summary>Bringing a package up to a version against real content hosts on 127.0.0.1: what is downloaded, when, from where.</summary>
public sealed class PackageUpdateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, every InlineData row included,
    /// so faults, logs and settings made through this harness belong to one case.
    /// </summary>
    private readonly PackageHarness _world = PackageHarness.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void First_install_downloads_every_file_and_a_second_start_downloads_nothing()
    {
        for (int i = 0; i < 12; i++)
        {
            // The seed and the size both vary with i, so the twelve files differ in content. Equal
            // content would give equal hashes and so equal names, and the count of 12 below would
            // no longer hold.
            _world.Source.AddRaw(Raw, $"Assets/Raw/f{i}.bin", 10_007 + i * 3_331, seed: i);
        }

        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        PackageDownloader first = _world.Download(package);
        Assert.True(first.Status == LoadStatus.Succeeded, first.Error);
        Assert.Equal(12, first.FileCount);
        Assert.Equal(12, first.DownloadedCount);
        Assert.Equal(first.TotalBytes, first.CurrentBytes);
        foreach (ManifestFile file in package.ActiveManifest!.Files)
        {
            // Hashes what is really on disk instead of relying on the downloader's status, and
            // compares it as lowercase hex, the form the manifest holds.
            byte[] cached = File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", file.Name));
            Assert.Equal(file.Sha256, Convert.ToHexStringLower(SHA256.HashData(cached)));
        }

        _world.Restart();
        // Cleared after the restart and before Updated, so that the empty logs asserted at the end
        // also cover the manifest step and not just the files.
        _world.ClearRequests();
        package = _world.Updated(Raw, "v1");
        // The arguments are the number of transfers allowed at once and the number of retries
        // after a first failure: 2 retries make 3 attempts. The file list is worked out here, so
        // FileCount and TotalBytes can be read before Begin.
        PackageDownloader second = package.CreateDownloader(10, 2);
        Assert.Equal(0, second.FileCount);
        Assert.Equal(0, second.TotalBytes);
        // A downloader with nothing to fetch must still end by itself as Succeeded, or callers
        // waiting on it would hang.
        _world.Run(Begin(second));
        Assert.Equal(LoadStatus.Succeeded, second.Status);

        // The manifest came from the cache too: the hosts saw nothing at all.
        Assert.Empty(_world.TakeRequests(_world.Main));
        Assert.Empty(_world.TakeRequests(_world.Backup));
    }

    [Fact]
    public void A_changed_asset_downloads_its_one_file()
    {
        for (int i = 0; i < 6; i++)
        {
            _world.Source.AddRaw(Raw, $"Assets/Raw/f{i}.bin", 5_003 + i, seed: i);
        }

        _world.Source.Build(_world.HostTree, "v1");
        _world.Download(_world.Updated(Raw, "v1"));

        // Adding the same path again replaces the asset. Its new content gets a new hash and so a
        // new file name, while the other five keep their names and are found in the cache of v1.
        byte[] changed = _world.Source.AddRaw(Raw, "Assets/Raw/f3.bin", 7_777, seed: 99);
        _world.Source.Build(_world.HostTree, "v2");
        _world.Restart();
        _world.ClearRequests();
        AssetPackage package = _world.Updated(Raw, "v2");
        PackageDownloader downloader = _world.Download(package);

        Assert.Equal(1, downloader.FileCount);
        Assert.Equal(changed.Length, downloader.TotalBytes);
        string changedFile = Convert.ToHexStringLower(SHA256.HashData(changed)) + ".raw";
        Assert.Equal([changedFile], downloader.FileNames);
        string[] fetched = _world.TakeRequests(_world.Main).Select(r => r.PathAndQuery).ToArray();
        // The exact list also fixes the order and the absence of other traffic: the new manifest
        // first, then the one changed file, with no request for the version file.
        Assert.Equal([HostPath(Raw, "RawPackage_v2.manifest"), HostPath(Raw, changedFile)], fetched);
    }

    [Fact]
    public void A_cached_file_damaged_on_disk_is_found_at_start_and_fetched_again()
    {
        byte[] good = _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 40_009, seed: 1);
        _world.Source.AddRaw(Raw, "Assets/Raw/b.bin", 30_011, seed: 2);
        _world.Source.Build(_world.HostTree, "v1");
        _world.Download(_world.Updated(Raw, "v1"));
        string name = Convert.ToHexStringLower(SHA256.HashData(good)) + ".raw";
        string cached = Path.Combine(_world.CacheFolder(Raw), "files", name);
        byte[] damaged = File.ReadAllBytes(cached);
        // Flips a single bit and keeps the length at 40,009 bytes, so a check of size alone would
        // not notice; it takes the hash to find it.
        damaged[12_345] ^= 0x40;
        File.WriteAllBytes(cached, damaged);

        _world.Restart();
        AssetPackage package = _world.Updated(Raw, "v1");
        // Asserted before any downloader exists: the damage is found while the package starts up
        // and its manifest is activated, not when the file is later loaded.
        Assert.Contains(_world.Log.Messages(LogKind.Warning), l => l.Contains(name) && l.Contains("SHA-256"));
        PackageDownloader downloader = _world.Download(package);
        // Only the damaged file is listed; b.bin passed its check and is kept.
        Assert.Equal([name], downloader.FileNames);
        Assert.Equal(good, File.ReadAllBytes(cached));
    }

    [Fact]
    public void A_file_damaged_on_the_way_fails_its_check_and_is_fetched_again()
    {
        byte[] good = _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 50_021, seed: 5);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        string name = package.ActiveManifest!.Files[0].Name;
        // Limited to the first request for this path, so the second attempt gets good bytes.
        // Without the limit a retry that reached this host would be damaged as well.
        _world.Main.AddFault(HostFault.CorruptByte(777).ForPath(HostPath(Raw, name)).FirstRequests(1));

        PackageDownloader downloader = _world.Download(package);

        Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
        Assert.Contains(_world.Log.Messages(LogKind.Warning), l => l.Contains(name) && l.Contains("SHA-256"));
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", name)));
    }

    [Fact]
    public void With_the_main_host_down_the_manifest_and_the_files_come_from_the_fallback_host()
    {
        for (int i = 0; i < 3; i++)
        {
            _world.Source.AddRaw(Raw, $"Assets/Raw/f{i}.bin", 9_001 + i, seed: i);
        }

        _world.Source.Build(_world.HostTree, "v1");
        _world.ClearRequests();
        // Without ForPath or FirstRequests the fault covers every request to this host for the
        // rest of the test, the manifest's included.
        _world.Main.AddFault(HostFault.Down());
        AssetPackage package = _world.Updated(Raw, "v1");
        PackageDownloader downloader = _world.Download(package);

        Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
        // Only answers with status 200 count, so a request that merely reached the backup does not
        // pass for a delivered file.
        string[] fromBackup = _world.TakeRequests(_world.Backup).Where(r => r.Status == 200).Select(r => r.PathAndQuery).ToArray();
        Assert.Contains(HostPath(Raw, "RawPackage_v1.manifest"), fromBackup);
        Assert.All(package.ActiveManifest!.Files, f => Assert.Contains(HostPath(Raw, f.Name), fromBackup));
    }

    [Fact]
    public void A_large_file_cut_off_resumes_from_where_it_broke()
    {
        byte[] large = _world.Source.AddRaw(Raw, "Assets/Raw/large.bin", 3 * 1048576 + 4_321, seed: 8);
        _world.Source.Build(_world.HostTree, "v1");
        _world.ClearRequests();
        // Same host both ways, so the log shows both attempts in order.
        var hosts = new TestHosts(PackageBase(_world.Main, Raw), PackageBase(_world.Main, Raw));
        AssetPackage package = _world.Updated(Raw, "v1", _world.Options(Raw, hosts));
        string name = package.ActiveManifest!.Files[0].Name;
        // The file has 3 * 1,048,576 + 4,321 = 3,150,049 bytes, so the connection breaks at
        // roughly a third of it, and only on the first attempt.
        _world.Main.AddFault(HostFault.Drop(1_000_003).ForPath(HostPath(Raw, name)).FirstRequests(1));
        var progress = new List<long>();
        PackageDownloader downloader = package.CreateDownloader(10, 2);
        downloader.ProgressCallback = p => progress.Add(p.CurrentBytes);
        _world.Run(Begin(downloader));

        Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
        RequestLogEntry[] attempts = _world.TakeRequests(_world.Main).Where(r => r.PathAndQuery == HostPath(Raw, name)).ToArray();
        Assert.Equal(2, attempts.Length);
        Assert.True(attempts[0].Aborted);
        Assert.Null(attempts[0].Range);
        // An open range reads "bytes=N-": the slice drops the six characters of the prefix and the
        // closing dash, leaving N.
        long resumedFrom = long.Parse(attempts[1].Range!["bytes=".Length..^1], CultureInfo.InvariantCulture);
        // A range and not an exact value, because bytes the host had sent may be lost when the
        // connection is torn down. Zero is excluded, since that would be a restart and not a
        // resume.
        Assert.InRange(resumedFrom, 1, 1_000_003);
        Assert.Equal(206, attempts[1].Status);
        // The second answer carries only what was missing: resuming at 1,000,003 would leave
        // 3,150,049 - 1,000,003 = 2,150,046 bytes.
        Assert.Equal(large.Length - resumedFrom, attempts[1].BytesSent);
        Assert.Equal(large, File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", name)));
        // Sorting must change nothing, so the reported bytes never fall back when the second
        // attempt starts. Equal neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(large.Length, progress[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_large_file_resumes_only_while_the_host_still_has_the_copy_its_partial_file_came_from(bool uploadedAgain)
    {
        byte[] large = _world.Source.AddRaw(Raw, "Assets/Raw/large.bin", 3 * 1048576 + 4_321, seed: 9);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        string name = package.ActiveManifest!.Files[0].Name;
        _world.Main.AddFault(HostFault.Drop(1_000_003).ForPath(HostPath(Raw, name)).FirstRequests(1));
        // With 0 retries the dropped connection ends this downloader as Failed, and the partial
        // file stays on disk for the next downloader to pick up.
        PackageDownloader cut = package.CreateDownloader(10, 0);
        _world.Run(Begin(cut));
        Assert.Equal(LoadStatus.Failed, cut.Status);
        // The slash has to go because Path.Combine drops the first part when the second one is
        // rooted, and the path would then point outside the host tree.
        string hosted = Path.Combine(_world.HostTree, HostPath(Raw, name).TrimStart('/'));
        if (uploadedAgain)
        {
            // The same bytes put on the host again: another copy as far as HTTP can tell.
            File.SetLastWriteTimeUtc(hosted, File.GetLastWriteTimeUtc(hosted).AddMinutes(1));
        }

        _world.ClearRequests();
        PackageDownloader resumed = package.CreateDownloader(10, 0);
        _world.Run(Begin(resumed));

        Assert.True(resumed.Status == LoadStatus.Succeeded, resumed.Error);
        RequestLogEntry attempt = _world.TakeRequests(_world.Main).Single(r => r.PathAndQuery == HostPath(Raw, name));
        Assert.NotNull(attempt.Range);
        // If-Range takes a strong ETag, which starts with a quote; a weak one would start with W/.
        // It lets the host choose between the rest of the file and all of it.
        Assert.StartsWith("\"", attempt.IfRange);
        long resumedFrom = long.Parse(attempt.Range!["bytes=".Length..^1], CultureInfo.InvariantCulture);
        // The client asks the same way in both cases and the host decides. An unchanged copy gives
        // 206 and the remaining bytes; a newer write time gives 200 and the whole file, so bytes
        // of two copies are never joined.
        Assert.Equal(uploadedAgain ? (200, large.Length) : (206, large.Length - resumedFrom), (attempt.Status, attempt.BytesSent));
        Assert.Equal(large, File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", name)));
        // Once a file is complete its partial copy must be gone, whichever way the answer came.
        Assert.Empty(Directory.GetFiles(Path.Combine(_world.CacheFolder(Raw), "partial")));
    }

    [Fact]
    public void No_more_than_ten_transfers_run_at_once_when_failed_checks_are_retried()
    {
        for (int i = 0; i < 60; i++)
        {
            _world.Source.AddRaw(Raw, $"Assets/Raw/f{i}.bin", 20_011 + i * 13, seed: i);
        }

        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        PackageDownloader downloader = package.CreateDownloader(10, 2);

        // Every file's first answer has a wrong byte: each file is checked, refused and asked for again.
        _world.Main.AddFault(HostFault.CorruptByte(5).FirstRequests(60));
        var transfers = new List<Engine.HttpTransfer>();
        int most = 0;
        // Installed after the manifest was fetched, so the list holds transfers of package files
        // only, which the exact count of 120 relies on.
        AssetSystem.InstallWebRequestFactory(url =>
        {
            var transfer = Engine.HttpTransfer.Get(url);
            transfers.Add(transfer);
            // Counted at each creation, with the new transfer already in the list, since the
            // number of open transfers can only rise at that moment.
            most = Math.Max(most, transfers.Count(t => !t.IsDone));
            return transfer;
        });
        _world.Run(Begin(downloader));

        Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
        // 60 first attempts that fail their check plus 60 retries. Were the faults to hit fewer
        // files, the limit would not be tried under retries, so the exact number matters.
        Assert.Equal(120, transfers.Count);
        Assert.InRange(most, 1, 10);
    }

    [Fact]
    public void A_host_that_answers_a_resume_with_the_whole_file_is_followed_from_the_first_byte()
    {
        byte[] large = _world.Source.AddRaw(Raw, "Assets/Raw/large.bin", 2 * 1048576 + 999, seed: 12);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        string name = package.ActiveManifest!.Files[0].Name;
        _world.ClearRequests();
        _world.Main.AddFault(HostFault.Drop(700_001).ForPath(HostPath(Raw, name)).FirstRequests(1));
        // The first attempt breaks on the main host, so the retry with its range goes to the
        // backup, which answers 200 from byte 0 although a range was asked for.
        _world.Backup.AddFault(HostFault.IgnoreRange());

        PackageDownloader downloader = _world.Download(package);

        Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
        RequestLogEntry retry = _world.TakeRequests(_world.Backup).Single(r => r.PathAndQuery == HostPath(Raw, name));
        Assert.NotNull(retry.Range);
        Assert.Equal((200, (long)large.Length), (retry.Status, retry.BytesSent));
        Assert.Equal(large, File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", name)));
        // The bytes of the broken attempt must not be counted twice: the total is 2,098,151, not
        // up to 700,001 more.
        Assert.Equal(large.Length, downloader.CurrentBytes);
    }

    [Fact]
    public void A_download_that_stops_sending_is_given_up_by_the_watchdog_and_resumed()
    {
        byte[] large = _world.Source.AddRaw(Raw, "Assets/Raw/large.bin", 2 * 1048576 + 77, seed: 9);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        string name = package.ActiveManifest!.Files[0].Name;
        _world.Main.AddFault(HostFault.Stall(300_007).ForPath(HostPath(Raw, name)).FirstRequests(1));
        PackageDownloader downloader = package.CreateDownloader(10, 2);
        downloader.Begin();

        // Waits until all bytes before the stall have arrived, so the silence measured next starts
        // from a known point and the resume offset is exact.
        _world.Pump(() => downloader.CurrentBytes >= 300_007, "the bytes before the stall");
        // Frame time is driven by hand: four frames of 1 s stay under the 5 s limit, and the next
        // one of 1.01 s brings the silence to 5.01 s, just past it.
        _world.Host.RunFrames(4, 1f);
        Assert.False(downloader.IsDone);
        _world.Host.RunFrames(1, 1.01f);
        Assert.Contains(_world.Log.Messages(LogKind.Warning), l => l.Contains(name) && l.Contains("no data for 5 s"));
        _world.Run(downloader);

        Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
        RequestLogEntry resumed = _world.TakeRequests(_world.Backup).Single(r => r.PathAndQuery == HostPath(Raw, name));
        // Exact here, unlike after a dropped connection, because the pump above saw all 300,007
        // bytes arrive before the attempt was given up.
        Assert.Equal("bytes=300007-", resumed.Range);
        Assert.Equal(large, File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", name)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_host_that_drips_a_byte_now_and_then_is_given_up_after_30_s_below_the_floor_and_the_other_host_asked(bool backupDrips)
    {
        byte[] slow = _world.Source.AddRaw(Raw, "Assets/Raw/slow.bin", 11_776, seed: 4);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        string name = package.ActiveManifest!.Files[0].Name;
        _world.ClearRequests();
        foreach (ContentHostServer server in backupDrips ? new[] { _world.Main, _world.Backup } : [_world.Main])
        {
            // No FirstRequests here: when both hosts drip, the third attempt returns to the main
            // host and has to be slow again.
            server.AddFault(HostFault.Drip(1_000, 2).ForPath(HostPath(Raw, name)));
        }

        var transfers = new List<Engine.HttpTransfer>();
        AssetSystem.InstallWebRequestFactory(url =>
        {
            var transfer = Engine.HttpTransfer.Get(url);
            transfers.Add(transfer);
            return transfer;
        });
        var errors = new List<DownloadErrorData>();
        PackageDownloader downloader = package.CreateDownloader(10, 2);
        downloader.ErrorCallback = errors.Add;
        downloader.Begin();

        // A second of frame time passes only after a byte more came, so the 5 s watchdog never sees a silent second.
        // The seconds at which an attempt is cut are what the floor decides; how many seconds the backup's full-speed
        // answer then takes depends on how many reads it arrives in, which is the machine's pace.
        long seen = 0;
        var cuts = new List<int>();
        for (int seconds = 1; seconds <= 200 && !downloader.IsDone; seconds++)
        {
            // Zero frame seconds let real network time pass without moving the clock that the
            // limits are measured on; only the RunFrames call below moves it, by one second.
            _world.Pump(() => transfers.Sum(t => t.ReceivedBytes) > seen || downloader.IsDone, "a byte more", frameSeconds: 0);
            seen = transfers.Sum(t => t.ReceivedBytes);
            _world.Host.RunFrames(1, 1f);
            int cut = _world.Log.Lines.Count(l => l.Message.Contains(name) && l.Message.Contains("fewer than 4096 bytes in 30 s"));
            // Records the current second once for each cut that is new in the log. If the count
            // goes from 0 to 1 in second 30, the list becomes [30]; without a new cut nothing is
            // added.
            for (; cuts.Count < cut; cuts.Add(seconds))
            {
            }
        }

        _world.Run(downloader);
        string[] warnings = _world.Log.Messages(LogKind.Warning).Where(l => l.Contains(name)).ToArray();
        Assert.Contains(warnings, l => l.Contains("(attempt 1 of 3): fewer than 4096 bytes in 30 s (" + _world.Main.BaseUrl));
        Assert.DoesNotContain(warnings, l => l.Contains("no data for"));
        RequestLogEntry[] main = _world.TakeRequests(_world.Main).Where(r => r.PathAndQuery == HostPath(Raw, name)).ToArray();
        RequestLogEntry[] backup = _world.TakeRequests(_world.Backup).Where(r => r.PathAndQuery == HostPath(Raw, name)).ToArray();
        // The host drips in wall time and the test moves frame time on each byte, so a busy machine sees more bytes per
        // frame second; what a cut attempt sent is bounded by the prefix and one floor, not by the pace.
        Assert.All(main, r => Assert.True(r.Aborted && r.BytesSent < 1_000 + 4_096, r.ToString()));
        if (backupDrips)
        {
            // Three attempts alternate between the hosts: main, backup, main.
            Assert.Equal((2, 1), (main.Length, backup.Length));
            Assert.Equal(LoadStatus.Failed, downloader.Status);
            DownloadErrorData error = Assert.Single(errors);
            // The error handed to the callback is that of the last attempt, which is why it names
            // the main host.
            Assert.StartsWith("fewer than 4096 bytes in 30 s (" + _world.Main.BaseUrl, error.ErrorText);
            // Each cut may come up to one second late and the delays add up, so the upper bound
            // grows by one per attempt: 31, 62, 93.
            Assert.Collection(cuts, s => Assert.InRange(s, 30, 31), s => Assert.InRange(s, 60, 62), s => Assert.InRange(s, 90, 93));
        }
        else
        {
            Assert.True(downloader.Status == LoadStatus.Succeeded, downloader.Error);
            // One cut attempt on the main host, then a full answer of 200 from the backup: a file
            // of 11,776 bytes is not resumed but sent whole.
            Assert.Equal((1, 200, (long)slow.Length), (main.Length, Assert.Single(backup).Status, backup[0].BytesSent));
            Assert.Equal(slow, File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", name)));
            Assert.InRange(Assert.Single(cuts), 30, 31);
        }
    }

    [Fact]
    public void A_small_file_cut_off_starts_again_from_its_first_byte()
    {
        byte[] small = _world.Source.AddRaw(Raw, "Assets/Raw/small.bin", 200_003, seed: 3);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        string name = package.ActiveManifest!.Files[0].Name;
        _world.ClearRequests();
        _world.Main.AddFault(HostFault.Drop(100_000).ForPath(HostPath(Raw, name)).FirstRequests(1));

        _world.Download(package);

        RequestLogEntry retry = _world.TakeRequests(_world.Backup).Single(r => r.PathAndQuery == HostPath(Raw, name));
        // No range is sent although 100,000 of the 200,003 bytes were on offer, whereas the files
        // of 2 MB and more in the tests above are resumed. The size of a file decides which way it
        // goes.
        Assert.Null(retry.Range);
        Assert.Equal(small, File.ReadAllBytes(Path.Combine(_world.CacheFolder(Raw), "files", name)));
    }

    [Fact]
    public void A_file_that_fails_every_attempt_is_reported_once_and_fails_the_download_but_not_the_others()
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/bad.bin", 1_234, seed: 1);
        _world.Source.AddRaw(Raw, "Assets/Raw/good.bin", 2_345, seed: 2);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        // Names are hashes, so the file is picked by its size, which must stay unique among the
        // assets of this test.
        string bad = package.ActiveManifest!.Files.Single(f => f.Size == 1_234).Name;
        foreach (ContentHostServer server in new[] { _world.Main, _world.Backup })
        {
            server.AddFault(HostFault.Status(503).ForPath(HostPath(Raw, bad)));
        }

        var errors = new List<DownloadErrorData>();
        PackageDownloader downloader = package.CreateDownloader(10, 2);
        downloader.ErrorCallback = errors.Add;
        _world.Run(Begin(downloader));

        Assert.Equal(LoadStatus.Failed, downloader.Status);
        DownloadErrorData error = Assert.Single(errors);
        Assert.Equal((Raw, bad), (error.PackageName, error.FileName));
        Assert.Contains("503", error.ErrorText);
        Assert.Equal(1, downloader.DownloadedCount);
        Assert.Contains(bad, downloader.Error);
        // The sum over both hosts is checked, so the test holds for any split: one attempt and two
        // retries, then no more.
        Assert.Equal(3, _world.TakeRequests(_world.Main).Count(r => r.PathAndQuery == HostPath(Raw, bad))
                        + _world.TakeRequests(_world.Backup).Count(r => r.PathAndQuery == HostPath(Raw, bad)));
    }

    [Fact]
    public void Files_shipped_with_the_app_are_not_downloaded()
    {
        byte[] shipped = _world.Source.Add(Raw, new Tolvane.ContentBuilder.AssetDescription { Path = "Assets/Raw/shipped.bin", Type = "raw", Builtin = true }, ContentSource.Random(3_001, 1));
        _world.Source.AddRaw(Raw, "Assets/Raw/remote.bin", 4_001, seed: 2);
        // The third argument also puts the assets marked Builtin, and a manifest, where the app's
        // shipped content is looked up.
        _world.Source.Build(_world.HostTree, "v1", _world.BuiltinFolder);
        _world.ClearRequests();

        AssetPackage package = _world.Updated(Raw, "v1");
        PackageDownloader downloader = _world.Download(package);

        // The shipped manifest was copied into the cache: only the file that is not shipped crossed the network.
        Assert.Equal(1, downloader.FileCount);
        Assert.Equal(4_001, downloader.TotalBytes);
        Assert.Single(_world.TakeRequests(_world.Main));
        RawFileHandle load = _world.Load(package.LoadRawFile("Assets/Raw/shipped.bin"));
        // The shipped file was not in the downloader's list, so loading it proves that its content
        // is reachable without a download.
        Assert.Equal(shipped, load.GetBytes());
        load.Release();
    }

    [Fact]
    public void A_manifest_naming_an_unsafe_file_is_refused_and_the_current_one_stays()
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 1_001, seed: 1);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");
        string folder = Path.Combine(_world.HostTree, ContentSource.ResourcePath, Raw);
        byte[] manifest = File.ReadAllBytes(Path.Combine(folder, "RawPackage_v1.manifest"));
        string name = package.ActiveManifest!.Files[0].Name;
        // Same version text length, so only the name and the checksum need patching.
        byte[] evil = Patch(Patch(manifest, "v1", "v2"), name[..6], "../../");
        // The checksum is made right again so that the refusal comes from the name and not from a
        // damaged manifest.
        File.WriteAllBytes(Path.Combine(folder, "RawPackage_v2.manifest"), Reseal(evil));

        ManifestUpdateOperation update = _world.Run(package.UpdatePackageManifest("v2"));

        Assert.Equal(LoadStatus.Failed, update.Status);
        Assert.Contains("refused", update.Error);
        Assert.Contains("not a safe name", update.Error);
        Assert.Equal("v1", package.ActiveVersion);
        // A refused manifest must not reach the cache either, where a later start could find it.
        Assert.False(File.Exists(Path.Combine(_world.CacheFolder(Raw), "manifests", "v2.manifest")));
    }

    [Theory]
    [InlineData("v1\n", "v1")]
    [InlineData(" 2026.1.2 ", "2026.1.2")]
    public void The_package_version_is_asked_with_a_time_stamp_and_read_without_surrounding_space(string body, string expected)
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 1_001, seed: 1);
        _world.Source.Build(_world.HostTree, "v1");
        // Written after Build so that this body, with its extra white space, is what the host
        // serves.
        File.WriteAllText(Path.Combine(_world.HostTree, ContentSource.ResourcePath, Raw, "RawPackage.version"), body);
        // Only initialised, not updated, since reading the version must work before any manifest
        // is active.
        AssetPackage package = _world.Initialized(Raw);
        _world.ClearRequests();

        PackageVersionRequest request = _world.Run(package.RequestPackageVersion(appendTimeStamp: true, timeoutSeconds: 60));

        Assert.Equal(LoadStatus.Succeeded, request.Status);
        Assert.Equal(expected, request.PackageVersion);
        string asked = Assert.Single(_world.TakeRequests(_world.Main)).PathAndQuery;
        Assert.Matches(@"^/GameRes/1\.0\.0/Bundles/Android/RawPackage/RawPackage\.version\?\d{18}$", asked);
    }

    [Theory]
    [InlineData("../v1")]
    [InlineData("v1/../../x")]
    [InlineData("")]
    [InlineData("v 1")]
    public void A_version_that_is_no_safe_name_is_refused_before_it_becomes_a_path(string version)
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 1_001, seed: 1);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Initialized(Raw);
        _world.ClearRequests();

        ManifestUpdateOperation update = _world.Run(package.UpdatePackageManifest(version));

        Assert.Equal(LoadStatus.Failed, update.Status);
        Assert.Contains("not a safe name", update.Error);
        // Together with the clearing above this shows that the refusal comes before any request is
        // sent to the main host.
        Assert.Empty(_world.TakeRequests(_world.Main));
    }

    [Fact]
    public void After_an_app_version_change_the_cache_is_cleared_as_set_up()
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 1_001, seed: 1);
        _world.Source.Build(_world.HostTree, "v1");
        _world.Download(_world.Updated(Raw, "v1"));
        // Set before Restart, so the next start runs as the new app version and finds a cache left
        // by 1.0.0.
        _world.AppVersion = "1.0.1";
        _world.Restart();

        // Initialising alone has to clear the cache; the asserts below run before any manifest is
        // asked for.
        AssetPackage package = _world.Initialized(Raw);

        Assert.Empty(Directory.GetFiles(Path.Combine(_world.CacheFolder(Raw), "files")));
        Assert.Empty(Directory.GetFiles(Path.Combine(_world.CacheFolder(Raw), "manifests")));
        Assert.Contains(_world.Log.Messages(LogKind.Log), l => l.Contains("app version changed from 1.0.0"));
        _world.Run(package.UpdatePackageManifest("v1"));
        // With the files folder emptied, the one asset counts as missing again although its
        // version did not change.
        Assert.Equal(1, package.CreateDownloader(10, 2).FileCount);
    }

    [Fact]
    public void Initialising_without_hosts_fails_with_a_reason_and_may_be_tried_again()
    {
        AssetPackage package = AssetSystem.CreatePackage(Raw);
        // Options without remote services must end as a failed operation with a text, and must
        // leave the package open to a second try.
        InitializeOperation bad = _world.Run(package.Initialize(new HostModeOptions()));
        Assert.Equal(LoadStatus.Failed, bad.Status);
        Assert.Contains("remote services", bad.Error);

        InitializeOperation good = _world.Run(package.Initialize(_world.Options(Raw)));
        Assert.Equal(LoadStatus.Succeeded, good.Status);
        // A third call, on a package that is already initialised, fails as an operation but does
        // not undo the working state.
        InitializeOperation again = _world.Run(package.Initialize(_world.Options(Raw)));
        Assert.Equal(LoadStatus.Failed, again.Status);
        Assert.True(package.IsInitialized);
    }

    /// <summary>
    /// Returns its argument so that starting can be nested in the call to Run. Callbacks have to be
    /// set before this call to see the whole download.
    /// </summary>
    private static PackageDownloader Begin(PackageDownloader downloader)
    {
        downloader.Begin();
        return downloader;
    }

    /// <summary>
    /// Overwrites the first occurrence of an ASCII text in a copy of the bytes. Nothing is shifted,
    /// so both texts must have the same length: a longer one would run over the bytes that follow,
    /// a shorter one would leave the old tail.
    /// </summary>
    private static byte[] Patch(byte[] bytes, string from, string to)
    {
        byte[] f = System.Text.Encoding.ASCII.GetBytes(from);
        int at = bytes.AsSpan().IndexOf(f);
        Assert.True(at >= 0, $"'{from}' is not in the manifest");
        byte[] copy = bytes.ToArray();
        System.Text.Encoding.ASCII.GetBytes(to).CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// The last 32 bytes of a manifest are the SHA-256 of everything before them. Recomputes them
    /// in a copy, so it has to run after the last patch; input shorter than 32 bytes throws.
    /// </summary>
    private static byte[] Reseal(byte[] manifest)
    {
        byte[] copy = manifest.ToArray();
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }
}
