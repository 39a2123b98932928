namespace Tolvane.ContentHost;

/// <summary>What one request did, filled in while it is answered and logged when it ends.</summary>
internal sealed class RequestRecord
{
    public long BytesSent;
    public bool Aborted;
}
