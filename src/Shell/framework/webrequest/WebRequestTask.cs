namespace Tolvane.WebRequest;

/// <summary>One queued web request; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class WebRequestTask : TaskBase
{
    private static int s_Serial;

    private WebRequestTaskStatus m_Status;
    private string? m_WebRequestUri;
    private byte[]? m_PostData;
    private float m_Timeout;
    private long m_MaxBodyLength;

    /// <summary>Where the request stands.</summary>
    public WebRequestTaskStatus Status
    {
        get => m_Status;
        set => m_Status = value;
    }

    /// <summary>The address of the request.</summary>
    public string WebRequestUri => m_WebRequestUri!;

    /// <summary>Seconds of unscaled time the request may take from its sending.</summary>
    public float Timeout => m_Timeout;

    /// <summary>The longest answer body the request accepts, in bytes.</summary>
    public long MaxBodyLength
    {
        get => m_MaxBodyLength;
        internal set => m_MaxBodyLength = value;
    }

    /// <summary>The request address.</summary>
    public override string? Description => m_WebRequestUri;

    /// <summary>A task from the pool with the next serial id, status <see cref="WebRequestTaskStatus.Todo"/>.</summary>
    public static WebRequestTask Create(string webRequestUri, byte[]? postData, string? tag, int priority, float timeout, object? userData)
    {
        WebRequestTask task = ReferencePool.Acquire<WebRequestTask>();
        task.Initialize(++s_Serial, tag, priority, userData);
        task.m_WebRequestUri = webRequestUri;
        task.m_PostData = postData;
        task.m_Timeout = timeout;
        return task;
    }

    /// <summary>The post data, or null for a GET or a form.</summary>
    public byte[]? GetPostData() => m_PostData;

    /// <inheritdoc />
    public override void Clear()
    {
        base.Clear();
        m_Status = WebRequestTaskStatus.Todo;
        m_WebRequestUri = null;
        m_PostData = null;
        m_Timeout = 0f;
        m_MaxBodyLength = 0;
    }
}
