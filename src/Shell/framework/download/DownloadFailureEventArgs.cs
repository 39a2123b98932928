namespace Tolvane.Download;

/// <summary>A download failed or timed out; recycled through <see cref="ReferencePool"/> after the last handler.</summary>
public sealed class DownloadFailureEventArgs : EventArgs, IReference
{
    /// <summary>The download's serial id.</summary>
    public int SerialId { get; private set; }

    /// <summary>The target file name.</summary>
    public string DownloadPath { get; private set; } = null!;

    /// <summary>The address downloaded from.</summary>
    public string DownloadUri { get; private set; } = null!;

    /// <summary>The client's error text, "Timeout", or what went wrong with the files.</summary>
    public string ErrorMessage { get; private set; } = null!;

    /// <summary>The caller's data as given to AddDownload.</summary>
    public object? UserData { get; private set; }

    /// <summary>A record from the pool.</summary>
    public static DownloadFailureEventArgs Create(int serialId, string downloadPath, string downloadUri, string errorMessage, object? userData)
    {
        var args = ReferencePool.Acquire<DownloadFailureEventArgs>();
        args.SerialId = serialId;
        args.DownloadPath = downloadPath;
        args.DownloadUri = downloadUri;
        args.ErrorMessage = errorMessage;
        args.UserData = userData;
        return args;
    }

    /// <inheritdoc />
    public void Clear()
    {
        SerialId = 0;
        DownloadPath = null!;
        DownloadUri = null!;
        ErrorMessage = null!;
        UserData = null;
    }
}
