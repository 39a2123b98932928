using BenchmarkDotNet.Attributes;
using Bench.Paced;

namespace Bench.Launcher;

/// <summary>
/// One frame of the headless engine with the framework modules as the launch runs them, after a download through
/// the download module (its three agents idle) and a package update through the launch's downloader (its package
/// initialised, its cache writer idle): what such a frame costs and allocates while nothing is moving.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private Workspace _workspace = null!;

    [GlobalSetup]
    public void Setup()
    {
        _workspace = new Workspace();
        var package = new PackageUpdateCase("idle-package", "package", "files/s", [16_411, 16_001, 9_999], 1);
        var download = new DownloadCase("idle-download", "download", "ms", [65_537], 1);
        package.Prepare(_workspace);
        download.Prepare(_workspace);
        _workspace.Start();
        package.RunApp(_workspace, paced: false);
        download.RunApp(_workspace, paced: false);

        // Past the first frames every per-frame list and pool has its settled size.
        _workspace.Loop.IdleFrameMs(count: 120);
    }

    [GlobalCleanup]
    public void Cleanup() => _workspace.Dispose();

    [Benchmark]
    public void IdleFrame() => _workspace.Loop.RunOneFrame();
}
