using System.Diagnostics;

namespace EndToEnd.Tests.Scripts;

/// <summary>
/// The repository's ./play as a user runs it, headless for one frame, on copies of the repository (so the user's
/// own build and data folder stay as they were): a fresh clone answers --help and refuses a mistaken option before it
/// builds anything and says so when it builds; a second run with nothing changed builds nothing; options the app would
/// refuse (or a window without a display) fail before any build step.
/// </summary>
[Collection(ScriptCollection.Name)]
public sealed class PlayScriptTests
{
    private const string FirstBuild = "play: building the app, the tools and the samples for the first time";

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void A_fresh_clone_answers_help_and_mistakes_before_any_build_and_says_when_it_builds()
    {
        RepositoryCopy clone = RepositoryCopy.Fresh();
        try
        {
            using (new UserFoldersKept())
            {
                ScriptRun help = Play(clone, "--help");
                Assert.Equal(0, help.ExitCode);
                Assert.Equal(File.ReadAllText(Path.Combine(Repository.Root, "src", "Desktop.Options", "usage.txt")), help.Output);

                ScriptRun badSize = Play(clone, "--headless", "--size", "10x");
                Assert.Equal(2, badSize.ExitCode);
                Assert.Contains("tolvane: --size needs WIDTHxHEIGHT", badSize.Output, StringComparison.Ordinal);
                Assert.DoesNotContain("the tools and the samples", badSize.Output, StringComparison.Ordinal);
                Assert.DoesNotContain("content host", badSize.Output, StringComparison.Ordinal);

                // The first real run says that it builds while it builds; the build itself is not waited for here.
                AssertSaysWhileItRuns(clone, FirstBuild, "--headless", "--frames", "1");
            }
        }
        finally
        {
            Directory.Delete(clone.Folder, recursive: true);
        }
    }

    [Fact]
    public void With_nothing_changed_the_build_is_skipped_and_refused_options_fail_before_it()
    {
        using var kept = new UserFoldersKept();
        RepositoryCopy copy = RepositoryCopy.Kept();
        ScriptRun first = Play(copy, "--headless", "--frames", "1");
        Assert.True(first.ExitCode == 0, $"./play exited {first.ExitCode}:\n{first.Output}");

        ScriptRun again = Play(copy, "--headless", "--frames", "1");
        Assert.True(again.ExitCode == 0, $"./play exited {again.ExitCode}:\n{again.Output}");
        Assert.Contains("play: build: nothing changed (", again.Output, StringComparison.Ordinal);
        Assert.Contains("play: starting the app", again.Output, StringComparison.Ordinal);

        ScriptRun badSize = Play(copy, "--size", "10x");
        Assert.Equal(2, badSize.ExitCode);
        Assert.Contains("--size needs WIDTHxHEIGHT", badSize.Output, StringComparison.Ordinal);
        AssertNothingBuiltOrStarted(badSize);

        ScriptRun window = Play(copy, "--frames", "1");
        Assert.Equal(1, window.ExitCode);
        Assert.Contains("cannot open a window", window.Output, StringComparison.Ordinal);
        AssertNothingBuiltOrStarted(window);
    }

    [Fact]
    public void Every_step_says_how_long_it_took()
    {
        using var kept = new UserFoldersKept();
        ScriptRun run = Play(RepositoryCopy.Kept(), "--headless", "--frames", "1");

        Assert.True(run.ExitCode == 0, $"./play exited {run.ExitCode}:\n{run.Output}");
        string[] steps = run.Output.Split('\n').Where(l => l.StartsWith("play: ", StringComparison.Ordinal)).ToArray();
        Assert.True(steps.Length >= 4, "too few step lines:\n" + run.Output);
        // A build is announced before it starts; every other step line ends with its time.
        Assert.All(steps.SkipLast(1).Where(s => !s.StartsWith("play: building ", StringComparison.Ordinal)), step => Assert.Matches(@"\(\d+\.\d\d s\)$", step));
        Assert.Equal("play: starting the app", steps[^1]);
    }

    private static ScriptRun Play(RepositoryCopy copy, params string[] args) => ScriptRun.Bash(copy.Folder, "play", args, NoDisplay);

    private static void AssertNothingBuiltOrStarted(ScriptRun run)
    {
        Assert.DoesNotContain("built", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("build:", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("building", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("content host", run.Output, StringComparison.Ordinal);
    }

    // Starts ./play, waits for a line that starts with the text while the script still runs, then stops it.
    private static void AssertSaysWhileItRuns(RepositoryCopy copy, string line, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { WorkingDirectory = copy.Folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("play");
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using Process process = Process.Start(start)!;
        var said = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.Append(e.Data).Append('\n');
            }

            if (e.Data is null)
            {
                said.TrySetResult(false);
            }
            else if (e.Data.StartsWith(line, StringComparison.Ordinal))
            {
                said.TrySetResult(!process.HasExited);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            bool whileRunning = said.Task.Wait(ScriptRun.Patience) && said.Task.Result;
            lock (output)
            {
                Assert.True(whileRunning, $"./play {string.Join(' ', args)} did not say '{line}' while it ran; it printed:\n{output}");
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>
    /// What ./play writes in the user's repository (its build stamp, content and data folder) and the app it built,
    /// as they were before a test, checked when the test ends.
    /// </summary>
    private sealed class UserFoldersKept : IDisposable
    {
        private static readonly string[] s_Watched = [Path.Combine(Repository.Root, "out", "play"), Path.Combine(Repository.Root, "src", "Desktop", "bin", "Release", "net10.0", "linux-x64")];

        private readonly string _before = Snapshot();

        public void Dispose() => Assert.True(_before == Snapshot(), "a test changed the user's ./play folders under " + Repository.Root);

        private static string Snapshot() => string.Join('\n', s_Watched
            .Where(Directory.Exists)
            .SelectMany(f => new DirectoryInfo(f).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
            .Select(i => $"{i.FullName} {(i is FileInfo file ? file.Length : 0)} {i.LastWriteTimeUtc.Ticks}")
            .Order(StringComparer.Ordinal));
    }
}
