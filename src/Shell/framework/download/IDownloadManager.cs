namespace Tolvane.Download;

/// <summary>
/// The download module: queues downloads of files into the file agent's folder, runs at most as many at a time as it
/// has agents, resumes from the partial file a failed run left, and reports start, progress, success and failure by
/// events with the serial id.
/// </summary>
public interface IDownloadManager
{
    /// <summary>While true, agents get no updates (no starts, no time-outs); running transfers go on.</summary>
    bool Paused { get; set; }

    /// <summary>Free and working agents.</summary>
    int TotalAgentCount { get; }

    /// <summary>Agents without a download.</summary>
    int FreeAgentCount { get; }

    /// <summary>Agents running a download.</summary>
    int WorkingAgentCount { get; }

    /// <summary>Downloads waiting for an agent.</summary>
    int WaitingTaskCount { get; }

    /// <summary>Received bytes between the points at which the partial file is flushed; later downloads take the new value.</summary>
    int FlushSize { get; set; }

    /// <summary>Seconds of unscaled time without data after which a download fails; later downloads take the new value.</summary>
    float Timeout { get; set; }

    /// <summary>Bytes per second over the last seconds.</summary>
    float CurrentSpeed { get; }

    /// <summary>Raised when an agent starts a download.</summary>
    event EventHandler<DownloadStartEventArgs> DownloadStart;

    /// <summary>Raised after each received block.</summary>
    event EventHandler<DownloadUpdateEventArgs> DownloadUpdate;

    /// <summary>Raised when a downloaded file is in place.</summary>
    event EventHandler<DownloadSuccessEventArgs> DownloadSuccess;

    /// <summary>Raised when a download failed or timed out.</summary>
    event EventHandler<DownloadFailureEventArgs> DownloadFailure;

    /// <summary>Adds an agent over the helper.</summary>
    void AddDownloadAgentHelper(IDownloadAgentHelper downloadAgentHelper);

    /// <summary>The snapshot of the download with that serial id, or an invalid one.</summary>
    TaskInfo GetDownloadInfo(int serialId);

    /// <summary>Snapshots of the downloads with that tag.</summary>
    TaskInfo[] GetDownloadInfos(string? tag);

    /// <summary>Fills the caller's list with snapshots of the downloads with that tag.</summary>
    void GetDownloadInfos(string? tag, List<TaskInfo> results);

    /// <summary>Snapshots of every download.</summary>
    TaskInfo[] GetAllDownloadInfos();

    /// <summary>Fills the caller's list with snapshots of every download.</summary>
    void GetAllDownloadInfos(List<TaskInfo> results);

    /// <summary>Queues a download of the address to the path; returns its serial id.</summary>
    int AddDownload(string downloadPath, string downloadUri);

    /// <summary>Queues a download of the address to the path; returns its serial id.</summary>
    int AddDownload(string downloadPath, string downloadUri, string? tag);

    /// <summary>Queues a download of the address to the path; returns its serial id.</summary>
    int AddDownload(string downloadPath, string downloadUri, int priority);

    /// <summary>Queues a download of the address to the path; returns its serial id.</summary>
    int AddDownload(string downloadPath, string downloadUri, object? userData);

    /// <summary>Queues a download of the address to the path; returns its serial id.</summary>
    int AddDownload(string downloadPath, string downloadUri, string? tag, int priority);

    /// <summary>Queues a download of the address to the path; returns its serial id.</summary>
    int AddDownload(string downloadPath, string downloadUri, string? tag, object? userData);

    /// <summary>Queues a download of the address to the path; returns its serial id.</summary>
    int AddDownload(string downloadPath, string downloadUri, int priority, object? userData);

    /// <summary>Queues a download of the address to the path (relative to the file agent's root); returns its serial id.</summary>
    int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData);

    /// <summary>Removes a download (a running one is cut off and its partial file stays); raises no event.</summary>
    bool RemoveDownload(int serialId);

    /// <summary>Removes the downloads with that tag; returns how many.</summary>
    int RemoveDownloads(string? tag);

    /// <summary>Removes every download; returns how many.</summary>
    int RemoveAllDownloads();
}
