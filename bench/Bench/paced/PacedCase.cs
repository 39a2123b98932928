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

    /// <summary>"MiB/s" or "files/s"; "ms" for a row about latency, whose figure is the run's time.</summary>
    public abstract string Unit { get; }

    /// <summary>Writes the files it serves under the workspace's served folder (before the host starts).</summary>
    public abstract void Prepare(Workspace workspace);

    /// <summary>One run of the app's module, frames paced or back to back; starts from nothing downloaded.</summary>
    public abstract AppRun RunApp(Workspace workspace, bool paced);

    /// <summary>One run of curl over the same files.</summary>
    public abstract CurlRun RunCurl(Workspace workspace);

    protected static string Url(Workspace workspace, string servedPath) => workspace.Host.BaseUrl + "/" + servedPath.Replace('\\', '/');
}
