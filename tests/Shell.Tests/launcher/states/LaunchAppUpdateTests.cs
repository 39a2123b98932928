/*
 * Tests the launch step that compares the installed app's version code with a record on the
 * content host and then goes on, asks the player or stops. Each test builds content, starts a
 * launch with a chosen version code, store and build kind, and runs frames until a state, dialog
 * or log line appears. The outcome is read from what the launch leaves behind: dialogs, events,
 * requests, opened pages and log lines. Host faults and changed files have to be in place before
 * Launch, since the request is made during the run.
 */
using Engine;
using GameBase;
using OrvelGame;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Shell.Tests.Launcher.States;

public sealed class LaunchAppUpdateTests : LaunchTest
{
    private const string DownloadPage = "https://www.tolvane.example/download";

    /// <summary>
    /// In Record(120, 100) the first number is the version on offer and the second the lowest one
    /// still let in. Code 119 may put the update off, 99 may not, and 120 is not asked at all.
    /// </summary>
    public static TheoryData<string, int, AppVersionRecord, AppVersionRecord, bool, bool, string?> GoesOnCases => new()
    {
        // store, version code, release record, test record, test build, app-version host down, debug line
        { StoreType.Default, 120, LaunchContent.Record(120, 100), LaunchContent.Record(120, 100), false, false, null },
        { StoreType.Default, 120, LaunchContent.Record(121, 100), LaunchContent.Record(121, 100), false, true, "获取版本信息失败!" },
        // A test build reads only its own record: a newer release record does not ask for an update.
        { StoreType.Default, 120, LaunchContent.Record(200, 200), LaunchContent.Record(120, 100), true, false, null },
        // Another store updates the app itself: the file is not even asked for.
        { StoreType.HuaWei, 1, LaunchContent.Record(200, 200), LaunchContent.Record(200, 200), false, false, null },
    };

