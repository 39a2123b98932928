using System.Globalization;
using System.Text;
using Engine;
using GameBase;
using OrvelGame;
using Tolvane;
using Tolvane.ContentHost;
using Tolvane.Formats;

namespace Shell.Tests.Base;

public abstract class LogManagerTestBase : HostedServicesTest
{
    private readonly LogSetting _setting;
    private readonly (string FileName, int Limit, string Url) _shipped;

    protected LogManagerTestBase(ContentFixture content, bool testBuild)
        : base(testBuild)
    {
        Content = content;
        _setting = LogSetting.Instance!;
        _shipped = (_setting.logFileName, _setting.reportLimit, _setting.reportUrl);
        Content.Server.ClearFaults();
        Content.Server.WaitUntilIdle(TimeSpan.FromSeconds(5));
        Content.Server.ClearReports();
        _setting.reportUrl = Content.Url(ContentHostServer.ReportPath);
        Log.level = TolvaneLogLevel.Debug;
    }

    protected ContentFixture Content { get; }

    protected LogSetting Setting => _setting;

    protected string LogPath => Path.Combine(DataFolder, _setting.logFileName);

    public override void Dispose()
    {
        (_setting.logFileName, _setting.reportLimit, _setting.reportUrl) = _shipped;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static LogManager StartManager()
    {
        LogManager manager = LogManager.Instance!;
        manager.Init();
        return manager;
    }

    /// <summary>The log file's bytes, read while the manager still holds it open.</summary>
    protected byte[] FileBytes()
    {
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Frames until every queued web request ended and the host answered all of them.</summary>
    protected void RunUntilReportsSettled()
    {
        RunUntil(() => GameEntry.WebRequest.WaitingTaskCount == 0 && GameEntry.WebRequest.WorkingAgentCount == 0, "the report requests to end");
        Assert.True(Content.Server.WaitUntilIdle(Patience), "the content host stayed busy");
    }

    /// <summary>Checks that an entry line is "local date and time", a blank and the message, at a time in the range.</summary>
    protected static void AssertEntryLine(string line, string message, DateTime before, DateTime after)
    {
        Assert.EndsWith(" " + message, line);
        string stamp = line[..^(message.Length + 1)];
        DateTime time = DateTime.Parse(stamp, CultureInfo.CurrentCulture);
        Assert.InRange(time, before.AddSeconds(-1), after.AddSeconds(1));
    }
}

public sealed class LogManagerTests : LogManagerTestBase, IClassFixture<ContentFixture>
{
    public LogManagerTests(ContentFixture content)
        : base(content, testBuild: false)
    {
    }

    [Fact]
    public void Outside_the_test_build_the_file_decodes_with_the_log_key_into_one_entry_per_line()
    {
        DateTime before = DateTime.Now;
        StartManager();
        string[] messages = ["first line", "第二行：中文 ✓", "third & last"];
        foreach (string message in messages)
        {
            EngineLog.Info(message);
        }

        DateTime after = DateTime.Now;
        byte[] bytes = FileBytes();

        Assert.DoesNotContain("first line", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        string[] lines = LogFileFormat.Decode(bytes, BaseGameConst.LogKey).Split('\n');
        Assert.Equal(messages.Length + 1, lines.Length);
        Assert.Equal(string.Empty, lines[^1]);
        for (int i = 0; i < messages.Length; i++)
        {
            AssertEntryLine(lines[i], messages[i], before, after);
        }
    }

    [Fact]
    public void The_file_starts_empty_at_each_start_and_holds_nothing_logged_before_it()
    {
        File.WriteAllText(LogPath, "an earlier run\n");
        EngineLog.Info("before the start");

        StartManager();
        EngineLog.Info("after the start");

        string text = LogFileFormat.Decode(FileBytes(), BaseGameConst.LogKey);
        Assert.DoesNotContain("an earlier run", text, StringComparison.Ordinal);
        Assert.DoesNotContain("before the start", text, StringComparison.Ordinal);
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("gorm_log.txt")]
    [InlineData("logs/gorm_log.txt")]
    public void A_log_file_planted_as_a_link_out_of_the_data_folder_is_refused_and_its_target_kept(string name)
    {
        string outside = Directory.CreateTempSubdirectory("outside-").FullName;
        try
        {
            string victim = Path.Combine(outside, "gorm_log.txt");
            File.WriteAllText(victim, "keep");
            Setting.logFileName = name;
            if (name.Contains('/'))
            {
                Directory.CreateSymbolicLink(Path.Combine(DataFolder, "logs"), outside);
            }
            else
            {
                File.CreateSymbolicLink(LogPath, victim);
            }

            StartManager();
            EngineLog.Info("a line");

            Assert.Equal("keep", File.ReadAllText(victim));
            Assert.Contains(Logs.Messages(LogKind.Warning), w => w.StartsWith("Create gorm_log fail:", StringComparison.Ordinal) && w.Contains("leads out of the data folder"));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_warning_has_no_stack_trace_and_no_report_while_an_exception_has_both()
    {
        LogManager manager = StartManager();
        Exception thrown;
        try
        {
            throw new InvalidOperationException("the tile stack is empty");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        EngineLog.Warning("low on memory");
        EngineLog.Exception(thrown);
        EngineLog.Info("afterwards");
        RunUntil(() => Content.Server.Reports.Count == 1, "the exception's report");
        RunUntilReportsSettled();

        string[] lines = LogFileFormat.Decode(FileBytes(), BaseGameConst.LogKey).Split('\n');
        Assert.EndsWith(" low on memory", lines[0]);
        Assert.EndsWith(" System.InvalidOperationException: the tile stack is empty", lines[1]);
        Assert.Equal(thrown.StackTrace, lines[2]);
        Assert.EndsWith(" afterwards", lines[3]);

        ErrorReport report = Assert.Single(Content.Server.Reports);
        Assert.Equal("System.InvalidOperationException: the tile stack is empty", report.Log);
        Assert.Equal(thrown.StackTrace, report.StackTrace);
        Assert.Equal(1, manager.reportCount);
    }

    public static TheoryData<int, string[], string[]> ReportCases => new()
    {
        { 10, ["same", "same", "same"], ["same"] },
        { 10, ["same", "other", "same"], ["same", "other"] },
        { 3, ["a", "b", "c", "d", "e"], ["a", "b", "c"] },
        { 2, ["a", "a", "b", "c"], ["a", "b"] },
        { 0, ["a", "b"], [] },
    };

    [Theory]
    [MemberData(nameof(ReportCases))]
    public void Each_distinct_error_is_reported_once_up_to_the_limit(int limit, string[] errors, string[] reported)
    {
        Setting.reportLimit = limit;
        LogManager manager = StartManager();

        foreach (string error in errors)
        {
            EngineLog.Error(error);
        }

        RunUntil(() => Content.Server.Reports.Count >= reported.Length, reported.Length + " reports");
        RunUntilReportsSettled();
        Host.RunFrames(5, Frame);

        // Up to three requests run at once, so they may arrive in any order.
        Assert.Equal(reported.Order(), Content.Server.Reports.Select(r => r.Log!).Order());
        Assert.Equal(reported.Length, manager.reportCount);
    }

    [Fact]
    public void A_report_carries_every_value_intact()
    {
        LogManager manager = StartManager();
        manager.userid = 12345;
        const string message = "a&b=c #1 出错了 100% + /?";
        long before = DateTimeOffset.Now.ToUnixTimeSeconds();

        EngineLog.Error(message);
        RunUntil(() => Content.Server.Reports.Count == 1, "the report");
        long after = DateTimeOffset.Now.ToUnixTimeSeconds();

        ErrorReport report = Content.Server.Reports[0];
        Assert.Equal("0.6.0", report.ApiVersion);
        Assert.Equal(message, report.Log);
        Assert.Contains(nameof(A_report_carries_every_value_intact), report.StackTrace, StringComparison.Ordinal);
        Assert.Equal("12345", report.UserId);
        Assert.InRange(long.Parse(report.Time!, CultureInfo.InvariantCulture), before - 1, after + 1);
        Assert.Equal("Android", report.Plat);
        Assert.Equal(GameBaseSetting.Instance!.AppVer.ToString(CultureInfo.InvariantCulture), report.VerCode);
    }

    [Fact]
    public void Stack_traces_in_reports_name_source_files_by_their_repository_paths()
    {
        StartManager();
        TolvaneException thrown = Assert.Throws<TolvaneException>(() => new TypeNamePair(null!));

        EngineLog.Exception(thrown);
        RunUntil(() => Content.Server.Reports.Count == 1, "the report");

        string trace = Content.Server.Reports[0].StackTrace!;
        Assert.Contains(" in ./src/Shell/framework/common/TypeNamePair.cs:line ", trace, StringComparison.Ordinal);
        Assert.DoesNotContain(Repository.Root, trace, StringComparison.Ordinal);
    }

    [Fact]
    public void A_report_writes_the_data_folder_as_a_placeholder_and_the_log_file_keeps_it()
    {
        StartManager();
        string save = Path.Combine(DataFolder, "saves", "slot1.bin");

        LogManager.Instance!.ReportLog("cannot open " + save, "   at Saves.Load() reading " + save);
        RunUntil(() => Content.Server.Reports.Count == 1, "the report");
        EngineLog.Info("opened " + save);

        ErrorReport report = Content.Server.Reports[0];
        Assert.Equal("cannot open <data-folder>/saves/slot1.bin", report.Log);
        Assert.Equal("   at Saves.Load() reading <data-folder>/saves/slot1.bin", report.StackTrace);
        Assert.EndsWith(" opened " + save, LogFileFormat.Decode(FileBytes(), BaseGameConst.LogKey).TrimEnd('\n'));
    }

    public static TheoryData<string, string> FolderTexts => new()
    {
        { "cannot open DATA/saves/slot1.bin", "cannot open <data-folder>/saves/slot1.bin" },
        { "cannot parse CONFIG/preferences.json", "cannot parse <config-folder>/preferences.json" },
        { "no font at HOME/fonts/han.ttf", "no font at <home>/fonts/han.ttf" },
        { "moved CONFIG/a to DATA/b under HOME", "moved <config-folder>/a to <data-folder>/b under <home>" },
        { "HOME-old/notes and HOME.bak stay as they are", "HOME-old/notes and HOME.bak stay as they are" },
        { "nothing was found in HOME.", "nothing was found in <home>." },
    };

    [Theory]
    [MemberData(nameof(FolderTexts))]
    public void A_report_writes_the_data_and_config_folders_and_the_home_as_placeholders(string template, string expected)
    {
        // The host's data and config folders lie in one temporary folder, made the home here, so the home's path
        // is the start of both of theirs.
        string home = Path.GetDirectoryName(DataFolder)!;
        string? before = Environment.GetEnvironmentVariable("HOME");
        Environment.SetEnvironmentVariable("HOME", home);
        try
        {
            StartManager();
            string Fill(string text) => text
                .Replace("DATA", DataFolder, StringComparison.Ordinal)
                .Replace("CONFIG", Host.App.ConfigFolder, StringComparison.Ordinal)
                .Replace("HOME", home, StringComparison.Ordinal);

            LogManager.Instance!.ReportLog(Fill(template), "   at Files.Open() " + Fill(template));
            RunUntil(() => Content.Server.Reports.Count == 1, "the report");

            ErrorReport report = Content.Server.Reports[0];
            Assert.Equal(expected.Replace("HOME", home, StringComparison.Ordinal), report.Log);
            Assert.Equal("   at Files.Open() " + expected.Replace("HOME", home, StringComparison.Ordinal), report.StackTrace);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", before);
        }
    }

    [Fact]
    public void A_refused_content_host_with_a_password_is_logged_and_reported_without_it()
    {
        string? before = Environment.GetEnvironmentVariable(ContentHostOverride.Variable);
        Environment.SetEnvironmentVariable(ContentHostOverride.Variable, "http://tolvane:s3cret@127.0.0.1:5123/content");
        try
        {
            StartManager();

            _ = BaseGameConfig.defaultMainAssetHost;
            RunUntil(() => Content.Server.Reports.Count == 1, "the report");

            string line = Assert.Single(Logs.Messages(LogKind.Error));
            Assert.Contains("http://***@127.0.0.1:5123/content", line, StringComparison.Ordinal);
            Assert.Equal(line, Content.Server.Reports[0].Log);
            Assert.DoesNotContain("s3cret", LogFileFormat.Decode(FileBytes(), BaseGameConst.LogKey), StringComparison.Ordinal);
            Assert.DoesNotContain("tolvane:", line, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ContentHostOverride.Variable, before);
        }
    }

    [Fact]
    public void A_report_url_in_the_clear_to_another_machine_is_refused_with_one_warning()
    {
        Setting.reportUrl = "http://report.invalid/report";
        LogManager manager = StartManager();

        EngineLog.Error("first");
        EngineLog.Error("second");

        Assert.Equal(0, GameEntry.WebRequest.WaitingTaskCount);
        Assert.Single(Logs.Messages(LogKind.Warning), w => w.Contains("http://report.invalid/report", StringComparison.Ordinal));
        Assert.Equal(2, manager.reportCount);
    }

    [Fact]
    public void A_run_can_send_its_reports_to_another_endpoint_than_the_shipped_one()
    {
        Setting.reportUrl = "https://report.invalid/report";
        string? before = Environment.GetEnvironmentVariable(ReportUrlOverride.Variable);
        Environment.SetEnvironmentVariable(ReportUrlOverride.Variable, Content.Url(ContentHostServer.ReportPath));
        try
        {
            StartManager();

            EngineLog.Error("reported to this run's endpoint");
            RunUntil(() => Content.Server.Reports.Count == 1, "the report at the run's endpoint");
            Assert.Equal("reported to this run's endpoint", Content.Server.Reports[0].Log);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ReportUrlOverride.Variable, before);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5123/report", "http://127.0.0.1:5123/report")]
    [InlineData("https://reports.example/in", "https://reports.example/in")]
    [InlineData("https://reports.example/in?x=1", "https://shipped.example/report")]
    [InlineData("", "https://shipped.example/report")]
    [InlineData("not an address", "https://shipped.example/report")]
    [InlineData("ftp://127.0.0.1/report", "https://shipped.example/report")]
    public void The_run_endpoint_replaces_the_shipped_one_only_when_it_is_a_web_address(string variable, string used)
    {
        Assert.Equal(used, ReportUrlOverride.Apply("https://shipped.example/report", variable));
    }

    [Fact]
    public void A_failed_write_goes_out_in_front_of_the_next_entry()
    {
        LogManager manager = StartManager();
        var file = new MemoryStream();
        manager.logStream = new FailingStream();
        EngineLog.Info("written late");

        manager.logStream = file;
        EngineLog.Info("written on time");

        string[] lines = LogFileFormat.Decode(file.ToArray(), BaseGameConst.LogKey).Split('\n');
        Assert.EndsWith(" written late", lines[0]);
        Assert.EndsWith(" written on time", lines[1]);
        Assert.Equal(0, manager.PendingLength);
    }

    [Fact]
    public void While_writes_keep_failing_the_pending_text_stays_bounded_and_keeps_the_newest_whole_lines()
    {
        LogManager manager = StartManager();
        manager.logStream = new FailingStream();
        const int count = 5_000;
        for (int i = 0; i < count; i++)
        {
            EngineLog.Info("line " + i.ToString("D4", CultureInfo.InvariantCulture) + " " + new string('x', 80));
            Assert.True(manager.PendingLength <= LogManager.MaxPendingChars, $"pending text grew to {manager.PendingLength} after line {i}");
        }

        var file = new MemoryStream();
        manager.logStream = file;
        EngineLog.Info("the disk has room again");

        string[] lines = LogFileFormat.Decode(file.ToArray(), BaseGameConst.LogKey).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.EndsWith(" the disk has room again", lines[^1]);
        Assert.Contains(" line 4999 ", lines[^2], StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains(" line 0000 ", StringComparison.Ordinal));

        // Whole lines only: every kept line is a complete entry, numbered without gaps up to the last.
        int[] numbers = lines[..^1].Select(l => int.Parse(l.Split(' ')[^2], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers.Length > 100, "too little of the pending text was kept");
    }

    [Fact]
    public void Without_a_log_file_errors_are_still_reported_and_the_tail_is_null()
    {
        Setting.logFileName = "no such folder/gorm_log.txt";
        LogManager manager = StartManager();

        Assert.Contains(Logs.Messages(LogKind.Warning), w => w.StartsWith("Create gorm_log fail:", StringComparison.Ordinal));
        EngineLog.Error("still reported");
        RunUntil(() => Content.Server.Reports.Count == 1, "the report");

        Task<byte[]?> tail = manager.ReadLogData(100);
        RunUntil(() => tail.IsCompleted, "the tail");
        Assert.Null(tail.Result);
    }

    [Fact]
    public void After_the_manager_is_destroyed_nothing_more_is_written()
    {
        LogManager manager = StartManager();
        EngineLog.Info("kept");

        manager.Owner.Destroy();
        EngineLog.Info("dropped");
        EngineLog.Error("not reported");
        Host.RunFrames(3, Frame);

        string text = LogFileFormat.Decode(File.ReadAllBytes(LogPath), BaseGameConst.LogKey);
        Assert.Contains(" kept\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("dropped", text, StringComparison.Ordinal);
        Assert.Equal(0, GameEntry.WebRequest.WaitingTaskCount + GameEntry.WebRequest.WorkingAgentCount);

        // The type is not marked destroyed: the next access makes a manager that writes nothing until started.
        LogManager next = LogManager.Instance!;
        Assert.NotSame(manager, next);
        Assert.Null(next.logStream);
    }

    private sealed class FailingStream : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => 0;

        public override long Position { get; set; }

        public override void Flush() => throw new IOException("No space left on device");

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }
}

public sealed class LogManagerTestBuildTests : LogManagerTestBase, IClassFixture<ContentFixture>
{
    public LogManagerTestBuildTests(ContentFixture content)
        : base(content, testBuild: true)
    {
    }

    [Fact]
    public void In_the_test_build_the_file_is_plain_text_and_errors_carry_their_stack_trace()
    {
        DateTime before = DateTime.Now;
        StartManager();
        EngineLog.Info("plain 一");
        EngineLog.Error("plain error");
        DateTime after = DateTime.Now;

        string text = Encoding.UTF8.GetString(FileBytes());
        Assert.Equal(text, LogFileFormat.Decode(FileBytes(), null));
        string[] lines = text.Split('\n');
        AssertEntryLine(lines[0], "plain 一", before, after);
        AssertEntryLine(lines[1], "plain error", before, after);
        Assert.Contains(nameof(In_the_test_build_the_file_is_plain_text_and_errors_carry_their_stack_trace), lines[2], StringComparison.Ordinal);
        Assert.EndsWith("\n\n", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(1)]
    [InlineData(1_000_000)]
    [InlineData(0)]
    [InlineData(-5)]
    public void The_tail_is_the_last_bytes_of_the_file_or_all_of_it(int maxReadLength)
    {
        LogManager manager = StartManager();
        for (int i = 0; i < 20; i++)
        {
            EngineLog.Info("entry number " + i);
        }

        byte[] whole = FileBytes();
        Task<byte[]?> tail = manager.ReadLogData(maxReadLength);
        RunUntil(() => tail.IsCompleted, "the tail");

        int expected = Math.Clamp(maxReadLength, 0, whole.Length);
        Assert.Equal(whole[(whole.Length - expected)..], tail.Result);
    }
}
