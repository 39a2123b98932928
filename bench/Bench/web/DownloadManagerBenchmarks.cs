using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tolvane;
using Tolvane.Download;

namespace Bench.Web;

/// <summary>
/// A 64 MiB download from the local content host through the download module (frames paced by the wall clock,
/// partial file appended through the file facade) against curl writing the same file in the same run.
/// Managed bytes per MiB are the allocated column over 64.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class DownloadManagerBenchmarks
{
    private const int FileLength = 64 * 1048576;

    private LocalContent _content = null!;
    private DownloadManager _manager = null!;
    private string _url = null!;
    private bool _ended;
    private string? _failure;

    [GlobalSetup]
    public void Setup()
    {
        _content = new LocalContent();
        _url = _content.Serve("big.bin", FileLength);
        FileOperate.SetFileAgent(new AppendingFileAgent(_content.SavedFolder));
        _manager = new DownloadManager();
        _manager.DownloadSuccess += (_, _) => _ended = true;
        _manager.DownloadFailure += (_, e) =>
        {
            _failure = e.ErrorMessage;
            _ended = true;
        };
        ModuleDownload();
        if (new FileInfo(Path.Combine(_content.SavedFolder, "big.bin")).Length != FileLength)
        {
            throw new InvalidOperationException("the warm-up download did not produce the whole file");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _content.Dispose();

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using Process curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-o", Path.Combine(_content.SavedFolder, "curl.bin"), _url])
        {
            UseShellExecute = false,
        })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException("curl failed with exit code " + curl.ExitCode);
        }
    }

    [Benchmark]
    public void ModuleDownload()
    {
        _ended = false;
        _manager.AddDownload("big.bin", _url);
        _content.RunUntil(() => _ended);
        if (_failure is not null)
        {
            throw new InvalidOperationException("download failed: " + _failure);
        }
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new ThroughputColumn("MiB/s", FileLength / 1048576.0));
    }
}
