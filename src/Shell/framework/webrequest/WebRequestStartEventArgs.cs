namespace Tolvane.WebRequest;

/// <summary>An agent took a web request and sent it; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class WebRequestStartEventArgs : EventArgs, IReference
{
    /// <summary>The request's serial id.</summary>
    public int SerialId { get; private set; }

    /// <summary>The request address.</summary>
    public string WebRequestUri { get; private set; } = null!;

    /// <summary>The caller's own data.</summary>
    public object? UserData { get; private set; }

    /// <summary>A record from the pool; the form wrapper stays with its task.</summary>
    public static WebRequestStartEventArgs Create(int serialId, string webRequestUri, WWWFormInfo? wwwFormInfo)
    {
        var args = ReferencePool.Acquire<WebRequestStartEventArgs>();
        args.SerialId = serialId;
        args.WebRequestUri = webRequestUri;
        args.UserData = wwwFormInfo?.UserData;
        return args;
    }

    /// <inheritdoc />
    public void Clear()
    {
        SerialId = 0;
        WebRequestUri = null!;
        UserData = null;
    }
}
