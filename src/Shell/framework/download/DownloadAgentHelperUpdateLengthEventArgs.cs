namespace Tolvane.Download;

/// <summary>The body grew by a block; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class DownloadAgentHelperUpdateLengthEventArgs : EventArgs, IReference
{
    /// <summary>The block's length.</summary>
    public int DeltaLength { get; private set; }

    /// <summary>A record from the pool.</summary>
    public static DownloadAgentHelperUpdateLengthEventArgs Create(int deltaLength)
    {
        var args = ReferencePool.Acquire<DownloadAgentHelperUpdateLengthEventArgs>();
        args.DeltaLength = deltaLength;
        return args;
    }

    /// <inheritdoc />
    public void Clear() => DeltaLength = 0;
}
