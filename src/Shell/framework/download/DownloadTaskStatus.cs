namespace Tolvane.Download;

/// <summary>Where a download task stands.</summary>
public enum DownloadTaskStatus : byte
{
    /// <summary>Queued.</summary>
    Todo = 0,

    /// <summary>Downloading.</summary>
    Doing = 1,

    /// <summary>The file is in place.</summary>
    Done = 2,

    /// <summary>Failed or timed out.</summary>
    Error = 3,
}
