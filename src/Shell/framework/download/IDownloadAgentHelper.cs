namespace Tolvane.Download;

/// <summary>The transport behind one download agent: streams one body at a time and reports it by events.</summary>
public interface IDownloadAgentHelper
{
    /// <summary>Raised for each received block, with the bytes.</summary>
    event EventHandler<DownloadAgentHelperUpdateBytesEventArgs> DownloadAgentHelperUpdateBytes;

    /// <summary>Raised for each received block, with its length.</summary>
    event EventHandler<DownloadAgentHelperUpdateLengthEventArgs> DownloadAgentHelperUpdateLength;

    /// <summary>Raised when the whole body arrived.</summary>
    event EventHandler<DownloadAgentHelperCompleteEventArgs> DownloadAgentHelperComplete;

    /// <summary>Raised when the request failed.</summary>
    event EventHandler<DownloadAgentHelperErrorEventArgs> DownloadAgentHelperError;

    /// <summary>Downloads the whole file.</summary>
    void Download(string downloadUri, object? userData);

    /// <summary>Downloads the file from byte <paramref name="fromPosition"/> on.</summary>
    void Download(string downloadUri, long fromPosition, object? userData);

    /// <summary>Downloads bytes <paramref name="fromPosition"/> to <paramref name="toPosition"/> (inclusive).</summary>
    void Download(string downloadUri, long fromPosition, long toPosition, object? userData);

    /// <summary>Stops and drops the current request, if any.</summary>
    void Reset();
}
