namespace Tolvane.WebRequest;

/// <summary>Where a web-request task stands.</summary>
public enum WebRequestTaskStatus : byte
{
    /// <summary>Queued.</summary>
    Todo = 0,

    /// <summary>Sent and waiting for its answer.</summary>
    Doing = 1,

    /// <summary>Answered.</summary>
    Done = 2,

    /// <summary>Failed or timed out.</summary>
    Error = 3,
}
