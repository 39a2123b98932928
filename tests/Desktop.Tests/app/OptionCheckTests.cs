/*
 * Runs the executable with --check-options and compares its exit code and text with what a run
 * would give: 2 for a bad option, 1 for no window, 0 and silence when all is well. Check starts
 * the process with the display it is given, waits for it and joins its two streams.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The executable asked only to check its command line, as a script does before spending time on a build: it answers
/// with the exit code a real run would end with for that reason, says why in one line, and starts nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OptionCheckTests(XServerFixture server) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-check-").FullName;

    [Theory]
    [InlineData(2, "--size 10x", "--size needs WIDTHxHEIGHT")]
    [InlineData(2, "--what", "unknown option '--what'")]
    [InlineData(1, "--frames 5", "cannot open a window")]
    [InlineData(0, "--headless --frames 5", null)]
    public void Without_a_display_the_check_answers_as_the_run_would(int expectedCode, string args, string? saying)
    {
        // The test never creates this folder, so finding it afterwards would mean the app had been
        // started.
        string data = Path.Combine(_folder, "data");
        (int code, string output) = Check(display: null, [.. args.Split(' '), "--data-dir", data]);

        Assert.True(code == expectedCode, $"exit {code}, expected {expectedCode}: {output}");
        if (saying is null)
        {
            Assert.Equal("", output);
        }
        else
        {
            // Only the first line is compared, because usage text may follow the message.
            Assert.Contains(saying, output.Split('\n')[0], StringComparison.Ordinal);
        }

        Assert.False(Directory.Exists(data), "the check started the app: it made the data folder");
    }

    [WindowFact]
    public void With_a_display_the_window_is_not_opened_but_found_possible()
    {
        (int code, string output) = Check(server.Display, "--frames", "5", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.Equal("", output);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Output) Check(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tolvane.dll"));
        start.ArgumentList.Add("--check-options");
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("WAYLAND_DISPLAY");
        // Removed even when a display is given, so that null really means none and the test
        // runner's own display cannot leak in.
        start.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe would block it, and the wait
        // would end in the timeout.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("tolvane --check-options did not end within 60 s");
        }

        // Trimmed so that a check with nothing to say compares equal to an empty string.
        return (process.ExitCode, (output.Result + errors.Result).Trim());
    }
}