    [Theory]
    [MemberData(nameof(GoesOnCases))]
    public void Without_a_newer_app_for_this_build_the_launch_goes_on_without_a_dialog(
        string store, int verCode, AppVersionRecord release, AppVersionRecord test, bool testBuild, bool hostDown, string? line)
    {
        Content.Build(Version1, LaunchContent.Records(release, test));
        if (hostDown)
        {
            // Only the app-version path fails. The resource files are still served, so the launch
            // can reach its last state and show that this failure does not stop it.
            Content.Server.AddFault(HostFault.Down().ForPath(LaunchContent.AppVersionPath));
        }

        Launch(verCode, store, testBuild);
        RunUntilState<LaunchGameReady>();

        Assert.Empty(Dialogs);
        // With HuaWei, version code 1 is far below the record's 200, and the launch still goes on
        // because the record is never requested.
        Assert.Equal(store == StoreType.Default, Requests.Contains(LaunchContent.AppVersionPath));
        // The build kind also picks the resource version file, so this confirms that the flag
        // reached the next step as well.
        Assert.Contains(Requests, r => r.StartsWith(LaunchContent.ResourcePath + "/" + (testBuild ? "ResVersionName_Debug.version?" : "ResVersionName.version?"), StringComparison.Ordinal));
        if (line is not null)
        {
            Assert.Contains(line, Lines(LogKind.Log));
        }

        Assert.DoesNotContain(Events, e => e.StartsWith("Update", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "Connection closed by the host before an answer")]
    [InlineData(true, "Secure connection failed")]
    public void A_failed_app_version_request_logs_its_reason_with_the_host_on_a_line_of_its_own(bool untrustedHttps, string reason)
    {
        Content.Build(Version1);

        // Started off the test's own context, so that the server's work never waits on the test's end.
        using RawHttpServer? tls = untrustedHttps ? Task.Run(() => new RawHttpServer(tls: true)).GetAwaiter().GetResult() : null;
        string host = Content.Server.BaseUrl;
        if (tls is not null)
        {
            // A host whose certificate this machine does not trust is refused before anything is asked of it.
            host = tls.BaseUrl;
            // Has to be set before Launch, so that the launch takes this address as its content
            // host.
            Environment.SetEnvironmentVariable(ContentHostOverride.Variable, host);
        }
        else
        {
            Content.Server.AddFault(HostFault.Down().ForPath(LaunchContent.AppVersionPath));
        }

        Launch();

        RunUntil(() => Lines(LogKind.Log).Contains("获取版本信息失败!"), "the failed app-version request");

        List<string> lines = Logs.Lines.Select(l => l.Message).ToList();
        int failed = lines.IndexOf("获取版本信息失败!");
        // FindIndex gives -1 when there is no such line. The failure line is known to exist by
        // now, so the comparison below covers both a missing reason and one in the wrong order.
        int why = lines.FindIndex(l => l.StartsWith("App version request failed, host " + host + ": ", StringComparison.Ordinal));
        Assert.True(why > failed, string.Join("\n", lines));
        Assert.True(lines[why].Contains(reason, StringComparison.Ordinal), lines[why]);
        Assert.Contains(lines[why], Lines(LogKind.Warning));
        // The handshake fails before any request is sent, so the TLS host must have seen none.
        // Without that host the list is empty and the check passes trivially.
        Assert.Empty(tls?.Requests ?? []);
    }

    [Fact]
    public void A_newer_app_asks_with_both_buttons_and_putting_it_off_goes_on_at_the_next_update()
    {
        Content.Build(Version1, LaunchContent.Records(LaunchContent.Record(120, 100, "修复了若干问题")));
        // 119 is below the offered 120 but not below the minimum 100, so the update may be
        // declined.
        Launch(verCode: 119);

        Dialog dialog = RunUntilDialog(1);
        Assert.Equal(("更新提醒", "有新的APP版本，请前往下载更新！\r\n修复了若干问题"), (dialog.Title, dialog.Content));
        Assert.Equal(["更新", "暂不更新"], dialog.Buttons);
        Assert.Equal(["UpdatePageOpen"], Events);
        // The state must wait for an answer: frames alone neither close the dialog nor move the
        // launch on.
        Frames(10);
        Assert.IsType<LaunchAppUpdate>(CurrentState);

        Press(dialog, confirm: false);
        RunUntilState<LaunchGameReady>();

        // The complete event order: the refusal is reported before the next states are entered,
        // and nothing is reported twice.
        Assert.Equal(["UpdatePageOpen", "UpdateRefuse", "LaunchPrepare", "LaunchClearCache", "LaunchGameReady"], Events);
        Assert.Empty(Host.Headless.OpenedUrls);
        Assert.Single(Dialogs);
    }

    [Fact]
    public void A_forced_update_offers_only_the_update_which_opens_the_page_and_asks_again_a_second_later_each_time()
    {
        Content.Build(Version1, LaunchContent.Records(LaunchContent.Record(120, 100)));
        // 99 is below the minimum 100, so the dialog comes without the button that puts the update
        // off.
        Launch(verCode: 99);

        // Dialogs, open events and opened pages all add up over the run, so in each round their
        // counts equal the round number.
        for (int round = 1; round <= 3; round++)
        {
            Dialog dialog = RunUntilDialog(round);
            Assert.Equal(["更新"], dialog.Buttons);
            Assert.Equal("更新提醒", dialog.Title);
            Assert.Equal(round, Events.Count(e => e == "UpdatePageOpen"));

            Press(dialog, confirm: true);
            RunUntil(() => Host.Headless.OpenedUrls.Count == round, "the download page");
            Assert.Equal(DownloadPage, Host.Headless.OpenedUrls[^1].ToString());

            // One second of unscaled time (64 frames) from the answer, whatever the time scale.
            FrameClock.Scale = round == 2 ? 0f : 1f;
            // 62 frames stop two short of the second and must bring no dialog; 4 more go two past
            // it and must. The margin absorbs a frame of delay in the steps around it. Round two
            // runs with the time scale at 0.
            Frames(62);
            Assert.Equal(round, Dialogs.Count);
            Frames(4);
            Assert.Equal(round + 1, Dialogs.Count);
        }

        Assert.IsType<LaunchAppUpdate>(CurrentState);
        Assert.DoesNotContain("UpdateRefuse", Events);
    }

    [Fact]
    public void A_long_app_version_answer_is_quoted_in_the_log_cut_to_a_bounded_length()
    {
        Content.Build(Version1);
        // An object holding nothing but spaces lacks the version field, so parsing fails and the
        // overlong answer has to be quoted.
        Content.WriteAppVersionFile("{" + new string(' ', 100_000) + "}");
        Launch(verCode: 1);

        RunUntil(() => Lines(LogKind.Error).Any(l => l.StartsWith("解析版本信息失败:", StringComparison.Ordinal)), "the parse failure");

        string line = Assert.Single(Lines(LogKind.Log), l => l.StartsWith("value:{", StringComparison.Ordinal));
        // The lower bound makes sure a useful part of the answer is kept, the upper one that the
        // 100,000 characters are not.
        Assert.InRange(line.Length, 200, 400);
    }

    [Fact]
    public void Terminal_escapes_in_the_app_version_answer_are_quoted_escaped_on_one_line()
    {
        Content.Build(Version1);
        // The object is followed by more text, which makes the whole answer invalid JSON. The line
        // break in it would otherwise put the rest on a log line of its own.
        Content.WriteAppVersionFile("{\"KeloVer\": 1}\n\u001b[1A\u001b[2K12:00:00 伪造的日志行\u009b0m");
        Launch(verCode: 1);

        RunUntil(() => Lines(LogKind.Error).Any(l => l.StartsWith("解析版本信息失败:", StringComparison.Ordinal)), "the parse failure");

        Assert.Contains("value:{\"KeloVer\": 1}\\u000a\\u001b[1A\\u001b[2K12:00:00 伪造的日志行\\u009b0m", Lines(LogKind.Log));
    }

    [Theory]
    [InlineData(null, DownloadPage, true)]
    [InlineData("file:///etc/passwd", "file:///etc/passwd", false)]
    public void An_unreadable_version_file_opens_the_download_page_and_the_launch_stays_for_good(string? downloadUrl, string page, bool opened)
    {
        Content.Build(Version1);
        Content.WriteAppVersionFile("{}");
        // The callback runs before the first frame, so the address is replaced before the launch
        // can use it. Null keeps the configured page.
        Launch(verCode: 1, beforeFirstFrame: () =>
        {
            if (downloadUrl is not null)
            {
                BaseGameConfig.DownloadUrl = downloadUrl;
            }
        });

        RunUntil(() => Lines(LogKind.Error).Any(l => l.StartsWith("解析版本信息失败:", StringComparison.Ordinal)), "the parse failure");
        // 120 frames are nearly two seconds, longer than the one second after which a forced
        // update asks again, so a repeated dialog would be caught.
        Frames(120);

        Assert.Contains("value:{}", Lines(LogKind.Log));
        Assert.Contains(Lines(LogKind.Error), l => l.StartsWith("解析版本信息失败:", StringComparison.Ordinal) && l.Contains("KeloVer", StringComparison.Ordinal));
        // The attempt is logged with either address; whether the page really opens is checked
        // separately below.
        Assert.Contains("CoreComponent_Android OpenUrl url:" + page, Lines(LogKind.Log));

        // The link opener takes web links only, whoever set the page.
        Assert.Equal(opened ? [page] : [], Host.Headless.OpenedUrls.Select(u => u.ToString()));
        Assert.IsType<LaunchAppUpdate>(CurrentState);
        Assert.Empty(Dialogs);
        // The resource version would be the next thing requested, so its absence shows that the
        // launch never left this step.
        Assert.DoesNotContain(Requests, r => r.Contains("ResVersionName", StringComparison.Ordinal));
    }
}
