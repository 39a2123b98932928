namespace Tolvane.WebRequest;

/// <summary>The transport behind one web-request agent: sends one request at a time and reports its end by an event.</summary>
public interface IWebRequestAgentHelper
{
    /// <summary>Raised when the request was answered with its whole body.</summary>
    event EventHandler<WebRequestAgentHelperCompleteEventArgs> WebRequestAgentHelperComplete;

    /// <summary>Raised when the request failed.</summary>
    event EventHandler<WebRequestAgentHelperErrorEventArgs> WebRequestAgentHelperError;

    /// <summary>The longest answer body the next request accepts, in bytes (0: no bound); a longer one is an error.</summary>
    long MaxBodyLength { get; set; }

    /// <summary>Sends a GET, or a POST of the form that the user data (a <see cref="WWWFormInfo"/>) carries.</summary>
    void Request(string webRequestUri, object? userData);

    /// <summary>Sends a POST of the post data as form-encoded text.</summary>
    void Request(string webRequestUri, byte[] postData, object? userData);

    /// <summary>Drops the current request, if any.</summary>
    void Reset();
}
