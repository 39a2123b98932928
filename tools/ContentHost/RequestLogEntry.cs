namespace Tolvane.ContentHost;

/// <summary>One answered (or cut) request, as a test reads it back from <see cref="ContentHostServer.RequestLog"/>.</summary>
/// <param name="Method">Request method, e.g. "GET".</param>
/// <param name="PathAndQuery">Decoded path followed by the query string as received.</param>
/// <param name="Range">The Range header as sent, or null.</param>
/// <param name="Status">Status code sent; 0 when the connection was cut before any headers.</param>
/// <param name="BytesSent">Body bytes handed to the connection.</param>
/// <param name="Aborted">True when the response did not end normally (dropped, refused, client gone, host stopping).</param>
public sealed record RequestLogEntry(string Method, string PathAndQuery, string? Range, int Status, long BytesSent, bool Aborted)
{
    /// <summary>The If-Range header as sent, or null.</summary>
    public string? IfRange { get; init; }
}
