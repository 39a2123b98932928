/*
 * Tests the launch step that asks the content host for the resource version, brings GamePackage
 * and RawPackage up to it and stores the version once both are done. Each test builds a host tree,
 * damages it or adds a fault, launches and runs frames until a dialog or state appears. A failed
 * version request and a failed package run lead to different dialogs, and code 1001 marks a failed
 * manifest step, 1002 a failed download. A failed run must leave the stored version as it was.
 * Some tests start a second host, which they stop in a finally block.
 */
using System.Text.RegularExpressions;
using Engine;
using GameBase;
using OrvelGame;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Shell.Tests.Launcher.States;

public sealed class LaunchAssetLoadTests : LaunchTest
{
    /// <summary>
    /// Serves both as the path of a fault and as the prefix of logged requests, so it keeps its
    /// leading slash.
    /// </summary>
    private static readonly string VersionFile = LaunchContent.ResourcePath + "/ResVersionName.version";

    /// <summary>
    /// The slash is trimmed because Path.Combine drops the host tree when its second part is
    /// rooted.
    /// </summary>
    private string VersionFilePath => Path.Combine(Content.HostTree, VersionFile.TrimStart('/'));

    /// <summary>
    /// Tells package content from manifests and version files by its ending. The version request
    /// carries a query, so it cannot match.
    /// </summary>
    private static bool IsPackageFile(string request) =>
        request.EndsWith(".raw", StringComparison.Ordinal) || request.EndsWith(".bundle", StringComparison.Ordinal);

    /// <summary>
    /// The total alone picks the unit for both numbers: 512 KiB of 3 MiB reads 0.50 MB. One byte
    /// below 1 MiB stays in KB and rounds up, 1048575 / 1024 = 1024.00. The last row, 5 GiB + 5 MiB
    /// = 5125 MB, needs 64-bit sizes, and a total of zero still gives a text.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, "0.00/0.00 KB")]
    [InlineData(500 * 1024L, 250 * 1024L, "250.00/500.00 KB")]
    [InlineData(1024 * 1024L - 1, 1023L, "1.00/1024.00 KB")]
    [InlineData(1024 * 1024L, 0L, "0.00/1.00 MB")]
    [InlineData(3 * 1024 * 1024L, 1024 * 1024L, "1.00/3.00 MB")]
    [InlineData(3 * 1024 * 1024L, 512 * 1024L, "0.50/3.00 MB")]
    [InlineData(10L * 1024 * 1024 * 1024, 5L * 1024 * 1024 * 1024 + 5 * 1024 * 1024, "5125.00/10240.00 MB")]
    public void The_size_text_is_in_KB_below_one_MiB_in_all_and_in_MB_from_there(long total, long current, string text)
    {
        Assert.Equal(text, LaunchAssetLoad.GetDownloadProgressValue(total, current));
    }

    [Fact]
    public void A_first_start_downloads_both_packages_with_the_size_text_stores_the_version_and_hands_over_through_the_cache_clearing()
    {
        Content.Build(Version1);
        LaunchToEnd();

        Assert.Equal(Version1, StoredVersion);
        Assert.Contains("保存PloxAsset版本:" + Version1, Lines(LogKind.Log));
        Assert.Contains("设置为默认包!", Lines(LogKind.Log));
        Assert.Contains("更新资源清单:" + Version1 + " GamePackage", Lines(LogKind.Log));
        Assert.Contains("更新资源清单:" + Version1 + " RawPackage", Lines(LogKind.Log));
        // The two packages hold four files of 7856 bytes together, and 7856 / 1024 = 7.67, the
        // total in the pattern below.
        Assert.Equal(4, Requests.Count(IsPackageFile));

        // Sizes shown while the files arrive (1301 + 2777 + 3001 + 777 bytes in all: KB).
        Assert.Contains(Seen, s => Regex.IsMatch(s, @"^LaunchAssetLoad\|正在下载资源 \d+\.\d\d/7\.67 KB$"));
        Assert.Contains("LaunchAssetLoad|正在获取最新版本信息", Seen);

        // The cache clearing state is current only within its entry: no frame ends in it, and the last state's
        // entry follows it in the same frame.
        Assert.DoesNotContain(Seen, s => s.StartsWith("LaunchClearCache|", StringComparison.Ordinal));
        Assert.Equal(["LaunchClearCache", "LaunchGameReady"], Events.TakeLast(2));
        Assert.Equal("LaunchGameReady|正在准备资源", Seen[^1]);
    }

