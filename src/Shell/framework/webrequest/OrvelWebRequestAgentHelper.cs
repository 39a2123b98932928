using System.Text;
using Engine;

namespace Tolvane.WebRequest;

/// <summary>
/// The web-request agent helper over the engine's HTTP client: an engine component that looks at its request every
/// frame and raises the complete or error event once the client reports it finished.
/// </summary>
public sealed class OrvelWebRequestAgentHelper : WebRequestAgentHelperBase, IDisposable
{
    /// <summary>The client's own time-out of every request, in seconds.</summary>
    private const int timeOutSecond = 5;

    /// <summary>
    /// Makes the certificate check of a request; unset, and set by nothing in this system, so that the hot-update
    /// modules may install one. Whatever it returns, the platform's validation still runs first and its refusal stands.
    /// </summary>
    public static CreateCertificateHandler? GetCertificateHandler;

    private HttpTransfer? m_WebRequest;
    private bool m_Disposed;
    private EventHandler<WebRequestAgentHelperCompleteEventArgs>? m_WebRequestAgentHelperCompleteEventHandler;
    private EventHandler<WebRequestAgentHelperErrorEventArgs>? m_WebRequestAgentHelperErrorEventHandler;

    /// <inheritdoc />
    public override event EventHandler<WebRequestAgentHelperCompleteEventArgs> WebRequestAgentHelperComplete
    {
        add => m_WebRequestAgentHelperCompleteEventHandler += value;
        remove => m_WebRequestAgentHelperCompleteEventHandler -= value;
    }

    /// <inheritdoc />
    public override event EventHandler<WebRequestAgentHelperErrorEventArgs> WebRequestAgentHelperError
    {
        add => m_WebRequestAgentHelperErrorEventHandler += value;
        remove => m_WebRequestAgentHelperErrorEventHandler -= value;
    }

    /// <inheritdoc />
    public override long MaxBodyLength { get; set; }

    /// <inheritdoc />
    public override void Request(string webRequestUri, object? userData)
    {
        if (!HasHandlers())
        {
            return;
        }

        HttpForm? form = (userData as WWWFormInfo)?.WWWForm;
        Send(webRequestUri, form is null ? HttpTransfer.Get(webRequestUri) : HttpTransfer.PostForm(webRequestUri, form));
    }

    /// <inheritdoc />
    public override void Request(string webRequestUri, byte[] postData, object? userData)
    {
        if (!HasHandlers())
        {
            return;
        }

        // The body itself stays out of the log: a post may carry a password or a token, and every log line ends up
        // in the log file and the debugger console.
        Log.Debug("发送请求  post Data:{0} bytes,webRequestUri{1}", postData.Length, webRequestUri);
        Send(webRequestUri, HttpTransfer.PostText(webRequestUri, Encoding.UTF8.GetString(postData)));
    }

    /// <inheritdoc />
    public override void Reset()
    {
        if (m_WebRequest is not null)
        {
            m_WebRequest.Dispose();
            m_WebRequest = null;
        }
    }

    /// <summary>Drops the current request once; the helper stays disposed.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        Reset();
        m_Disposed = true;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        HttpTransfer? request = m_WebRequest;
        if (request is null || !request.IsDone || (request.Succeeded && !request.IsBodyComplete))
        {
            return;
        }

        try
        {
            if (request.Succeeded)
            {
                PooledEvent.Raise(m_WebRequestAgentHelperCompleteEventHandler, this, WebRequestAgentHelperCompleteEventArgs.Create(request.Body!));
            }
            else
            {
                PooledEvent.Raise(m_WebRequestAgentHelperErrorEventHandler, this, WebRequestAgentHelperErrorEventArgs.Create(request.Error ?? "Unknown error."));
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

    private bool HasHandlers()
    {
        if (m_WebRequestAgentHelperCompleteEventHandler is null || m_WebRequestAgentHelperErrorEventHandler is null)
        {
            Log.Error("Web request agent helper handler is invalid.");
            return false;
        }

        return true;
    }

    private void Send(string webRequestUri, HttpTransfer request)
    {
        Reset();
        request.CertificateCheck = GetCertificateHandler?.Invoke(webRequestUri) ?? new GameCertificateHandle();
        request.TimeoutSeconds = timeOutSecond;
        request.MaxBodyLength = Math.Max(MaxBodyLength, 0);
        m_WebRequest = request;
        request.Send();
    }
}
