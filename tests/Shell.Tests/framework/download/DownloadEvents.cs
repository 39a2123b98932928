/*
 * Records a download module's events for later checks. The constructor subscribes to the four
 * events, and each handler copies the needed fields into a tuple, so the lists stay readable after
 * the event record is reused. Entries keep the order in which they were raised.
 */
using Tolvane.Download;

namespace Shell.Tests.Framework;

/// <summary>Copies of every event a download module raised (its records are recycled after the handlers).</summary>
public sealed class DownloadEvents
{
    public DownloadEvents(IDownloadManager manager)
    {
        manager.DownloadStart += (_, e) => Starts.Add((e.SerialId, e.DownloadPath, e.CurrentLength, e.UserData));
        manager.DownloadUpdate += (_, e) => Updates.Add((e.SerialId, e.CurrentLength));
        manager.DownloadSuccess += (_, e) => Successes.Add((e.SerialId, e.DownloadPath, e.CurrentLength, e.UserData));
        manager.DownloadFailure += (_, e) => Failures.Add((e.SerialId, e.DownloadPath, e.ErrorMessage));
    }

    public List<(int SerialId, string Path, long CurrentLength, object? UserData)> Starts { get; } = new();

    public List<(int SerialId, long CurrentLength)> Updates { get; } = new();

    public List<(int SerialId, string Path, long CurrentLength, object? UserData)> Successes { get; } = new();

    public List<(int SerialId, string Path, string Error)> Failures { get; } = new();

    public int Ended => Successes.Count + Failures.Count;

    public bool HasEnded(int serialId) => Successes.Any(s => s.SerialId == serialId) || Failures.Any(f => f.SerialId == serialId);

    /// <summary>
    /// Without an update for this id the default tuple is returned, so the length reads 0.
    /// </summary>
    public long LatestLength(int serialId) => Updates.LastOrDefault(u => u.SerialId == serialId).CurrentLength;

    /// <summary>
    /// Single throws unless exactly one failure exists, so reading the text also checks that the
    /// download failed once.
    /// </summary>
    public string FailureOf(int serialId) => Failures.Single(f => f.SerialId == serialId).Error;

    public int[] StartOrder => Starts.Select(s => s.SerialId).ToArray();
}