    [Fact]
    public void A_second_start_with_nothing_new_downloads_nothing_and_a_start_after_one_asset_changed_downloads_just_that_file()
    {
        Content.Build(Version1);
        LaunchToEnd();
        // Emptied so that the requests counted next belong to the second start only.
        Content.Server.ClearRequestLog();

        Restart();
        RunUntilState<LaunchGameReady>();
        Assert.DoesNotContain(Requests, IsPackageFile);
        Assert.Contains("LaunchAssetLoad|正在更新游戏资源", Seen);
        // The first launch did show this text, so the check depends on Seen beginning afresh at
        // Restart.
        Assert.DoesNotContain(Seen, s => s.Contains("正在下载资源", StringComparison.Ordinal));
        Assert.Equal(Version1, StoredVersion);

        // Only this file differs between the two versions, so one download is the right number for
        // the next start.
        Content.ChangeAsset("Assets/Raw/table.bin", LaunchContent.Bytes(901, 40));
        Content.Build(Version2);
        string cache = Path.Combine(Host.App.PersistentDataFolder, "PackageCache", LaunchContent.RawPackage);
        // Taken before the update, to work out afterwards which cached file was removed.
        string[] before = Directory.GetFiles(Path.Combine(cache, "files"));
        Content.Server.ClearRequestLog();

        Restart();
        RunUntilState<LaunchGameReady>();

        Assert.Single(Requests, IsPackageFile);
        Assert.Equal(Version2, StoredVersion);
        // The line gives the version just read first and the stored one second.
        Assert.Contains("读取到最新版本:" + Version2 + " " + Version1, Lines(LogKind.Log));

        // The clearing started on the hand-over removes the replaced file and the older manifest in later frames.
        // (This content has no hot-update modules, so the start stops there and drops the current manifest too.)
        RunUntil(() => Directory.GetFiles(Path.Combine(cache, "files")).Length == before.Length
                       && !File.Exists(Path.Combine(cache, "manifests", Version1 + ".manifest")), "the cache clearing");
        // The count is back to what it was, yet one old name is gone. With files a and b before
        // and a and c after, Except leaves just b.
        Assert.Single(before.Except(Directory.GetFiles(Path.Combine(cache, "files"))));
    }

    [Fact]
    public void A_long_resource_version_answer_is_quoted_in_the_log_cut_to_a_bounded_length()
    {
        Content.Build(Version1);
        // Replaces the version file after the build, so the host serves 100,000 digits as the
        // version.
        File.WriteAllText(VersionFilePath, new string('9', 100_000));
        Launch();

        RunUntil(() => Lines(LogKind.Log).Any(l => l.StartsWith("读取到最新版本:", StringComparison.Ordinal)), "the version line");

        string line = Lines(LogKind.Log).First(l => l.StartsWith("读取到最新版本:", StringComparison.Ordinal));
        // At least the first 200 characters have to survive the cut, and the range check below
        // bounds the whole line, prefix included.
        Assert.StartsWith("读取到最新版本:" + new string('9', 200), line);
        Assert.InRange(line.Length, 200, 400);
    }

    [Fact]
    public void Terminal_escapes_in_a_version_answer_are_quoted_escaped_and_its_chinese_as_it_is()
    {
        Content.Build(Version1);
        // A valid version with control characters after it, among them one that reverses text
        // direction, and a line break. The content is taken as it came, so it fails as a name and
        // the launch ends in a dialog.
        File.WriteAllText(VersionFilePath, Version1 + "\u001b[2J\u001b]0;版本\u0007\u202e\r\n");
        Launch();

        RunUntilDialog(1);

        string escaped = Version1 + "\\u001b[2J\\u001b]0;版本\\u0007\\u202e\\u000d\\u000a";
        Assert.Contains(Lines(LogKind.Log), l => l.StartsWith("读取到最新版本:" + escaped + " ", StringComparison.Ordinal));
        // The package's own refusal must quote the version in the same escaped form as the
        // launch's line does.
        Assert.Contains(Lines(LogKind.Warning), l => l.StartsWith("Package ", StringComparison.Ordinal) && l.Contains("'" + escaped + "' is not a safe name", StringComparison.Ordinal));
        // Searches the lines of every kind, so a control character let through by some other
        // message fails the test too.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.IndexOfAny(['\u001b', '\u0007', '\u202e']) >= 0);
    }

