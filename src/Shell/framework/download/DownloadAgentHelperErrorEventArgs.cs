namespace Tolvane.Download;

/// <summary>The helper's request failed; recycled through <see cref="ReferencePool"/>.</summary>
public sealed class DownloadAgentHelperErrorEventArgs : EventArgs, IReference
{
    /// <summary>Whether the partial file must go (the server refused its range).</summary>
    public bool DeleteDownloading { get; private set; }

    /// <summary>The client's error text.</summary>
    public string ErrorMessage { get; private set; } = null!;

    /// <summary>A record from the pool.</summary>
    public static DownloadAgentHelperErrorEventArgs Create(bool deleteDownloading, string errorMessage)
    {
        var args = ReferencePool.Acquire<DownloadAgentHelperErrorEventArgs>();
        args.DeleteDownloading = deleteDownloading;
        args.ErrorMessage = errorMessage;
        return args;
    }

    /// <inheritdoc />
    public void Clear()
    {
        DeleteDownloading = false;
        ErrorMessage = null!;
    }
}
