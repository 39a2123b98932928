namespace Tolvane.Download;

/// <summary>An agent started a download; recycled through <see cref="ReferencePool"/> after the last handler.</summary>
public sealed class DownloadStartEventArgs : DownloadLengthEventArgs
{
    /// <summary>A record from the pool.</summary>
    public static DownloadStartEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData) =>
        Create<DownloadStartEventArgs>(serialId, downloadPath, downloadUri, currentLength, userData);
}