    [Fact]
    public void A_resource_version_answer_past_the_body_maximum_fails_to_the_retry_dialog()
    {
        Content.Build(Version1);
        using (var file = new FileStream(VersionFilePath, FileMode.Create))
        {
            // SetLength gives the file its size without writing 17 MiB of content. The maximum is
            // 16777216 bytes, which is 16 MiB.
            file.SetLength(17 * 1048576);
        }

        Launch();

        Dialog dialog = RunUntilDialog(1);
        Assert.Equal(("更新失败", "获取版本失败，是否重试?"), (dialog.Title, dialog.Content));
        Assert.IsType<LaunchAssetLoad>(CurrentState);
    }

    [Theory]
    [InlineData("cut", "Body cut short")]
    [InlineData("oversize", "Body too large: more than 16777216 bytes")]
    // The module's own time-out or the client's, whichever comes first at the pace the frames run.
    [InlineData("stalled", "Timeout|timed out after 5 s")]
    [InlineData("refused", "HTTP 503")]
    public void A_failed_version_request_logs_its_reason_with_the_host_on_a_line_of_its_own(string fault, string reason)
    {
        Content.Build(Version1);
        // Each case touches the version file alone, so the reason in the log can only come from
        // that request.
        switch (fault)
        {
            case "cut":
                Content.Server.AddFault(HostFault.Drop(3).ForPath(VersionFile));
                break;
            case "oversize":
                using (var file = new FileStream(VersionFilePath, FileMode.Create))
                {
                    file.SetLength(17 * 1048576);
                }

                break;
            case "stalled":
                Content.Server.AddFault(HostFault.Stall(0).ForPath(VersionFile));
                break;
            // Handles the "refused" row, where the host answers but with an error status.
            default:
                Content.Server.AddFault(HostFault.Status(503).ForPath(VersionFile));
                break;
        }

        Launch();
        RunUntilDialog(1);

        // The lines of the launch stay as they are; the reason comes between them, naming where it was asked.
        List<string> lines = Logs.Lines.Select(l => l.Message).ToList();
        int asked = lines.FindIndex(l => l.StartsWith("获取资源版本:", StringComparison.Ordinal));
        int why = lines.FindIndex(l => l.StartsWith("Resource version request failed, host " + Content.Server.BaseUrl + LaunchContent.ResourcePath + ": ", StringComparison.Ordinal));
        int stored = lines.FindIndex(l => l.StartsWith("上次的版本:", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Requiring asked to be at least 0 and the others
        // to rise from it proves that all three lines exist and stand in this order.
        Assert.True(asked >= 0 && why > asked && stored > why, string.Join("\n", lines));
        // The reason is a regular expression. The brackets keep the alternatives of the stalled
        // row together behind the colon.
        Assert.Matches(": .*(" + reason + ")", lines[why]);
        Assert.Contains(lines[why], Lines(LogKind.Warning));
        Content.Server.ClearFaults();
    }

    [Fact]
    public void A_manifest_answer_past_the_launchs_limit_fails_its_run_at_once_with_the_reason()
    {
        Content.Build(Version1);
        string manifest = LaunchContent.ResourcePath + "/" + LaunchContent.RawPackage + "/" + LaunchContent.RawPackage + "_" + Version1 + ".manifest";
        // FileMode.Open throws if the build did not write this manifest, so a wrong path cannot
        // pass unnoticed. The real content stays at the front of the lengthened file.
        using (var file = new FileStream(Path.Combine(Content.HostTree, manifest.TrimStart('/')), FileMode.Open))
        {
            file.SetLength(600L * 1048576);
        }

        // Each host sends a first block and then holds the rest: only a refusal before the body ends the run.
        Content.Server.AddFault(HostFault.Stall(64 * 1024).ForPath(manifest));
        Launch();

        Dialog dialog = RunUntilDialog(1);
        Assert.Equal(("下载失败", "资源更新下载失败，是否重试?"), (dialog.Title, dialog.Content));
        // A refused manifest counts as a failure of the manifest step, hence 1001 and not the
        // download code.
        Assert.Contains("资源下载错误码:1001", Lines(LogKind.Warning));
        // The limit is 4194304 bytes, or 4 MiB, against a file of 600 MiB.
        Assert.Contains(Lines(LogKind.Warning), l => l.StartsWith("Package RawPackage, host ", StringComparison.Ordinal)
                                                     && l.Contains("Body too large: more than 4194304 bytes.", StringComparison.Ordinal));
        Content.Server.ClearFaults();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreachable_version_file_offers_only_a_retry_which_asks_the_primary_host_again_until_it_answers(bool storedBefore)
    {
        Content.Build(Version1);
        // With a stored version the host moves on to Version2, so the end of the test can tell an
        // update from a version that was merely kept.
        if (storedBefore)
        {
            LaunchToEnd();
            Content.Build(Version2);
        }

        // Drops the requests of the earlier launch, which would upset the count of three at the
        // end.
        Content.Server.ClearRequestLog();
        ActiveFault down = Content.Server.AddFault(HostFault.Down().ForPath(VersionFile));
        Launch();
        int dialogsBefore = Dialogs.Count;

        for (int attempt = 1; attempt <= 2; attempt++)
        {
            Dialog dialog = RunUntilDialog(dialogsBefore + attempt);
            Assert.Equal(("更新失败", "获取版本失败，是否重试?"), (dialog.Title, dialog.Content));

            // Even with a stored version: whether to offer "暂不更新" is decided before any run started.
            Assert.Equal(["重试"], dialog.Buttons);
            Assert.Contains("上次的版本:" + (storedBefore ? Version1 : string.Empty), Lines(LogKind.Log));
            Assert.IsType<LaunchAssetLoad>(CurrentState);
            // The fault is lifted before the second press, so the first retry still fails and the
            // second one succeeds.
            if (attempt == 2)
            {
                Content.Server.ClearFaults();
            }

            Press(dialog, confirm: true);
            // The answer to each dialog is logged once, so the count has to reach the attempt
            // number before the next dialog is awaited.
            RunUntil(() => Lines(LogKind.Log).Count(l => l == "获取版本结果：True") == attempt, "the answer");
        }

        RunUntilState<LaunchGameReady>();
        Assert.Equal(storedBefore ? Version2 : Version1, StoredVersion);

        string[] asked = Requests.Where(r => r.StartsWith(VersionFile + "?", StringComparison.Ordinal)).ToArray();
        // One request at the start and one for each of the two retries.
        Assert.Equal(3, asked.Length);
        Assert.All(asked, r => Assert.Matches(@"\?\d{18}$", r));
        // The 18 digits after the question mark differ on each request, so an answer cached under
        // the full address cannot be mistaken for a new one.
        Assert.Equal(3, asked.Distinct().Count());
        Assert.Contains(Lines(LogKind.Log), l => l == "获取资源版本:" + Content.Server.BaseUrl + asked[0]);
        _ = down;
    }

    /// <summary>
    /// The path is a pattern for the fault. A null error line means that no per-file error is
    /// expected, as the run ends before a file is fetched.
    /// </summary>
    public static TheoryData<string, int, string?> RunFaults => new()
    {
        // The manifest is missing on the host: the manifest step fails.
        { "/**/RawPackage/*.manifest", 1001, null },
        // Every attempt at a package file fails: the download fails, one error line per file given up on.
        { "/**/RawPackage/*.raw", 1002, "更新失败 Package:RawPackage,ErrInfo:" },
    };

    [Theory]
    [MemberData(nameof(RunFaults))]
    public void A_failed_package_run_asks_to_retry_and_the_retry_brings_both_packages_up_once_the_host_is_well(string path, int code, string? errorLine)
    {
        Content.Build(Version1);
        // The fault stays until it is cleared, so attempts the run repeats on its own fail as well
        // and the dialog must come.
        Content.Server.AddFault(HostFault.Status(500).ForPath(path));
        Launch();

        Dialog dialog = RunUntilDialog(1);
        Assert.Equal(("下载失败", "资源更新下载失败，是否重试?"), (dialog.Title, dialog.Content));
        Assert.Equal(["重试"], dialog.Buttons);
        Assert.Contains("资源下载错误码:" + code, Lines(LogKind.Warning));
        // No other code may appear: a manifest failure must not also be reported as a download
        // failure, nor the other way round.
        Assert.DoesNotContain(Lines(LogKind.Warning), l => l.StartsWith("资源下载错误码:", StringComparison.Ordinal) && l != "资源下载错误码:" + code);
        // This line belongs to failed downloads; a run that stops at the manifest does not write
        // it.
        Assert.Equal(code == 1002, Lines(LogKind.Log).Contains("资源更新失败!"));
        if (errorLine is not null)
        {
            // RawPackage has two raw files, and each is given up on separately.
            Assert.Equal(2, Lines(LogKind.Error).Count(l => l.StartsWith(errorLine, StringComparison.Ordinal)));
        }

        Assert.Null(StoredVersion);
        // The launch has to wait here for the player; no frame may start a retry or leave the
        // state.
        Frames(30);
        Assert.IsType<LaunchAssetLoad>(CurrentState);

        Content.Server.ClearFaults();
        Press(dialog, confirm: true);
        RunUntilState<LaunchGameReady>();

        Assert.Equal(Version1, StoredVersion);
        Assert.Single(Dialogs);
        // The packages were initialised in the first run; the retry only updates and downloads.
        Assert.Single(Lines(LogKind.Log), l => l == "设置为默认包!");
        // Once per run: GamePackage got its manifest in the first run although RawPackage failed,
        // and the retry goes through both packages again.
        Assert.Equal(2, Lines(LogKind.Log).Count(l => l == "更新资源清单:" + Version1 + " GamePackage"));
    }

    /// <summary>
    /// A bad version name stops both packages, because both use it. A page in place of one manifest
    /// stops only the package it belongs to.
    /// </summary>
    public static TheoryData<string, string, string[], string> Refusals => new()
    {
        // What the host gives, where: the packages that fail, and what their reason line holds.
        { "ResVersionName.version", Version1 + "\n", [LaunchContent.GamePackage, LaunchContent.RawPackage], "'" + Version1 + "\\u000a' is not a safe name" },
        { "ResVersionName.version", "../" + Version1, [LaunchContent.GamePackage, LaunchContent.RawPackage], "'../" + Version1 + "' is not a safe name" },
        { "RawPackage/RawPackage_" + Version1 + ".manifest", "<html><body>Welcome</body></html>", [LaunchContent.RawPackage], "refused" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_run_logs_its_reason_with_the_package_and_the_host_next_to_its_code(string file, string body, string[] packages, string reason)
    {
        Content.Build(Version1);
        // The resource path starts with a slash, so it is appended to the tree as text;
        // Path.Combine would take it as a new root.
        File.WriteAllText(Path.Combine(Content.HostTree + LaunchContent.ResourcePath, file), body);
        Launch();

        RunUntilDialog(1);
        string[] warnings = Lines(LogKind.Warning).ToArray();
        // Collects the position of each failure code among the warnings. The reason is expected
        // directly after it, and the packages fail in the order in which the row names them.
        int[] codes = Enumerable.Range(0, warnings.Length).Where(i => warnings[i] == "资源下载错误码:1001").ToArray();
        // Checked with a message and not with Equal, so that a failure prints all the warnings.
        Assert.True(packages.Length == codes.Length, string.Join("\n", warnings));
        for (int i = 0; i < packages.Length; i++)
        {
            Assert.True(codes[i] + 1 < warnings.Length, "no line follows the code");
            string line = warnings[codes[i] + 1];
            Assert.StartsWith("Package " + packages[i] + ", host " + Content.Server.BaseUrl + LaunchContent.ResourcePath, line);
            Assert.Contains(reason, line);
            // A line break in the host's answer must not split the reason over two lines.
            Assert.DoesNotContain('\n', line);
        }

        // The body is used as it came: the version was never trimmed into an acceptable one.
        Assert.Null(StoredVersion);
    }

    [Fact]
    public void A_manifest_the_primary_host_answers_with_a_page_is_taken_from_the_backup_host_and_the_launch_goes_on()
    {
        Content.Build(Version1);
        string backupTree = Path.Combine(Path.GetDirectoryName(Content.HostTree)!, "backup-host");
        // The copy has to be made before the manifest is overwritten below, so that the backup
        // host keeps the good one.
        foreach (string file in Directory.EnumerateFiles(Content.HostTree, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(backupTree, Path.GetRelativePath(Content.HostTree, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        string manifest = Path.Combine(Content.HostTree + LaunchContent.ResourcePath, "RawPackage", "RawPackage_" + Version1 + ".manifest");
        File.WriteAllText(manifest, "<html><body>Welcome</body></html>");
        // Task.Run keeps the start off the test's synchronization context, so blocking on the
        // result here cannot deadlock with it.
        ContentHostServer backup = Task.Run(() => ContentHostServer.StartAsync(new ContentHostOptions { RootPath = backupTree })).GetAwaiter().GetResult();
        try
        {
            // A backup host stored on an earlier start, as the launch reads it at its start.
            Launch(beforeFirstFrame: () =>
            {
                // The preference has to be written before Init, which then reads the configuration
                // again; both happen ahead of the first frame.
                GamePlayerPrefs.SetString("BakAssetHost", backup.BaseUrl);
                BaseGameConfig.Init();
            });
            RunUntilState<LaunchGameReady>();

            // The change of host needs no answer from the player: the failed first attempt shows
            // no dialog.
            Assert.Empty(Dialogs);
            Assert.Equal(Version1, StoredVersion);
            // The request log is read only after the host has gone idle, so that no request is
            // still being handled.
            Assert.True(backup.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the backup host did not go idle");
            Assert.Contains(backup.RequestLog, r => r.Status == 200 && r.PathAndQuery.EndsWith("RawPackage_" + Version1 + ".manifest", StringComparison.Ordinal));
        }
        finally
        {
            // In the finally block, so the second host is stopped even when an assertion above
            // fails.
            Task.Run(async () => await backup.DisposeAsync()).GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void Package_files_that_both_hosts_drip_are_given_up_on_each_host_in_turn_and_the_retry_dialog_comes()
    {
        Content.Build(Version1);
        const string RawFiles = "/**/RawPackage/*.raw";
        // Serves the same tree as the primary host, so the two differ in nothing but their address
        // and either could supply the files.
        ContentHostServer backup = Task.Run(() => ContentHostServer.StartAsync(new ContentHostOptions { RootPath = Content.HostTree })).GetAwaiter().GetResult();
        try
        {
            foreach (ContentHostServer server in new[] { Content.Server, backup })
            {
                // Both hosts need the fault, or a change of host would let the download succeed.
                server.AddFault(HostFault.Drip(100, 2).ForPath(RawFiles));
            }

            Launch(beforeFirstFrame: () =>
            {
                GamePlayerPrefs.SetString("BakAssetHost", backup.BaseUrl);
                BaseGameConfig.Init();
            });
            RunUntilState<LaunchAssetLoad>();

            // Counts what reaches the app, so that a second of frame time passes only after a byte more came: the
            // drip keeps the 5 s watchdog quiet, as it does on a phone.
            var transfers = new List<HttpTransfer>();
            // Replaces the factory for requests made from here on. It still hands out real
            // transfers and only keeps each one, so that their received bytes can be added up.
            AssetPackages.AssetSystem.InstallWebRequestFactory(url =>
            {
                var transfer = HttpTransfer.Get(url);
                transfers.Add(transfer);
                return transfer;
            });
            long seen = 0;
            // The bound ends the loop if the dialog never comes. Two files with three attempts
            // each, at about 30 s an attempt, take 180 rounds even one after the other, which fits
            // into 200.
            for (int second = 0; second < 200 && Dialogs.Count == 0; second++)
            {
                // Waits in real time for more bytes or the dialog while the frame clock stands
                // still; the frame after it then adds one whole second.
                Host.RunUntil(() => transfers.Sum(t => t.ReceivedBytes) > seen || Dialogs.Count > 0, TimeSpan.FromSeconds(30), 0);
                seen = transfers.Sum(t => t.ReceivedBytes);
                Host.RunFrames(1, 1f);
            }

            Dialog dialog = RunUntilDialog(1);
            Assert.Equal(("下载失败", "资源更新下载失败，是否重试?"), (dialog.Title, dialog.Content));
            Assert.Contains("资源下载错误码:1002", Lines(LogKind.Warning));
            // Gives the rule that ends an attempt: bytes keep arriving, but fewer than 4096 within
            // 30 s counts as a failed host.
            Assert.Contains(Lines(LogKind.Warning), l => l.StartsWith("Package RawPackage, host ", StringComparison.Ordinal) && l.Contains("fewer than 4096 bytes in 30 s"));
            Assert.Equal(2, Lines(LogKind.Error).Count(l => l.StartsWith("更新失败 Package:RawPackage,ErrInfo:fewer than 4096 bytes in 30 s", StringComparison.Ordinal)));

            // Each file: the primary host, the backup host, the primary host again.
            Assert.True(backup.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the backup host did not go idle");
            static bool IsRawFile(string request) => request.Contains("/RawPackage/", StringComparison.Ordinal) && request.EndsWith(".raw", StringComparison.Ordinal);
            // Two files with one attempt each at the backup make 2 requests; at the primary, first
            // and last in turn, they make 4.
            Assert.Equal(2, backup.RequestLog.Count(r => IsRawFile(r.PathAndQuery)));
            Assert.Equal(4, Requests.Count(IsRawFile));
            Assert.Null(StoredVersion);
        }
        finally
        {
            Task.Run(async () => await backup.DisposeAsync()).GetAwaiter().GetResult();
        }
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_download_stops_at_once_showing_the_stored_size_and_the_full_storage_is_logged_next_to_the_code()
    {
        const int MiB = 1048576;
        // A little over 6 MiB, so it cannot fit on the 4 MiB disk used below, whatever else is
        // stored there.
        Content.SetAsset(LaunchContent.RawPackage, new AssetDescription { Path = "Assets/Raw/movie.bin", Type = "raw", Address = "movie" }, LaunchContent.Bytes(6 * MiB + 1_234, 9));
        Content.Build(Version1);
        using SmallDisk disk = SmallDisk.Mount(DataFolder, 4 * MiB);
        // Comes after the mount, so that the package cache is created on the small disk.
        Launch();

        Dialog dialog = RunUntilDialog(1);
        Assert.Equal(("下载失败", "资源更新下载失败，是否重试?"), (dialog.Title, dialog.Content));
        string[] warnings = Lines(LogKind.Warning).ToArray();
        int code = Array.IndexOf(warnings, "资源下载错误码:1002");
        // Checks that the code is there and that a line follows it, as the next step reads that
        // line by index.
        Assert.True(code >= 0 && code + 1 < warnings.Length, string.Join("\n", warnings));
        Assert.StartsWith("Package RawPackage: the device's storage is full, so the download stopped: the storage is full", warnings[code + 1]);

        // Behind the dialog the size shows what the disk holds, not what the host sent.
        Match size = Regex.Match(Title, @"^正在下载资源 (\d+\.\d\d)/(\d+\.\d\d) MB$");
        Assert.True(size.Success, Title);
        // Adds up everything in the cache folder, manifests included, so it is an upper limit for
        // the size shown.
        long stored = Directory.EnumerateFiles(Path.Combine(DataFolder, "PackageCache"), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        double shown = double.Parse(size.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The text is rounded to two decimals and may lie up to 0.005 above the true figure.
        Assert.InRange(shown, 0.01, stored / (double)MiB + 0.005);
        // The total is above 6 MB and the disk holds less than 4 MB, so the two numbers must lie
        // more than 2 apart.
        Assert.True(shown < double.Parse(size.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) - 2, Title);

        // The large file was asked for once: a full disk is no host's failure, so no second attempt fetched it again.
        Assert.True(Content.Server.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the content host did not go idle");
        // Only the large file can make the host send more than 1 MiB in one answer; the others are
        // a few KB. Two such entries would mean it was fetched again.
        Assert.Single(Content.Server.RequestLog, r => r.BytesSent > MiB);
        Assert.Null(StoredVersion);
    }

    [Fact]
    public void A_failed_download_with_a_stored_version_may_be_put_off_and_the_launch_goes_on_with_the_resources_on_the_device()
    {
        Content.Build(Version1);
        LaunchToEnd();
        // Gives Version2 a raw file that the device does not have yet; without it the fault would
        // have nothing to strike.
        Content.ChangeAsset("Assets/Raw/notice.bin", LaunchContent.Bytes(1999, 50));
        Content.Build(Version2);
        Content.Server.AddFault(HostFault.Status(500).ForPath("/**/RawPackage/*.raw"));
        // The first launch's dialogs stay in the list, so new ones are counted from here.
        int dialogsBefore = Dialogs.Count;

        Restart();
        Dialog dialog = RunUntilDialog(dialogsBefore + 1);
        // With a stored version a failed package run can be put off, unlike a failed version
        // request, which offers only the retry.
        Assert.Equal(["重试", "暂不更新"], dialog.Buttons);
        Press(dialog, confirm: false);
        RunUntilState<LaunchGameReady>();

        Assert.Contains("下载失败，不更新进入游戏!", Lines(LogKind.Log));
        // Putting it off goes back to the manifest of the stored version, so the packages match
        // the files already on the device.
        Assert.Contains("更新资源清单:" + Version1 + " RawPackage", Lines(LogKind.Log));
        Assert.Equal(Version1, StoredVersion);
        Assert.Equal(dialogsBefore + 1, Dialogs.Count);
    }
}
