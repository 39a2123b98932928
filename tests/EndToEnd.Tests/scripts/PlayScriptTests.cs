using ContentBuilder.Tests;

namespace EndToEnd.Tests.Scripts;

/// <summary>
/// The repository's ./play as a user runs it, headless for one frame: a second run with nothing changed builds nothing,
/// and options the app would refuse (or a window without a display) fail before any build step.
/// </summary>
[Collection(ScriptCollection.Name)]
public sealed class PlayScriptTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void WithNothingChangedTheBuildIsSkippedAndRefusedOptionsFailBeforeIt()
    {
        ScriptRun first = Play("--headless", "--frames", "1");
        Assert.True(first.ExitCode == 0, $"./play exited {first.ExitCode}:\n{first.Output}");

        ScriptRun again = Play("--headless", "--frames", "1");
        Assert.True(again.ExitCode == 0, $"./play exited {again.ExitCode}:\n{again.Output}");
        Assert.Contains("play: build: nothing changed (", again.Output, StringComparison.Ordinal);
        Assert.Contains("play: starting the app", again.Output, StringComparison.Ordinal);

        ScriptRun badSize = Play("--size", "10x");
        Assert.Equal(2, badSize.ExitCode);
        Assert.Contains("--size needs WIDTHxHEIGHT", badSize.Output, StringComparison.Ordinal);
        AssertNothingBuiltOrStarted(badSize);

        ScriptRun window = Play("--frames", "1");
        Assert.Equal(1, window.ExitCode);
        Assert.Contains("cannot open a window", window.Output, StringComparison.Ordinal);
        AssertNothingBuiltOrStarted(window);
    }

    [Fact]
    public void EveryStepSaysHowLongItTook()
    {
        ScriptRun run = Play("--headless", "--frames", "1");

        Assert.True(run.ExitCode == 0, $"./play exited {run.ExitCode}:\n{run.Output}");
        string[] steps = run.Output.Split('\n').Where(l => l.StartsWith("play: ", StringComparison.Ordinal)).ToArray();
        Assert.True(steps.Length >= 4, "too few step lines:\n" + run.Output);
        Assert.All(steps.SkipLast(1), step => Assert.Matches(@"\(\d+\.\d\d s\)$", step));
        Assert.Equal("play: starting the app", steps[^1]);
    }

    private static ScriptRun Play(params string[] args) => ScriptRun.Bash(Repository.Root, "play", args, NoDisplay);

    private static void AssertNothingBuiltOrStarted(ScriptRun run)
    {
        Assert.DoesNotContain("built", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("build:", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("content host", run.Output, StringComparison.Ordinal);
    }
}
