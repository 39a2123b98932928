/*
 * Runs the pictures tool as a child process with faulty arguments and checks its exit code and its
 * message. Run puts the test's temporary folder in place of "{folder}" in the arguments, starts
 * the tool without a display, and returns standard output and standard error joined.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The pictures tool's command line, run as a user runs it; none of these cases gets as far as a picture.</summary>
public sealed class ScreenshotsCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("screenshots-cli-").FullName;

    /// <summary>
    /// In the third case "--only" is followed by another option, which must not be taken as its
    /// value: the message has to name "--only", the first argument.
    /// </summary>
    [Theory]
    [InlineData("--only")]
    [InlineData("--out")]
    [InlineData("--only", "--out", "{folder}")]
    public void An_option_without_its_value_is_named_and_exits_with_2(params string[] args)
    {
        (int code, string errors) = Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith($"screenshots: {args[0]} needs a value\n", errors);
        Assert.Contains("usage: Tolvane.Screenshots", errors);
    }

    [Theory]
    [InlineData("file", "--out: '{folder}/file' is a file, not a folder")]
    [InlineData("file/below", "--out: '{folder}/file' is a file, not a folder")]
    [InlineData("/proc/tolvane-pictures", "--out: the folder '/proc/tolvane-pictures' cannot be made or written")]
    public void An_output_folder_that_cannot_be_written_is_refused_in_one_line_with_exit_code_2(string under, string why)
    {
        // An ordinary file stands where the first two cases want a folder, or a parent folder. The
        // third case is a rooted path, so Path.Combine drops the temporary folder and returns the
        // /proc path alone.
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
        string output = Path.Combine(_folder, under);

        (int code, string errors) = Run("--out", output, "--only", "lobby");

        Assert.Equal(2, code);
        // Run joins both streams, so a single line here also means that nothing else was printed
        // to standard output.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("screenshots: " + why.Replace("{folder}", _folder, StringComparison.Ordinal), line);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tolvane.Screenshots.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg.Replace("{folder}", _folder, StringComparison.Ordinal));
        }

        // No picture may be made: without a display a mistake not caught would show as a different failure.
        start.Environment.Remove("DISPLAY");
        using Process process = Process.Start(start)!;
        // Both pipes are drained while the tool runs; if one filled up, the tool would block on
        // writing and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // Disposing a Process does not end it, so a tool that hangs is killed with its
            // children before the test fails.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the screenshots tool {string.Join(' ', args)} did not exit within 60 s.");
        }

        return (process.ExitCode, output.Result + errors.Result);
    }
}
