using System.Globalization;
using Engine;

namespace Tolvane.Download;

/// <summary>
/// The download agent helper over the engine's HTTP client: streams the body into its 4096-byte buffer block by
/// block on the main thread, raising the bytes and length events for each block, and looks at its request every
/// frame to raise the complete or error event once the client reports it finished.
/// </summary>
public sealed class OrvelWebRequestDownloadAgentHelper : DownloadAgentHelperBase, IRangeValidatingDownloadAgentHelper, IDisposable
{
    private const int CachedBytesLength = 4096;

    // What may wait for the main thread per request: more than a frame's transfer budget takes in, so the reader
    // keeps going between frames instead of stopping after the first MiB.
    private const int StreamBufferLength = 16 * 1048576;

    private readonly byte[] m_CachedBytes = new byte[CachedBytesLength];
    private HttpTransfer? m_WebRequest;
    private bool m_Disposed;
    private EventHandler<DownloadAgentHelperUpdateBytesEventArgs>? m_DownloadAgentHelperUpdateBytesEventHandler;
    private EventHandler<DownloadAgentHelperUpdateLengthEventArgs>? m_DownloadAgentHelperUpdateLengthEventHandler;
    private EventHandler<DownloadAgentHelperCompleteEventArgs>? m_DownloadAgentHelperCompleteEventHandler;
    private EventHandler<DownloadAgentHelperErrorEventArgs>? m_DownloadAgentHelperErrorEventHandler;

    // Where the body of the current answer starts in the file (-1 when it cannot tell) and what identifies its file,
    // read at its first block; and how much of that body arrived.
    private long? m_BodyStart;
    private string? m_Validator;
    private long m_BodyReceived;

    /// <inheritdoc />
    public override event EventHandler<DownloadAgentHelperUpdateBytesEventArgs> DownloadAgentHelperUpdateBytes
    {
        add => m_DownloadAgentHelperUpdateBytesEventHandler += value;
        remove => m_DownloadAgentHelperUpdateBytesEventHandler -= value;
    }

    /// <inheritdoc />
    public override event EventHandler<DownloadAgentHelperUpdateLengthEventArgs> DownloadAgentHelperUpdateLength
    {
        add => m_DownloadAgentHelperUpdateLengthEventHandler += value;
        remove => m_DownloadAgentHelperUpdateLengthEventHandler -= value;
    }

    /// <inheritdoc />
    public override event EventHandler<DownloadAgentHelperCompleteEventArgs> DownloadAgentHelperComplete
    {
        add => m_DownloadAgentHelperCompleteEventHandler += value;
        remove => m_DownloadAgentHelperCompleteEventHandler -= value;
    }

    /// <inheritdoc />
    public override event EventHandler<DownloadAgentHelperErrorEventArgs> DownloadAgentHelperError
    {
        add => m_DownloadAgentHelperErrorEventHandler += value;
        remove => m_DownloadAgentHelperErrorEventHandler -= value;
    }

    /// <inheritdoc />
    public override void Download(string downloadUri, object? userData) => Send(downloadUri, null);

    /// <inheritdoc />
    public override void Download(string downloadUri, long fromPosition, object? userData) =>
        Send(downloadUri, string.Format(CultureInfo.InvariantCulture, "bytes={0}-", fromPosition));

    /// <inheritdoc />
    public override void Download(string downloadUri, long fromPosition, long toPosition, object? userData) =>
        Send(downloadUri, string.Format(CultureInfo.InvariantCulture, "bytes={0}-{1}", fromPosition, toPosition));

    /// <inheritdoc />
    public void Download(string downloadUri, long fromPosition, string validator, object? userData) =>
        Send(downloadUri, string.Format(CultureInfo.InvariantCulture, "bytes={0}-", fromPosition), validator);

    /// <inheritdoc />
    public override void Reset()
    {
        if (m_WebRequest is not null)
        {
            m_WebRequest.Dispose();
            m_WebRequest = null;
        }

        m_BodyStart = null;
        m_Validator = null;
        m_BodyReceived = 0;
        Array.Clear(m_CachedBytes);
    }

    /// <summary>Drops the current request once; the helper stays disposed.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        if (m_WebRequest is not null)
        {
            m_WebRequest.Dispose();
            m_WebRequest = null;
        }

