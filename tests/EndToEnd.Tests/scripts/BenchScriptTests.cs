namespace EndToEnd.Tests.Scripts;

/// <summary>bench/run given what runs no benchmark: it must say so and fail rather than end as a quiet success.</summary>
[Collection(ScriptCollection.Name)]
public sealed class BenchScriptTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--filter", "*NoSuchBenchmarkAnywhere*")]
    public void Run_that_runs_no_benchmark_fails(params string[] args)
    {
        ScriptRun run = ScriptRun.Bash(Repository.Root, "bench/run", args);

        Assert.True(run.ExitCode != 0, $"bench/run {string.Join(' ', args)} exited 0; output:\n{run.Output}");
        Assert.Contains("no benchmark ran", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--runs 0", "--runs needs a whole number of 1 or more, not '0'")]
    [InlineData("--runs two", "--runs needs a whole number of 1 or more, not 'two'")]
    [InlineData("--runs", "--runs needs a value")]
    [InlineData("--fast", "unknown option '--fast'")]
    [InlineData("download-1g", "no case named 'download-1g'")]
    public void Paced_run_with_wrong_options_says_what_is_wrong_and_exits_2(string args, string problem)
    {
        // The solution's build has built the benchmarks; the harness is run as bench/run runs it.
        string bench = Path.Combine(Repository.Root, "bench", "Bench", "bin", "Release", "net10.0", "Bench.dll");

        ScriptRun run = ScriptRun.Start(Repository.Root, "dotnet", [bench, "paced", .. args.Split(' ')]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("paced: " + problem + "\nusage: paced", run.Output, StringComparison.Ordinal);
    }
}
