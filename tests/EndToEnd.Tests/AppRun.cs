using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace EndToEnd.Tests;

/// <summary>
/// One run of the real executable, headless, as a child process against a content host: its engine log lines
/// (standard error) are read as they come; once the awaited line appears the run is asked to stop with SIGTERM,
/// which makes the app quit in order.
/// </summary>
public sealed class AppRun
{
    /// <summary>Bound on one run; a launch against a local host takes a few seconds.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    private AppRun(int exitCode, IReadOnlyList<string> lines)
    {
        ExitCode = exitCode;
        Lines = lines;
    }

    public int ExitCode { get; }

    /// <summary>Everything the app wrote to standard error, line by line.</summary>
    public IReadOnlyList<string> Lines { get; }

    /// <summary>The engine log entries: the lines that start with a kind in brackets.</summary>
    public IEnumerable<string> Entries => Lines.Where(l => l.StartsWith('['));

    public string Text => string.Join('\n', Lines);

    /// <summary>
    /// Runs the app on <paramref name="dataFolder"/> against the content until a line equal to <paramref name="until"/>
    /// is written; <paramref name="runtimeSwitches"/> are added to the runtime settings the app starts with.
    /// </summary>
    public static AppRun Until(SampleContent content, string dataFolder, string until, IReadOnlyDictionary<string, bool>? runtimeSwitches = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        string app = Path.Combine(AppContext.BaseDirectory, "tolvane.dll");
        if (runtimeSwitches is not null)
        {
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add("--runtimeconfig");
            start.ArgumentList.Add(RuntimeConfigWith(runtimeSwitches, Path.GetDirectoryName(Path.GetFullPath(dataFolder))!));
        }

        start.ArgumentList.Add(app);
        // The frame bound only keeps a run that never gets there from running on; the awaited line ends it first.
        foreach (string arg in new[] { "--headless", "--frames", "3600", "--data-dir", dataFolder })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["TOLVANE_CONTENT_HOST"] = content.Server.BaseUrl;
        start.Environment["TOLVANE_HOTUPDATE_KEY"] = content.PublicKey;

        var lines = new List<string>();
        using var seen = new ManualResetEventSlim();
        using Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (e.Data == until)
            {
                seen.Set();
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        var clock = Stopwatch.StartNew();
        // Either the line comes, or the app ends by itself (which fails the test below with its log).
        while (!seen.Wait(100) && !process.HasExited && clock.Elapsed < Patience)
        {
        }

        if (!process.HasExited)
        {
            if (seen.IsSet)
            {
                _ = kill(process.Id, SigTerm);
            }
            else
            {
                process.Kill(entireProcessTree: true);
            }

            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("tolvane did not quit after SIGTERM.");
            }
        }

        process.WaitForExit();
        lock (lines)
        {
            if (!seen.IsSet)
            {
                throw new Xunit.Sdk.XunitException(
                    $"The app never wrote '{until}' (exit {(process.HasExited ? process.ExitCode : -1)}, {clock.Elapsed.TotalSeconds:F0} s):\n" + string.Join('\n', lines));
            }

            return new AppRun(process.ExitCode, lines.ToArray());
        }
    }

    private const int SigTerm = 15;

    // The app's own runtime settings with the switches added, written beside the data folder.
    private static string RuntimeConfigWith(IReadOnlyDictionary<string, bool> switches, string folder)
    {
        JsonNode config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tolvane.runtimeconfig.json")))!;
        JsonNode options = config["runtimeOptions"]!;
        JsonNode properties = options["configProperties"] ??= new JsonObject();
        foreach ((string name, bool value) in switches)
        {
            properties[name] = value;
        }

        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "tolvane.runtimeconfig.json");
        File.WriteAllText(path, config.ToJsonString());
        return path;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
