namespace Tolvane.Download;

/// <summary>A block of a download arrived; recycled through <see cref="ReferencePool"/> after the last handler.</summary>
public sealed class DownloadUpdateEventArgs : DownloadLengthEventArgs
{
    /// <summary>A record from the pool.</summary>
    public static DownloadUpdateEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData) =>
        Create<DownloadUpdateEventArgs>(serialId, downloadPath, downloadUri, currentLength, userData);
}
