using Engine;

namespace Tolvane.Download;

/// <summary>The engine component every download agent helper derives from.</summary>
public abstract class DownloadAgentHelperBase : ObjectComponent, IDownloadAgentHelper
{
    /// <summary>The status of an answer that refuses the asked range.</summary>
    public const int RangeNotSatisfiableErrorCode = 416;

    /// <inheritdoc />
    public abstract event EventHandler<DownloadAgentHelperUpdateBytesEventArgs> DownloadAgentHelperUpdateBytes;

    /// <inheritdoc />
    public abstract event EventHandler<DownloadAgentHelperUpdateLengthEventArgs> DownloadAgentHelperUpdateLength;

    /// <inheritdoc />
    public abstract event EventHandler<DownloadAgentHelperCompleteEventArgs> DownloadAgentHelperComplete;

    /// <inheritdoc />
    public abstract event EventHandler<DownloadAgentHelperErrorEventArgs> DownloadAgentHelperError;

    /// <inheritdoc />
    public abstract void Download(string downloadUri, object? userData);

    /// <inheritdoc />
    public abstract void Download(string downloadUri, long fromPosition, object? userData);

    /// <inheritdoc />
    public abstract void Download(string downloadUri, long fromPosition, long toPosition, object? userData);

    /// <inheritdoc />
    public abstract void Reset();

    /// <summary>
    /// Called by the module in its update, before finished downloads are collected: a helper that can hands over
    /// what has arrived and reports a finished request now, so its agent is free in the same frame.
    /// </summary>
    internal virtual void Poll()
    {
    }
}
