namespace Tolvane.WebRequest;

/// <summary>A helper's request failed (or its agent timed it out); recycled through <see cref="ReferencePool"/>.</summary>
public sealed class WebRequestAgentHelperErrorEventArgs : EventArgs, IReference
{
    /// <summary>The client's error text, or "Timeout".</summary>
    public string ErrorMessage { get; private set; } = null!;

    /// <summary>A record from the pool with the error text.</summary>
    public static WebRequestAgentHelperErrorEventArgs Create(string errorMessage)
    {
        var args = ReferencePool.Acquire<WebRequestAgentHelperErrorEventArgs>();
        args.ErrorMessage = errorMessage;
        return args;
    }

    /// <inheritdoc />
    public void Clear() => ErrorMessage = null!;
}
