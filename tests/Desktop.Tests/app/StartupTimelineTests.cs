/*
 * Runs the app headless with and without --timings and reads the timeline from its standard error.
 * RunHeadless starts a local content host and the executable, waits for a clean exit and returns
 * the text; the tests then pick out timeline lines with the TimelineLine pattern. The app's
 * ordinary log shares that stream, so other lines are expected among them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tolvane.ContentHost;

namespace Desktop.Tests;

/// <summary>The start-up timeline of a real headless run: asked for, it tells each step with its time since the process started.</summary>
public sealed partial class StartupTimelineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-timings-").FullName;

    [Fact]
    public async Task With_timings_each_step_and_log_entry_is_stamped_in_order()
    {
        string errors = await RunHeadless("--timings");

        // Lines that do not match are dropped and the rest keep the order they were written in,
        // which the checks on the first step and on the times rely on.
        Match[] lines = errors.Split('\n').Select(l => TimelineLine().Match(l)).Where(m => m.Success).ToArray();
        string[] steps = lines.Select(m => m.Groups["what"].Value).ToArray();
        Assert.True(steps.Length > 0, "no timeline line:\n" + errors);
        Assert.Equal("main entered", steps[0]);
        Assert.Contains("engine host started", steps);
        Assert.Contains("first frame ran", steps);
        Assert.Contains(steps, s => s.StartsWith("log: 屏幕改变", StringComparison.Ordinal));

        double[] times = lines.Select(m => double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture)).ToArray();
        // Times count from the start of the process, so even the first step must come later than
        // zero.
        Assert.True(times[0] > 0, "the runtime's own start is not counted");
        // Compares the times with a sorted copy of themselves: equal neighbours pass, a step back
        // in time fails.
        Assert.Equal(times.Order(), times);
    }

    [Fact]
    public async Task Without_timings_no_timeline_is_written()
    {
        string errors = await RunHeadless();

        Assert.DoesNotContain("timings:", errors, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Matches one whole line: "timings: 12.3 ms  frame 0  main entered" gives 12.3 as ms and "main
    /// entered" as what. The time needs exactly one decimal, and two spaces stand before "frame"
    /// and before the step's name.
    /// </summary>
    [GeneratedRegex(@"^timings: +(?<ms>\d+\.\d) ms  frame +\d+  (?<what>.+)$")]
    private static partial Regex TimelineLine();

    /// <summary>
    /// Runs the app for 30 frames against a content host on this machine with nothing to serve, so the launch reaches
    /// no other address; returns what it wrote to standard error.
    /// </summary>
    private async Task<string> RunHeadless(params string[] args)
    {
        string content = Directory.CreateDirectory(Path.Combine(_folder, "content")).FullName;
        await using ContentHostServer host = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = content });
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tolvane.dll"));
        foreach (string arg in (string[])[.. args, "--headless", "--frames", "30", "--data-dir", Path.Combine(_folder, "data")])
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Set after DISPLAY is removed and before the start, since the child receives its
        // environment only once, when it is started.
        start.Environment["TOLVANE_CONTENT_HOST"] = host.BaseUrl;
        start.Environment.Remove("TOLVANE_HOTUPDATE_KEY");
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        // Limits only the wait for the exit; when it runs out, the process is killed and the test
        // fails with a TimeoutException.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw new TimeoutException("tolvane did not end within 60 s");
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        // Standard output is read only so that its pipe cannot fill up and block the process; its
        // text is not used.
        _ = await output;
        // Carriage returns are removed because the pattern would otherwise take one into the
        // step's name, and "main entered" would no longer compare equal.
        return (await errors).Replace("\r", "", StringComparison.Ordinal);
    }
}
