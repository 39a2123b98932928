using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ContentBuilder.Tests;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Bench.Launcher;

/// <summary>
/// The app started as a user starts it, in its own process, headless: from the process start to the line
/// "OrvelGame LogicMain" on its standard error, with a warm cache (the data folder holds a complete earlier launch of
/// the same content, so nothing is downloaded), against starting the bare engine on the test scene for one frame and
/// exiting. The content is the sample content, built with signed hot-update payloads and served by the content host
/// on 127.0.0.1. Each iteration is a whole process start, so the job runs few iterations of one invocation each.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class StartupBenchmarks
{
    private const string LogicMainLine = "OrvelGame LogicMain";
    private const int Sigterm = 15;
    private static readonly TimeSpan LaunchLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan QuitLimit = TimeSpan.FromSeconds(30);

    private string _folder = null!;
    private ContentHostServer? _server;
    private string _publicKey = null!;
    private Launch? _running;

    [GlobalSetup(Target = nameof(BareEngineStartAndExit))]
    public void SetupBare() => _folder = Directory.CreateTempSubdirectory("bench-startup-").FullName;

    [GlobalSetup(Target = nameof(WarmLaunchToLogicMain))]
    public void SetupLaunch()
    {
        SetupBare();
        string host = Path.Combine(_folder, "host");
        using (HotUpdateTransforms hot = HotUpdateTransforms.FromFiles(Path.Combine(_folder, "signing-key.pem"), TransformRegistry.DefaultDeploySettingFile))
        {
            ContentBuild.Run(new ContentBuildRequest { SourceFolder = Repository.SampleContent, OutputFolder = host, Transforms = hot.All });
            _publicKey = hot.PublicKey ?? throw new InvalidOperationException("The sample content signed no hot-update payload.");
        }

        _server = ContentHostServer.StartAsync(new ContentHostOptions { RootPath = host }).GetAwaiter().GetResult();

        // The first launch downloads everything into the data folder; every measured launch after it finds it there.
        using Launch first = Launch.Start(LaunchArguments(), LaunchEnvironment(), warmCache: false);
        first.ReadUntil(LogicMainLine);
        first.Quit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _running?.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int BareEngineStartAndExit()
    {
        string[] args = ["--headless", "--scene", "test", "--frames", "1", "--data-dir", Path.Combine(_folder, "bare")];
        using Launch bare = Launch.Start(args, environment: [], warmCache: true);
        return bare.WaitForExit();
    }

    [Benchmark]
    public int WarmLaunchToLogicMain()
    {
        _running = Launch.Start(LaunchArguments(), LaunchEnvironment(), warmCache: true);
        return _running.ReadUntil(LogicMainLine);
    }

    // Outside the measured time: the app goes on to the lobby after the line and is asked to quit in order.
    [IterationCleanup(Target = nameof(WarmLaunchToLogicMain))]
    public void EndLaunch()
    {
        _running?.Quit();
        _running?.Dispose();
        _running = null;
    }

    // The frame limit only bounds a launch that is never told to quit (ten minutes at 60 frames a second).
    private string[] LaunchArguments() => ["--headless", "--frames", "36000", "--data-dir", Path.Combine(_folder, "app")];

    private Dictionary<string, string> LaunchEnvironment() => new()
    {
        ["TOLVANE_CONTENT_HOST"] = _server!.BaseUrl,
        ["TOLVANE_HOTUPDATE_KEY"] = _publicKey,
    };

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>One run of the executable, its standard error read line by line on the calling thread.</summary>
    private sealed class Launch : IDisposable
    {
        private readonly Process _process;
        private readonly Timer _watchdog;
        private readonly Queue<string> _lastLines = new();
        private readonly bool _warmCache;
        private int _lines;
        private Task? _drain;

        private Launch(Process process, bool warmCache)
        {
            _process = process;
            _warmCache = warmCache;

            // A launch that hangs is killed, which ends its standard error and fails the read with what it printed.
            _watchdog = new Timer(_ => Kill(), null, LaunchLimit, Timeout.InfiniteTimeSpan);
        }

        public static Launch Start(string[] args, Dictionary<string, string> environment, bool warmCache)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tolvane.dll"));
            foreach (string arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment.Remove("TOLVANE_CONTENT_HOST");
            start.Environment.Remove("TOLVANE_HOTUPDATE_KEY");
            foreach ((string name, string value) in environment)
            {
                start.Environment[name] = value;
            }

            Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
            process.OutputDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            return new Launch(process, warmCache);
        }

        /// <summary>Reads standard error until a line holds <paramref name="text"/>; returns the lines read.</summary>
        public int ReadUntil(string text)
        {
            while (_process.StandardError.ReadLine() is { } line)
            {
                _lines++;
                Remember(line);
                if (_warmCache && line.Contains("files to download", StringComparison.Ordinal))
                {
                    throw Failure("downloaded content although the data folder held a complete launch");
                }

                if (line.Contains(text, StringComparison.Ordinal))
                {
                    // What the app prints from now on must not fill the pipe while it runs on.
                    _drain = _process.StandardError.ReadToEndAsync();
                    return _lines;
                }
            }

            throw Failure($"ended its standard error without \"{text}\"");
        }

        /// <summary>Waits for the process to exit by itself; returns its exit code, which must be 0.</summary>
        public int WaitForExit()
        {
            while (_process.StandardError.ReadLine() is { } line)
            {
                Remember(line);
            }

            _process.WaitForExit();
            return _process.ExitCode == 0 ? 0 : throw Failure($"exited with {_process.ExitCode}");
        }

        /// <summary>Asks the app to quit in order (as Ctrl+C does) and waits for it; kills it if it does not.</summary>
        public void Quit()
        {
            if (!_process.HasExited && SendSignal(_process.Id, Sigterm) != 0)
            {
                Kill();
            }

            if (!_process.WaitForExit(QuitLimit))
            {
                Kill();
                _process.WaitForExit();
            }

            _drain?.GetAwaiter().GetResult();
        }

        public void Dispose()
        {
            _watchdog.Dispose();
            Kill();
            _process.Dispose();
        }

        private void Kill()
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It has exited already.
            }
        }

        private void Remember(string line)
        {
            if (_lastLines.Count == 40)
            {
                _lastLines.Dequeue();
            }

            _lastLines.Enqueue(line);
        }

        private InvalidOperationException Failure(string what) =>
            new($"tolvane {what}; its last lines:\n{string.Join('\n', _lastLines)}");
    }
}
