using Engine;

namespace Tolvane.WebRequest;

/// <summary>
/// The web-request module: queues short HTTP requests, runs at most as many at a time as it has agents, and reports
/// each outcome once by <see cref="WebRequestSuccess"/> or <see cref="WebRequestFailure"/>, with its serial id.
/// </summary>
public interface IWebRequestManager
{
    /// <summary>Free and working agents.</summary>
    int TotalAgentCount { get; }

    /// <summary>Agents without a request.</summary>
    int FreeAgentCount { get; }

    /// <summary>Agents running a request.</summary>
    int WorkingAgentCount { get; }

    /// <summary>Requests waiting for an agent.</summary>
    int WaitingTaskCount { get; }

    /// <summary>Seconds of unscaled time a request may take from its sending; later requests take the new value.</summary>
    float Timeout { get; set; }

    /// <summary>
    /// The longest answer body a request accepts, in bytes; a longer answer fails the request. Later requests take
    /// the new value; a value of 0 or less is refused.
    /// </summary>
    long MaxBodyLength { get; set; }

    /// <summary>Raised when an agent sends a request.</summary>
    event EventHandler<WebRequestStartEventArgs> WebRequestStart;

    /// <summary>Raised when a request was answered.</summary>
    event EventHandler<WebRequestSuccessEventArgs> WebRequestSuccess;

    /// <summary>Raised when a request failed or timed out.</summary>
    event EventHandler<WebRequestFailureEventArgs> WebRequestFailure;

    /// <summary>Adds an agent over the helper.</summary>
    void AddWebRequestAgentHelper(IWebRequestAgentHelper webRequestAgentHelper);

    /// <summary>The snapshot of the request with that serial id, or an invalid one.</summary>
    TaskInfo GetWebRequestInfo(int serialId);

    /// <summary>Snapshots of the requests with that tag.</summary>
    TaskInfo[] GetWebRequestInfos(string? tag);

    /// <summary>Fills the caller's list with snapshots of the requests with that tag.</summary>
    void GetAllWebRequestInfos(string? tag, List<TaskInfo> results);

    /// <summary>Snapshots of every request.</summary>
    TaskInfo[] GetAllWebRequestInfos();

    /// <summary>Fills the caller's list with snapshots of every request.</summary>
    void GetAllWebRequestInfos(List<TaskInfo> results);

    /// <summary>Queues a GET of the address; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri);

    /// <summary>Queues a GET of the address; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, string? tag);

    /// <summary>Queues a GET of the address; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, int priority);

    /// <summary>Queues a GET of the address; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, object? userData);

    /// <summary>Queues a GET of the address; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, string? tag, int priority);

    /// <summary>Queues a GET of the address; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, string? tag, object? userData);

    /// <summary>Queues a GET of the address; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, int priority, object? userData);

    /// <summary>Queues a GET of the address; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, string? tag, int priority, object? userData);

    /// <summary>Queues a POST of the address posting <paramref name="postData"/> as form-encoded text; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[] postData);

    /// <summary>Queues a POST of the address posting <paramref name="postData"/> as form-encoded text; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[] postData, string? tag);

    /// <summary>Queues a POST of the address posting <paramref name="postData"/> as form-encoded text; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[] postData, int priority);

    /// <summary>Queues a POST of the address posting <paramref name="postData"/> as form-encoded text; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[] postData, object? userData);

    /// <summary>Queues a POST of the address posting <paramref name="postData"/> as form-encoded text; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[] postData, string? tag, int priority);

    /// <summary>Queues a POST of the address posting <paramref name="postData"/> as form-encoded text; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[] postData, string? tag, object? userData);

    /// <summary>Queues a POST of the address posting <paramref name="postData"/> as form-encoded text; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[] postData, int priority, object? userData);

    /// <summary>Queues a POST of the address posting <paramref name="postData"/> as form-encoded text; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[] postData, string? tag, int priority, object? userData);

    /// <summary>Queues a POST of the address posting <paramref name="wwwForm"/>; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, HttpForm wwwForm);

    /// <summary>Queues a POST of the address posting <paramref name="wwwForm"/>; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, HttpForm wwwForm, string? tag);

    /// <summary>Queues a POST of the address posting <paramref name="wwwForm"/>; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, HttpForm wwwForm, int priority);

    /// <summary>Queues a POST of the address posting <paramref name="wwwForm"/>; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, HttpForm wwwForm, object? userData);

    /// <summary>Queues a POST of the address posting <paramref name="wwwForm"/>; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, HttpForm wwwForm, string? tag, int priority);

    /// <summary>Queues a POST of the address posting <paramref name="wwwForm"/>; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, HttpForm wwwForm, string? tag, object? userData);

    /// <summary>Queues a POST of the address posting <paramref name="wwwForm"/>; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, HttpForm wwwForm, int priority, object? userData);

    /// <summary>Queues a POST of the address posting <paramref name="wwwForm"/>; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, HttpForm wwwForm, string? tag, int priority, object? userData);

    /// <summary>Queues a request: POST of the post data when given (the form is then ignored), else POST of the form when given, else GET; returns its serial id.</summary>
    int AddWebRequest(string webRequestUri, byte[]? postData, HttpForm? wwwForm, string? tag, int priority, object? userData);

    /// <summary>Removes a request (a running one is cut off); raises no event.</summary>
    bool RemoveWebRequest(int serialId);

    /// <summary>Removes the requests with that tag; returns how many.</summary>
    int RemoveWebRequests(string? tag);

    /// <summary>Removes every request; returns how many.</summary>
    int RemoveAllWebRequests();
}
