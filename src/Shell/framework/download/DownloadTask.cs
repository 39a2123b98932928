namespace Tolvane.Download;

/// <summary>One queued download; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class DownloadTask : TaskBase
{
    private static int s_Serial;

    private DownloadTaskStatus m_Status;
    private string? m_DownloadPath;
    private string? m_DownloadUri;
    private int m_FlushSize;
    private float m_Timeout;

    /// <summary>Where the download stands.</summary>
    public DownloadTaskStatus Status
    {
        get => m_Status;
        set => m_Status = value;
    }

    /// <summary>The target file name, relative to the file agent's root.</summary>
    public string DownloadPath => m_DownloadPath!;

    /// <summary>The address to download from.</summary>
    public string DownloadUri => m_DownloadUri!;

    /// <summary>At most this many received bytes wait in memory before they are appended to the partial file.</summary>
    public int FlushSize => m_FlushSize;

    /// <summary>Seconds of unscaled time without data after which the download fails.</summary>
    public float Timeout => m_Timeout;

    /// <summary>The target file name.</summary>
    public override string? Description => m_DownloadPath;

    /// <summary>A task from the pool with the next serial id, status <see cref="DownloadTaskStatus.Todo"/>.</summary>
    public static DownloadTask Create(string downloadPath, string downloadUri, string? tag, int priority, int flushSize, float timeout, object? userData)
    {
        DownloadTask task = ReferencePool.Acquire<DownloadTask>();
        task.Initialize(++s_Serial, tag, priority, userData);
        task.m_DownloadPath = downloadPath;
        task.m_DownloadUri = downloadUri;
        task.m_FlushSize = flushSize;
        task.m_Timeout = timeout;
        return task;
    }

    /// <inheritdoc />
    public override void Clear()
    {
        base.Clear();
        m_Status = DownloadTaskStatus.Todo;
        m_DownloadPath = null;
        m_DownloadUri = null;
        m_FlushSize = 0;
        m_Timeout = 0f;
    }
}
