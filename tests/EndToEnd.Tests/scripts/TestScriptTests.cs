/*
 * Runs a copy of the repository's test script on a small generated solution and checks its last
 * line, exit code and usage errors. xUnit builds the ScratchSolution fixture once, before the
 * first test of the class, and hands that same instance to the constructor for each test. The
 * tests therefore share one compiled probe project and pass --no-build with a filter that picks
 * which of its tests run. The fixture's folder is deleted after the last of them.
 */
namespace EndToEnd.Tests.Scripts;

/// <summary>
/// The repository's ./test, run on a solution of its own in a scratch folder: one test project with a passing, a
/// failing and a skipped test, so the summary line and the exit code can be checked against known counts.
/// </summary>
[Collection(ScriptCollection.Name)]
public sealed class TestScriptTests : IClassFixture<TestScriptTests.ScratchSolution>
{
    private readonly ScratchSolution _solution;

    public TestScriptTests(ScratchSolution solution) => _solution = solution;

    /// <summary>
    /// The filter is a substring match on the full name, such as Probe.ProbeTests.Passes. "Probe"
    /// is in the namespace and so selects all three tests, while the other filters select one each.
    /// A skipped test alone still exits 0, and the skipped count is expected only where it is not
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("FullyQualifiedName~Passes", 0, "1 passed, 0 failed")]
    [InlineData("FullyQualifiedName~Fails", 1, "0 passed, 1 failed")]
    [InlineData("FullyQualifiedName~Skipped", 0, "0 passed, 0 failed, 1 skipped")]
    [InlineData("FullyQualifiedName~Probe", 1, "1 passed, 1 failed, 1 skipped")]
    public void Summary_counts_every_outcome(string filter, int exitCode, string summary)
    {
        ScriptRun run = _solution.RunTests("--no-build", "--filter", filter);

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}, expected {exitCode}; output:\n{run.Output}");
        Assert.Equal(summary, run.LastLine);
    }

    [Fact]
    public void Filter_that_matches_no_test_fails()
    {
        ScriptRun run = _solution.RunTests("--no-build", "--filter", "FullyQualifiedName~NoSuchTestAnywhere");

        Assert.True(run.ExitCode != 0, $"./test exited 0 although no test ran; output:\n{run.Output}");
        Assert.Contains("no test ran", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bogusopt", "test: unknown option '--bogusopt'")]
    [InlineData("--filter", "test: --filter needs a value")]
    public void An_option_dotnet_test_does_not_take_is_a_usage_error_with_exit_code_2(string option, string problem)
    {
        ScriptRun run = _solution.RunTests("--no-build", option);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}, expected 2; output:\n{run.Output}");
        // ScriptRun ends each captured line with '\n', so this needs the usage line to follow
        // directly after the problem.
        Assert.Contains(problem + "\nusage: ./test", run.Output, StringComparison.Ordinal);
        // Each expected summary holds "passed,", so its absence shows that no summary was printed.
        Assert.DoesNotContain("passed,", run.Output, StringComparison.Ordinal);
    }

    /// <summary>The scratch folder: a copy of ./test beside a solution named as the repository's, built once.</summary>
    public sealed class ScratchSolution : IDisposable
    {
        /// <summary>
        /// The filters above match these names, and the expected counts follow from these three
        /// outcomes; renaming or adding a test here changes both.
        /// </summary>
        private const string Tests = """
            namespace Probe;

            public class ProbeTests
            {
                [Xunit.Fact]
                public void Passes() { }

                [Xunit.Fact]
                public void Fails() => throw new System.InvalidOperationException("fails on purpose");

                [Xunit.Fact(Skip = "skipped on purpose")]
                public void Skipped() { }
            }
            """;

        public ScratchSolution()
        {
            Folder = Directory.CreateTempSubdirectory("test-script-").FullName;
            File.Copy(Path.Combine(Repository.Root, "test"), Path.Combine(Folder, "test"));
            string project = Path.Combine(Folder, "Probe");
            Directory.CreateDirectory(project);
            // The test projects' own settings (framework, test packages), so the probe is built as they are.
            string props = Path.Combine(Repository.Root, "tests", "Directory.Build.props");
            // The import is an absolute path because MSBuild looks for Directory.Build.props only
            // in the project's folder and its parents, which from the temp folder does not lead to
            // the repository's tests folder.
            File.WriteAllText(Path.Combine(project, "Probe.csproj"), $"""
                <Project Sdk="Microsoft.NET.Sdk">
                  <Import Project="{props}" />
                </Project>
                """);
            File.WriteAllText(Path.Combine(project, "ProbeTests.cs"), Tests);
            File.WriteAllText(Path.Combine(Folder, "Tolvane.slnx"), """
                <Solution>
                  <Project Path="Probe/Probe.csproj" />
                </Solution>
                """);

            // Built here because the tests pass --no-build and need the outputs to exist already.
            ScriptRun build = ScriptRun.Start(Folder, "dotnet", ["build", "Tolvane.slnx", "-c", "Release", "-nologo", "-v", "quiet"]);
            if (build.ExitCode != 0)
            {
                throw new InvalidOperationException("The scratch solution did not build:\n" + build.Output);
            }
        }

        public string Folder { get; }

        public ScriptRun RunTests(params string[] args) => ScriptRun.Bash(Folder, "test", args);

        public void Dispose() => Directory.Delete(Folder, recursive: true);

    }
}
