namespace Tolvane.Download;

/// <summary>The helper's request finished with its whole body; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class DownloadAgentHelperCompleteEventArgs : EventArgs, IReference
{
    /// <summary>Body bytes this request received.</summary>
    public long Length { get; private set; }

    /// <summary>A record from the pool.</summary>
    public static DownloadAgentHelperCompleteEventArgs Create(long length)
    {
        var args = ReferencePool.Acquire<DownloadAgentHelperCompleteEventArgs>();
        args.Length = length;
        return args;
    }

    /// <inheritdoc />
    public void Clear() => Length = 0;
}