        m_Disposed = true;
    }

    /// <inheritdoc />
    internal override void Poll()
    {
        m_WebRequest?.DeliverNow();
        OnFrame();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        HttpTransfer? request = m_WebRequest;
        if (request is null || !request.IsDone)
        {
            return;
        }

        try
        {
            if (request.Succeeded)
            {
                PooledEvent.Raise(m_DownloadAgentHelperCompleteEventHandler, this, DownloadAgentHelperCompleteEventArgs.Create(request.ReceivedBytes));
            }
            else
            {
                PooledEvent.Raise(m_DownloadAgentHelperErrorEventHandler, this,
                    DownloadAgentHelperErrorEventArgs.Create(request.StatusCode == RangeNotSatisfiableErrorCode, request.Error ?? "Unknown error."));
            }
        }
        finally
        {
            // A finished request is reported once, whatever its handlers did with it.
            if (ReferenceEquals(m_WebRequest, request))
            {
                Reset();
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => Dispose();

    private void Send(string downloadUri, string? range, string? ifRange = null)
    {
        if (m_DownloadAgentHelperUpdateBytesEventHandler is null || m_DownloadAgentHelperUpdateLengthEventHandler is null
            || m_DownloadAgentHelperCompleteEventHandler is null || m_DownloadAgentHelperErrorEventHandler is null)
        {
            Log.Error("Download agent helper handler is invalid.");
            return;
        }

        Reset();
        HttpTransfer request = HttpTransfer.Get(downloadUri);
        if (range is not null)
        {
            request.SetHeader("Range", range);
        }

        if (ifRange is not null)
        {
            request.SetHeader("If-Range", ifRange);
        }

        request.Receiver = new DownloadHandler(this, request);
        request.StreamBufferLength = StreamBufferLength;
        m_WebRequest = request;
        request.Send();
    }

    private void OnBlock(HttpTransfer request, int length)
    {
        if (!IsAlive(this) || length <= 0 || !ReferenceEquals(m_WebRequest, request))
        {
            return;
        }

        if (m_BodyStart is null)
        {
            m_BodyStart = BodyStart(request);
            m_Validator = request.GetRangeValidator();
        }

        long position = m_BodyStart.Value < 0 ? -1 : m_BodyStart.Value + m_BodyReceived;
        m_BodyReceived += length;
        PooledEvent.Raise(m_DownloadAgentHelperUpdateBytesEventHandler, this,
            DownloadAgentHelperUpdateBytesEventArgs.Create(m_CachedBytes, 0, length, position, m_Validator));

        // The bytes handler may have ended the download (a failed write resets this helper).
        if (!ReferenceEquals(m_WebRequest, request))
        {
            return;
        }

        PooledEvent.Raise(m_DownloadAgentHelperUpdateLengthEventHandler, this, DownloadAgentHelperUpdateLengthEventArgs.Create(length));
    }

    // A partial answer says where its body starts; any other answer is the whole file.
    private static long BodyStart(HttpTransfer request)
    {
        if (request.StatusCode != 206)
        {
            return 0;
        }

        string? contentRange = request.GetResponseHeader("Content-Range");
        if (contentRange is null || !contentRange.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase))
        {
            return -1;
        }

        int dash = contentRange.IndexOf('-', 6);
        return dash > 6 && long.TryParse(contentRange.AsSpan(6, dash - 6), NumberStyles.None, CultureInfo.InvariantCulture, out long start)
            ? start
            : -1;
    }

    /// <summary>The streaming receiver of one request: the client copies each block into the helper's buffer.</summary>
    private sealed class DownloadHandler : BodyReceiver
    {
        private readonly OrvelWebRequestDownloadAgentHelper m_Owner;
        private readonly HttpTransfer m_Request;

        public DownloadHandler(OrvelWebRequestDownloadAgentHelper owner, HttpTransfer request)
            : base(owner.m_CachedBytes)
        {
            m_Owner = owner;
            m_Request = request;
        }

        protected override void OnBlock(int count) => m_Owner.OnBlock(m_Request, count);

        // The end is reported in the hand-over that brought the last byte, not at the helper's next frame.
        protected override void OnEnd()
        {
            if (ReferenceEquals(m_Owner.m_WebRequest, m_Request))
            {
                m_Owner.OnFrame();
            }
        }
    }
}
