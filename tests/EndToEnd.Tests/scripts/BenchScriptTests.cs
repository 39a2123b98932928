using ContentBuilder.Tests;

namespace EndToEnd.Tests.Scripts;

/// <summary>bench/run given what runs no benchmark: it must say so and fail rather than end as a quiet success.</summary>
[Collection(ScriptCollection.Name)]
public sealed class BenchScriptTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--filter", "*NoSuchBenchmarkAnywhere*")]
    public void RunThatRunsNoBenchmarkFails(params string[] args)
    {
        ScriptRun run = ScriptRun.Bash(Repository.Root, "bench/run", args);

        Assert.True(run.ExitCode != 0, $"bench/run {string.Join(' ', args)} exited 0; output:\n{run.Output}");
        Assert.Contains("no benchmark ran", run.Output, StringComparison.Ordinal);
    }
}
