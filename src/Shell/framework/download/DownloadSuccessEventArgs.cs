namespace Tolvane.Download;

/// <summary>A downloaded file is in place; recycled through <see cref="ReferencePool"/> after the last handler.</summary>
public sealed class DownloadSuccessEventArgs : DownloadLengthEventArgs
{
    /// <summary>A record from the pool.</summary>
    public static DownloadSuccessEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData) =>
        Create<DownloadSuccessEventArgs>(serialId, downloadPath, downloadUri, currentLength, userData);
}
