namespace Tolvane.Download;

/// <summary>What the start, update and success records of a download share; each is recycled through <see cref="ReferencePool"/>.</summary>
public abstract class DownloadLengthEventArgs : EventArgs, IReference
{
    /// <summary>The download's serial id.</summary>
    public int SerialId { get; private set; }

    /// <summary>The target file name.</summary>
    public string DownloadPath { get; private set; } = null!;

    /// <summary>The address downloaded from.</summary>
    public string DownloadUri { get; private set; } = null!;

    /// <summary>Bytes of the file so far: the resumed part plus what this run received.</summary>
    public long CurrentLength { get; private set; }

    /// <summary>The caller's data as given to AddDownload.</summary>
    public object? UserData { get; private set; }

    /// <inheritdoc />
    public void Clear()
    {
        SerialId = 0;
        DownloadPath = null!;
        DownloadUri = null!;
        CurrentLength = 0;
        UserData = null;
    }

    /// <summary>Takes a record of type T from the pool and fills it.</summary>
    protected static T Create<T>(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData)
        where T : DownloadLengthEventArgs, new()
    {
        T args = ReferencePool.Acquire<T>();
        args.SerialId = serialId;
        args.DownloadPath = downloadPath;
        args.DownloadUri = downloadUri;
        args.CurrentLength = currentLength;
        args.UserData = userData;
        return args;
    }
}
