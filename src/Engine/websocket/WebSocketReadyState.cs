namespace Engine;

/// <summary>Where a <see cref="WebSocketConnection"/> stands, as its notifications have told the main thread.</summary>
public enum WebSocketReadyState
{
    /// <summary>Made or connecting; no open notification yet.</summary>
    Connecting = 0,

    /// <summary>The open notification was raised; messages can flow.</summary>
    Open = 1,

    /// <summary>A close was requested; the close notification is still to come.</summary>
    Closing = 2,

    /// <summary>The close notification was raised.</summary>
    Closed = 3,
}
