using System.Diagnostics;
using System.Globalization;

namespace Bench.Paced;

/// <summary>What one curl run took: from its start to its exit, by its own count the transfers alone, and its processor time (user plus system).</summary>
public readonly record struct CurlRun(double Seconds, double TransferSeconds, double CpuSeconds);

/// <summary>curl fetching the same files from the same host.</summary>
public static class Curl
{
    /// <summary>One file to one output, as <c>curl -o</c>.</summary>
    public static CurlRun One(string url, string output) => Time(["-s", "--fail", "-w", "%{time_total}\\n", "-o", output, url]);

    /// <summary>Every file of a list, <paramref name="atOnce"/> transfers at a time, as <c>curl --parallel --parallel-max N</c>.</summary>
    public static CurlRun Parallel(IReadOnlyList<(string Url, string Output)> files, int atOnce, string configFile)
    {
        File.WriteAllLines(configFile, files.SelectMany(f => new[] { "url = \"" + f.Url + "\"", "output = \"" + f.Output + "\"" }));
        return Time(["-s", "--no-progress-meter", "--fail", "-w", "%{time_total}\\n", "--parallel", "--parallel-max", atOnce.ToString(CultureInfo.InvariantCulture), "-K", configFile]);
    }

    private static CurlRun Time(string[] arguments)
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        double cpuBefore = CpuTime.Children();
        long began = Stopwatch.GetTimestamp();
        using Process curl = Process.Start(start) ?? throw new InvalidOperationException("curl did not start.");
        Task<string> written = curl.StandardOutput.ReadToEndAsync();
        Task<string> errors = curl.StandardError.ReadToEndAsync();
        if (!curl.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            curl.Kill();
            throw new TimeoutException("curl did not finish within 5 minutes.");
        }

        double seconds = Stopwatch.GetElapsedTime(began).TotalSeconds;
        curl.WaitForExit();

        // Waited for, so the kernel has added curl's own processor time to this process's children.
        double cpu = CpuTime.Children() - cpuBefore;
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed with exit code {curl.ExitCode}: {errors.Result.Trim()}");
        }

        // Side by side, each transfer counts from its own start: the longest is a floor, not the run's time.
        double transfer = written.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => double.Parse(t, CultureInfo.InvariantCulture)).DefaultIfEmpty(seconds).Max();
        return new CurlRun(seconds, transfer, cpu);
    }
}
