namespace Tolvane.WebRequest;

/// <summary>A web request was answered; recycled through <see cref="ReferencePool"/> after the last handler.</summary>
public sealed class WebRequestSuccessEventArgs : EventArgs, IReference
{
    private byte[]? m_WebResponseBytes;

    /// <summary>The request's serial id.</summary>
    public int SerialId { get; private set; }

    /// <summary>The request address.</summary>
    public string WebRequestUri { get; private set; } = null!;

    /// <summary>The caller's own data.</summary>
    public object? UserData { get; private set; }

    /// <summary>A record from the pool; the request's form wrapper goes back to the pool.</summary>
    public static WebRequestSuccessEventArgs Create(int serialId, string webRequestUri, byte[] webResponseBytes, WWWFormInfo? wwwFormInfo)
    {
        var args = ReferencePool.Acquire<WebRequestSuccessEventArgs>();
        args.SerialId = serialId;
        args.WebRequestUri = webRequestUri;
        args.m_WebResponseBytes = webResponseBytes;
        args.UserData = wwwFormInfo?.UserData;
        if (wwwFormInfo is not null)
        {
            ReferencePool.Release(wwwFormInfo);
        }

        return args;
    }

    /// <summary>The whole body of the answer.</summary>
    public byte[] GetWebResponseBytes() => m_WebResponseBytes!;

    /// <inheritdoc />
    public void Clear()
    {
        m_WebResponseBytes = null;
        SerialId = 0;
        WebRequestUri = null!;
        UserData = null;
    }
}
