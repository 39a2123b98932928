using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;

namespace Bench.Launcher;

/// <summary>
/// The app started as a user starts it, each run a process of its own, with a warm data folder (it holds a complete
/// earlier launch of the same content, so nothing is downloaded; the sample content, built with signed hot-update
/// payloads and served by the content host on 127.0.0.1), against a bare start of the same kind:
/// headless, from the process start to the line "OrvelGame LogicMain", against the bare engine on the test scene for
/// one frame; in the window on a private X server, the launcher scene for one frame and its exit, against a bare
/// program that opens a window of the window library, draws one frame and closes it. Each run's CPU time (user and
/// system, its child processes included) is a column beside the wall time.
/// </summary>
[Config(typeof(Settings))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StartupBenchmarks
{
    private const string Headless = "headless";
    private const string Window = "window";

    private static readonly Dictionary<string, List<TimeSpan>> s_Cpu = new();

    private string _folder = null!;
    private SampleLaunch? _launch;
    private XvfbServer? _display;
    private AppLaunch? _running;

    [GlobalSetup(Target = nameof(BareEngineStartAndExit))]
    public void SetupBare() => _folder = Directory.CreateTempSubdirectory("bench-startup-").FullName;

    [GlobalSetup(Target = nameof(WarmLaunchToLogicMain))]
    public void SetupLaunch()
    {
        SetupBare();
        _launch = SampleLaunch.Prepare();
    }

    [GlobalSetup(Target = nameof(BareWindowOneFrame))]
    public void SetupBareWindow()
    {
        SetupBare();
        _display = XvfbServer.Start();
    }

    [GlobalSetup(Target = nameof(WindowedLaunchOneFrame))]
    public void SetupWindowedLaunch()
    {
        SetupLaunch();
        _display = XvfbServer.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _running?.Dispose();
        _launch?.Dispose();
        _display?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(Headless)]
    public int BareEngineStartAndExit()
    {
        string[] args = ["--headless", "--scene", "test", "--frames", "1", "--data-dir", Path.Combine(_folder, "bare")];
        using AppLaunch bare = AppLaunch.Start(AppLaunch.App, args, new Dictionary<string, string>());
        return Record(nameof(BareEngineStartAndExit), bare, bare.WaitForExit());
    }

    [Benchmark]
    [BenchmarkCategory(Headless)]
    public int WarmLaunchToLogicMain()
    {
        // The frame limit only bounds a launch that is never told to quit (ten minutes at 60 frames a second).
        _running = AppLaunch.Start(AppLaunch.App, _launch!.Arguments("--headless", "--frames", "36000"), _launch.Environment);
        return Record(nameof(WarmLaunchToLogicMain), _running, _running.ReadUntil(SampleLaunch.LogicMainLine));
    }

    // Outside the measured time: the app goes on to the lobby after the line and is asked to quit in order.
    [IterationCleanup(Target = nameof(WarmLaunchToLogicMain))]
    public void EndLaunch()
    {
        _running?.Quit();
        _running?.Dispose();
        _running = null;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(Window)]
    public int BareWindowOneFrame()
    {
        using AppLaunch bare = AppLaunch.Start("BareWindow.dll", [], new Dictionary<string, string>(), _display!.Display);
        return Record(nameof(BareWindowOneFrame), bare, bare.WaitForExit());
    }

    [Benchmark]
    [BenchmarkCategory(Window)]
    public int WindowedLaunchOneFrame()
    {
        using AppLaunch app = AppLaunch.Start(AppLaunch.App, _launch!.Arguments("--frames", "1"), _launch.Environment, _display!.Display);
        return Record(nameof(WindowedLaunchOneFrame), app, app.WaitForExit());
    }

    private static int Record(string benchmark, AppLaunch run, int result)
    {
        lock (s_Cpu)
        {
            if (!s_Cpu.TryGetValue(benchmark, out List<TimeSpan>? times))
            {
                s_Cpu[benchmark] = times = new List<TimeSpan>();
            }

            times.Add(run.Cpu);
        }

        return result;
    }

    /// <summary>
    /// Few runs of one start each, in this process so that the CPU column can read what the runs recorded (each run
    /// is a process of its own anyway).
    /// </summary>
    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1)
                .WithWarmupCount(1)
                .WithIterationCount(10)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithToolchain(InProcessNoEmitToolchain.Instance));
            AddColumn(new CpuColumn());
        }
    }

    /// <summary>The median CPU time of a benchmark's runs, warm-up run included.</summary>
    private sealed class CpuColumn : IColumn
    {
        public string Id => nameof(StartupBenchmarks) + "." + nameof(CpuColumn);

        public string ColumnName => "CPU (median)";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "user and system time of a run, its child processes included (median of its runs)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            lock (s_Cpu)
            {
                if (!s_Cpu.TryGetValue(benchmarkCase.Descriptor.WorkloadMethod.Name, out List<TimeSpan>? times) || times.Count == 0)
                {
                    return "-";
                }

                TimeSpan[] sorted = [.. times.Order()];
                return $"{sorted[sorted.Length / 2].TotalMilliseconds:N1} ms";
            }
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
