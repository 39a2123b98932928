namespace Bench.Paced;

/// <summary>
/// What the app's side of one run did: its frames, and for a watched file the frames and milliseconds from the one
/// that handed its last byte over to the end of the one that reported it done.
/// </summary>
public readonly record struct AppRun(FrameRun Frames, int? FramesAfterBody = null, double? MsAfterBody = null);

/// <summary>One measured row: the app's modules against curl over the same files from the same host.</summary>
public abstract class PacedCase
{
    protected static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    /// <summary>The name on the command line.</summary>
    public abstract string Name { get; }

    /// <summary>What the row measures, for the table.</summary>
    public abstract string Title { get; }

    /// <summary>The curl command it is set against, for the table.</summary>
    public abstract string Baseline { get; }

    /// <summary>MiB or files moved per run; the rates are this over the run's seconds.</summary>
    public abstract double Amount { get; }

    /// <summary>MiB moved per run, whatever the unit of the row.</summary>
    public abstract double MiB { get; }

    /// <summary>"MiB/s" or "files/s"; "ms" for a row about latency, whose figure is the run's time.</summary>
    public abstract string Unit { get; }

    /// <summary>Writes the files it serves under the workspace's served folder (before the host starts).</summary>
    public abstract void Prepare(Workspace workspace);

    /// <summary>One run of the app's module, frames paced or back to back; starts from nothing downloaded.</summary>
    public abstract AppRun RunApp(Workspace workspace, bool paced);

    /// <summary>One run of curl over the same files.</summary>
    public abstract CurlRun RunCurl(Workspace workspace);

    /// <summary>The served files the case moves, as paths under the workspace's served folder.</summary>
    public abstract IEnumerable<string> ServedFiles(Workspace workspace);

    /// <summary>The processor time of a plain SHA-256 of the case's files, read from disk on one thread: the floor of any check.</summary>
    public double HashCpuSeconds(Workspace workspace)
    {
        double start = CpuTime.Self();
        var buffer = new byte[1 << 20];
        foreach (string path in ServedFiles(workspace))
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                hash.AppendData(buffer, 0, read);
            }

            _ = hash.GetHashAndReset();
        }

        return CpuTime.Self() - start;
    }

    protected static string Url(Workspace workspace, string servedPath) => workspace.Host.BaseUrl + "/" + servedPath.Replace('\\', '/');
}
