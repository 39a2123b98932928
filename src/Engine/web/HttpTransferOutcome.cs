namespace Engine;

/// <summary>How an <see cref="HttpTransfer"/> ended.</summary>
public enum HttpTransferOutcome
{
    /// <summary>Not finished yet (or never sent).</summary>
    Pending,

    /// <summary>An answer arrived and its whole body was received.</summary>
    Succeeded,

    /// <summary>The server answered with an error status (see <see cref="HttpTransfer.Error"/> for the rule).</summary>
    HttpError,

    /// <summary>No answer: the host could not be reached, the connection or its TLS handshake failed.</summary>
    ConnectionError,

    /// <summary>The answer began but its body could not be received whole (cut short, unreadable, refused by the receiver).</summary>
    BodyError,

    /// <summary>The transfer's own time-out passed first.</summary>
    TimedOut,

    /// <summary>Aborted (or disposed) before it finished.</summary>
    Aborted,

    /// <summary>Never sent: the address or a header was not acceptable.</summary>
    InvalidRequest,
}
