/*
 * Measures one set of files fetched by the app's download module and by curl from the same URLs.
 * Prepare must come first: it writes the served files and fills the name list that the app run,
 * the curl run and the served-file listing all read. An app run clears its old output, resets the
 * shared watch, queues the downloads and runs frames until the watch has counted every success or
 * noted a failure.
 */
using OrvelGame;

namespace Bench.Paced;

/// <summary>
/// Plain files through the app's download module (its three agents, the launch's file facade writing into the
/// persistent-data folder), all queued at once, until the module reports each one done.
/// </summary>
public sealed class DownloadCase(string name, string title, string unit, IReadOnlyList<int> lengths, int curlAtOnce) : PacedCase
{
    /// <summary>
    /// Paths relative to the served, persistent-data and curl output folders alike; entry i belongs
    /// to lengths[i]. Prepare appends, so a second call would break that pairing.
    /// </summary>
    private readonly List<string> _names = [];

    public override string Name => name;

    public override string Title => title;

    public override string Baseline => lengths.Count == 1 ? "curl -o" : $"curl --parallel --parallel-max {curlAtOnce}";

    /// <summary>
    /// Summed as long because three files of 1 GiB, 3072 MiB in all, would already overflow an int.
    /// </summary>
    public override double Amount => lengths.Sum(l => (long)l) / 1048576.0;

    public override string Unit => unit;

    public override double MiB => lengths.Sum(l => (long)l) / 1048576.0;

    // A lone file's last byte is watched, so a run says how many frames the module took after it.
    private long WatchedLength => lengths.Count == 1 ? lengths[0] : 0;

    public override void Prepare(Workspace workspace)
    {
        for (int i = 0; i < lengths.Count; i++)
        {
            string file = $"{name}/file{i:000}.bin";
            Workspace.WriteRandom(Path.Combine(workspace.Served, file), lengths[i], seed: 1000 + i);
            _names.Add(file);
        }

        // curl does not create missing output folders by itself here.
        Directory.CreateDirectory(Path.Combine(workspace.CurlOutput, name));
    }

    public override AppRun RunApp(Workspace workspace, bool paced)
    {
        string data = workspace.Engine.App.PersistentDataFolder;
        string target = Path.Combine(data, name);
        if (Directory.Exists(target))
        {
            // Without this, files left from an earlier run could satisfy the length check below.
            Directory.Delete(target, recursive: true);
        }

        Directory.CreateDirectory(target);
        workspace.Downloads.Reset(workspace.Loop, WatchedLength);
        foreach (string file in _names)
        {
            GameEntry.Download.AddDownload(file, Url(workspace, file));
        }

        DownloadWatch watch = workspace.Downloads;
        // A failure also ends the run, so it is checked before the results are used.
        FrameRun run = workspace.Loop.Run(paced, () => watch.Succeeded == _names.Count || watch.Failure is not null, RunLimit, name);
        if (watch.Failure is not null)
        {
            throw new InvalidOperationException($"{name}: a download failed: {watch.Failure}");
        }

        for (int i = 0; i < _names.Count; i++)
        {
            if (new FileInfo(Path.Combine(data, _names[i])).Length != lengths[i])
            {
                throw new InvalidOperationException($"{name}: {_names[i]} does not have its {lengths[i]} bytes");
            }
        }

        // If the last byte is reported in frame 40 and the run ends with frame 42, the module took
        // 2 more frames; the milliseconds run from that report to the end of the last frame.
        return watch.BodyFrame is { } body
            ? new AppRun(run, run.Frames - body, (run.EndTimestamp - watch.BodyTimestamp) * 1000.0 / System.Diagnostics.Stopwatch.Frequency)
            : new AppRun(run);
    }

    public override IEnumerable<string> ServedFiles(Workspace workspace) => _names.Select(f => Path.Combine(workspace.Served, f));

    public override CurlRun RunCurl(Workspace workspace)
    {
        var files = _names.Select(f => (Url(workspace, f), Path.Combine(workspace.CurlOutput, f))).ToList();
        return files.Count == 1
            ? Curl.One(files[0].Item1, files[0].Item2)
            : Curl.Parallel(files, curlAtOnce, Path.Combine(workspace.Folder, name + ".curl"));
    }
}
