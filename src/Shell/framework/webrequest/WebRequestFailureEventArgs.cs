namespace Tolvane.WebRequest;

/// <summary>A web request failed or timed out; recycled through <see cref="ReferencePool"/> after the last handler.</summary>
public sealed class WebRequestFailureEventArgs : EventArgs, IReference
{
    /// <summary>The request's serial id.</summary>
    public int SerialId { get; private set; }

    /// <summary>The request address.</summary>
    public string WebRequestUri { get; private set; } = null!;

    /// <summary>The client's error text, or "Timeout".</summary>
    public string ErrorMessage { get; private set; } = null!;

    /// <summary>The caller's own data.</summary>
    public object? UserData { get; private set; }

    /// <summary>A record from the pool; the request's form wrapper goes back to the pool.</summary>
    public static WebRequestFailureEventArgs Create(int serialId, string webRequestUri, string errorMessage, WWWFormInfo? wwwFormInfo)
    {
        var args = ReferencePool.Acquire<WebRequestFailureEventArgs>();
        args.SerialId = serialId;
        args.WebRequestUri = webRequestUri;
        args.ErrorMessage = errorMessage;
        args.UserData = wwwFormInfo?.UserData;
        if (wwwFormInfo is not null)
        {
            ReferencePool.Release(wwwFormInfo);
        }

        return args;
    }

    /// <inheritdoc />
    public void Clear()
    {
        SerialId = 0;
        WebRequestUri = null!;
        ErrorMessage = null!;
        UserData = null;
    }
}
