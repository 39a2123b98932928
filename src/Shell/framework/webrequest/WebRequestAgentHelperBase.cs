using Engine;

namespace Tolvane.WebRequest;

/// <summary>The engine component every web-request agent helper derives from.</summary>
public abstract class WebRequestAgentHelperBase : ObjectComponent, IWebRequestAgentHelper
{
    /// <inheritdoc />
    public abstract event EventHandler<WebRequestAgentHelperCompleteEventArgs> WebRequestAgentHelperComplete;

    /// <inheritdoc />
    public abstract event EventHandler<WebRequestAgentHelperErrorEventArgs> WebRequestAgentHelperError;

    /// <inheritdoc />
    public abstract long MaxBodyLength { get; set; }

    /// <inheritdoc />
    public abstract void Request(string webRequestUri, object? userData);

    /// <inheritdoc />
    public abstract void Request(string webRequestUri, byte[] postData, object? userData);

    /// <inheritdoc />
    public abstract void Reset();
}
