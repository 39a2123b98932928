namespace Tolvane.WebRequest;

/// <summary>A helper's request was answered; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class WebRequestAgentHelperCompleteEventArgs : EventArgs, IReference
{
    private byte[]? m_WebResponseBytes;

    /// <summary>A record from the pool with the whole body.</summary>
    public static WebRequestAgentHelperCompleteEventArgs Create(byte[] webResponseBytes)
    {
        var args = ReferencePool.Acquire<WebRequestAgentHelperCompleteEventArgs>();
        args.m_WebResponseBytes = webResponseBytes;
        return args;
    }

    /// <summary>The whole body of the answer.</summary>
    public byte[] GetWebResponseBytes() => m_WebResponseBytes!;

    /// <inheritdoc />
    public void Clear() => m_WebResponseBytes = null;
}
