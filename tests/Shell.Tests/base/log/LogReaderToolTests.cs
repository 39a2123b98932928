/*
 * Runs the log reader as a child process against log files and checks its standard output,
 * standard error and exit code. Files come either from the app's log manager, started through the
 * base class, or from WriteRun, which lays down exact scrambled bytes. One-shot tests call
 * LogReaderProcess.Run; following tests call Start, then alternate between changing the file and
 * waiting for the text to arrive, so each change is made after the reader has shown the one
 * before. One test drives LogFollower in process instead, to race it against a writer.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using GameBase;
using Tolvane.Formats;
using Tolvane.LogReader;

namespace Shell.Tests.Base;

/// <summary>The log reader's command line, run as its own process on log files the app's log manager wrote.</summary>
public sealed class LogReaderToolTests : LogManagerTestBase, IClassFixture<ContentFixture>
{
    /// <summary>
    /// With testBuild false the manager writes its file scrambled; LogReaderToolTestBuildTests
    /// covers the plain form.
    /// </summary>
    public LogReaderToolTests(ContentFixture content)
        : base(content, testBuild: false)
    {
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_apps_scrambled_log_is_printed_as_the_text_that_was_logged(bool byDataDir)
    {
        StartManager();
        EngineLog.Info("第一行 first line");
        EngineLog.Warning("a warning");
        // Shows that the file is not readable as it stands; otherwise a reader that merely copied
        // bytes could pass.
        Assert.DoesNotContain("first line", Encoding.UTF8.GetString(FileBytes()), StringComparison.Ordinal);

        (int code, string output, string error) = byDataDir
            ? LogReaderProcess.Run("--data-dir", Path.GetDirectoryName(DataFolder)!)
            : LogReaderProcess.Run(LogPath);

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        Assert.Equal(LogFileFormat.Decode(FileBytes(), BaseGameConst.LogKey), output);
        string[] lines = output.Split('\n');
        // Compares line endings because each logged message follows a prefix written by the
        // logger; the leading space marks where the message begins.
        Assert.EndsWith(" 第一行 first line", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" a warning", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Control_characters_in_the_log_reach_the_terminal_escaped_and_the_lines_and_chinese_stay()
    {
        StartManager();
        EngineLog.Info("answer \u001b[2J\u001b]0;标题\u0007 over\rwritten \u009b31m\u202eeman");
        EngineLog.Info("第二行\tcolumn");

        (int code, string output, string error) = LogReaderProcess.Run(LogPath);

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        string[] lines = output.Split('\n');
        Assert.EndsWith(" answer \\u001b[2J\\u001b]0;标题\\u0007 over\\u000dwritten \\u009b31m\\u202eeman", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" 第二行\tcolumn", lines[1], StringComparison.Ordinal);
        // char.IsControl is false for U+202E, a format character, so its escaping is checked by
        // the exact text above and not here.
        Assert.DoesNotContain(output, c => char.IsControl(c) && c is not '\n' and not '\t');
    }

    [Fact]
    public void Following_prints_what_the_app_adds_and_starts_again_with_a_new_run()
    {
        LogManager manager = StartManager();
        EngineLog.Info("before the reader");
        using var reader = LogReaderProcess.Start("--follow", LogPath);
        // Waiting here makes sure the reader has already printed the existing text, so the next
        // entry tests following and not the first read.
        reader.WaitForLine(" before the reader");

        EngineLog.Info("while it follows 跟随");
        reader.WaitForLine(" while it follows 跟随");

        // The app starting again writes its file afresh.
        manager.Init();
        EngineLog.Info("the next run");
        reader.WaitForLine(" the next run");
        Assert.Contains("the log file was started again", reader.ErrorText(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_run_that_outgrew_the_last_one_before_the_reader_looked_again_is_printed_from_its_first_line(bool asANewFile)
    {
        WriteRun(["08:00:01 the first run"], asANewFile: false);
        using var reader = LogReaderProcess.Start("--follow", LogPath);
        reader.WaitForLine(" the first run");

        // The next run has written more than the last one left before the reader looks, so the file never looked shorter.
        string[] next = Enumerable.Range(1, 12).Select(i => $"08:00:05 the next run, line {i}").ToArray();
        WriteRun(next, asANewFile);

        reader.WaitForLine(" the next run, line 12");
        // Lines() is searched for a whole element, so a first line printed from its middle does
        // not count.
        Assert.Contains("08:00:05 the next run, line 1", reader.Lines());
        Assert.Contains("the log file was started again", reader.ErrorText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Runs_written_in_place_while_the_reader_reads_are_never_printed_from_the_last_runs_place()
    {
        // The app empties its file and writes its new run into it while the reader may be between two reads.
        string path = Path.Combine(DataFolder, "in-place.txt");
        // The file must exist before the writer starts, because it opens with FileMode.Open.
        File.WriteAllBytes(path, []);
        var follower = new LogFollower(path, key: null);
        var output = new StringWriter();
        Task writer = Task.Run(() =>
        {
            // A buffer size of 1 turns off FileStream's buffering, so each line reaches the file
            // by itself and the follower can catch a run half written.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            for (int run = 1; run <= 3_000; run++)
            {
                file.SetLength(0);
                file.Position = 0;
                // Runs vary from 4 to 26 lines, so a new run may end before or after the place
                // where the last was read to. Run 3000 gives 3000 % 23 = 10, hence the 14 lines
                // expected at the end.
                for (int line = 1; line <= 4 + run % 23; line++)
                {
                    file.Write(Encoding.ASCII.GetBytes($"run {run} line {line}\n"));
                }
            }
        });

        while (!writer.IsCompleted)
        {
            // The callback puts "~" on a line of its own, so a line cut off before it is not
            // joined to the text printed after it.
            follower.CopyAdded(output, () => output.Write("\n~\n"));
        }

        // Rethrows whatever made the writer fail, before its output is judged.
        writer.GetAwaiter().GetResult();
        // Picks up what was written after the loop's last pass; without it the final line could be
        // missing.
        follower.CopyAdded(output, () => output.Write("\n~\n"));

        // A run printed from its start gives whole lines, or a line cut off where its run was replaced; a run printed
        // from the place the last one was read to starts in the middle of a line.
        string[] lines = output.ToString().Split('\n');
        Assert.All(lines, line => Assert.Matches(@"^(~|r|ru|run|run |run \d+|run \d+ |run \d+ l|run \d+ li|run \d+ lin|run \d+ line|run \d+ line \d*)?$", line));
        Assert.EndsWith("run 3000 line 14\n", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Text_added_to_the_same_run_is_not_taken_for_a_new_run()
    {
        WriteRun(["08:00:01 one"], asANewFile: false);
        using var reader = LogReaderProcess.Start("--follow", LogPath);
        reader.WaitForLine(" one");

        // The key is applied by offset from the start of the file, so the repeated first line gets
        // the same bytes again and the file differs just by the added line.
        WriteRun(["08:00:01 one", "08:00:02 two"], asANewFile: false);
        reader.WaitForLine(" two");

        Assert.Equal(["08:00:01 one", "08:00:02 two"], reader.Lines());
        Assert.DoesNotContain("started again", reader.ErrorText(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_never_ends_is_printed_as_it_is_read_in_bounded_memory()
    {
        // Far less memory than the text printed below: a reader that gathered the text first runs out of it.
        ProcessStartInfo start = StartInfo(["/dev/zero"]);
        // The runtime reads this value as hexadecimal: 0x6000000 is 96 MiB of managed heap,
        // against the 256 MiB read below.
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x6000000";
        using Process process = Process.Start(start)!;
        try
        {
            // Standard error is drained alongside, so a full pipe cannot block the child, and its
            // text is at hand for the failure message.
            Task<string> errors = process.StandardError.ReadToEndAsync();
            long printed = ReadAtLeast(process.StandardOutput.BaseStream, 256L << 20);

            if (printed < 256L << 20)
            {
                process.WaitForExit(60_000);
                Assert.Fail($"the reader printed {printed} bytes and ended with {process.ExitCode}: {errors.Result}");
            }

            Assert.False(process.HasExited, "the reader ended while the log went on");
        }
        finally
        {
            // The input has no end, so the reader has to be killed whether the assertions passed
            // or not.
            process.Kill();
            process.WaitForExit(60_000);
        }
    }

    [Fact]
    public void Following_waits_for_a_log_file_that_does_not_exist_yet()
    {
        using var reader = LogReaderProcess.Start("--follow", LogPath);
        // The app starts after this notice, which proves that the reader found no file first.
        reader.WaitForError($"waiting for the log file '{LogPath}'");

        StartManager();
        EngineLog.Info("the app started");
        reader.WaitForLine(" the app started");
    }

    [Fact]
    public void A_missing_log_file_is_named_and_exits_with_1()
    {
        (int code, string output, string error) = LogReaderProcess.Run(LogPath);

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal($"there is no log file at '{LogPath}'" + Environment.NewLine, error);
    }

    /// <summary>
    /// The path comes from the loaded assembly that defines LogFollower, so the child process runs
    /// the same build the in-process test uses.
    /// </summary>
    private static ProcessStartInfo StartInfo(string[] arguments) => ToolProcess.StartInfo(typeof(LogFollower).Assembly.Location, arguments);

    /// <summary>
    /// Counts and discards bytes in 64 KiB pieces. The result can exceed count by up to 65,535; a
    /// result below count means the stream ended early.
    /// </summary>
    private static long ReadAtLeast(Stream stream, long count)
    {
        byte[] buffer = new byte[1 << 16];
        long total = 0;
        int read;
        while (total < count && (read = stream.Read(buffer)) > 0)
        {
            total += read;
        }

        return total;
    }

    // A run's file as the app writes it: the entries scrambled with the log key, either written over the file from
    // its start (as the app cuts and rewrites it) or put in its place as a new file.
    private void WriteRun(string[] lines, bool asANewFile)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")));
        byte[] key = BaseGameConst.LogKey;
        for (int i = 0; i < bytes.Length; i++)
        {
            // The key index restarts at byte 0 of the file and counts bytes, not characters, so a
            // multi-byte character may span several key positions.
            bytes[i] ^= key[i % key.Length];
        }

        if (asANewFile)
        {
            string fresh = LogPath + ".new";
            File.WriteAllBytes(fresh, bytes);
            // The run is complete before it takes over the name, so opening LogPath does not find
            // it half written. This branch expects the folder to exist already.
            File.Move(fresh, LogPath, overwrite: true);
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // OpenOrCreate keeps the old content, so a longer run overwrites it without the file ever
        // shrinking; SetLength afterwards cuts the tail left by a longer old run.
        using var stream = new FileStream(LogPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(bytes);
        stream.SetLength(bytes.Length);
    }

    /// <summary>
    /// Pairs arguments with the full reason expected. The second row shows that an option is not
    /// accepted as the value of --data-dir.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--data-dir"], "--data-dir needs a value" },
        { ["--data-dir", "--follow"], "--data-dir needs a value" },
        { ["--tail"], "unknown option '--tail'" },
        { ["a.txt", "b.txt"], "one log file only; 'a.txt' was given already, then 'b.txt'" },
        { ["--data-dir", "d", "a.txt"], "give either a log file or --data-dir, not both" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Wrong_options_name_what_is_wrong_and_exit_with_2(string[] arguments, string reason)
    {
        (int code, _, string error) = LogReaderProcess.Run(arguments);

        Assert.Equal(2, code);
        // The line break after the reason makes the match cover the whole first line, not just its
        // beginning.
        Assert.StartsWith("log reader: " + reason + Environment.NewLine + "usage: LogReader", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        (int code, string output, _) = LogReaderProcess.Run("--help");

        Assert.Equal(0, code);
        Assert.StartsWith("usage: LogReader [--follow] [--data-dir DIR | FILE]", output, StringComparison.Ordinal);
    }
}

public sealed class LogReaderToolTestBuildTests : LogManagerTestBase, IClassFixture<ContentFixture>
{
    public LogReaderToolTestBuildTests(ContentFixture content)
        : base(content, testBuild: true)
    {
    }

    [Fact]
    public void A_test_builds_plain_log_is_printed_as_it_is()
    {
        StartManager();
        EngineLog.Info("plain 明文");

        (int code, string output, _) = LogReaderProcess.Run(LogPath);

        Assert.Equal(0, code);
        // Expects the file's bytes unchanged, without Decode, since a test build's log is plain.
        Assert.Equal(Encoding.UTF8.GetString(FileBytes()), output);
        Assert.EndsWith(" plain 明文\n", output, StringComparison.Ordinal);
    }
}

/// <summary>The log reader as a child process: run to its end, or started to follow and read line by line.</summary>
internal sealed class LogReaderProcess : IDisposable
{
    /// <summary>
    /// Upper limit for a single wait, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly StringBuilder _error = new();
    /// <summary>
    /// Guards _lines and _error, which the output handlers fill on other threads while the test
    /// reads them.
    /// </summary>
    private readonly object _gate = new();

    private LogReaderProcess(Process process)
    {
        _process = process;
        // Both handlers are attached before reading begins, so no early line is lost. Null data
        // marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_gate)
                {
                    _lines.Add(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_gate)
                {
                    _error.AppendLine(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static (int Code, string Output, string Error) Run(params string[] arguments) =>
        ToolProcess.Run(typeof(LogFollower).Assembly.Location, "the log reader", arguments);

    public static LogReaderProcess Start(params string[] arguments) => new(Process.Start(StartInfo(arguments))!);

    /// <summary>
    /// Looks through all lines received so far, so one that arrived before the call satisfies the
    /// wait at once. WaitFor holds the lock while the condition runs.
    /// </summary>
    public void WaitForLine(string ending) =>
        WaitFor(() => _lines.Any(l => l.EndsWith(ending, StringComparison.Ordinal)), $"a printed line ending with '{ending}'");

    public void WaitForError(string text) => WaitFor(() => _error.ToString().Contains(text, StringComparison.Ordinal), $"'{text}' on standard error");

    public string[] Lines()
    {
        // Returns a copy, so the caller can inspect it while more lines arrive.
        lock (_gate)
        {
            return _lines.ToArray();
        }
    }

    public string ErrorText()
    {
        lock (_gate)
        {
            return _error.ToString();
        }
    }

    public void Dispose()
    {
        // A following reader is still running when its test ends, so it is killed here and waited
        // for before the handle is released.
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(60_000);
        }

        _process.Dispose();
    }

    private static ProcessStartInfo StartInfo(string[] arguments) => ToolProcess.StartInfo(typeof(LogFollower).Assembly.Location, arguments);

    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (_gate)
            {
                // Tested before exit and timeout, so text already received counts even if the
                // process has since ended.
                if (condition())
                {
                    return;
                }

                // An ended process gives up at once instead of using up the full 30 seconds.
                if (_process.HasExited || clock.Elapsed > Patience)
                {
                    throw new TimeoutException($"Waited in vain for {what}; printed so far: [{string.Join(" | ", _lines)}], errors: [{_error}]");
                }

                // Gives up the lock for up to 50 ms so the handlers can add text. Nothing pulses
                // the gate, so this is a polling interval.
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(50));
            }
        }
    }
}
