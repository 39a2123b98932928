namespace Tolvane.Download;

/// <summary>
/// A download agent helper that can make a resume conditional: the rest of the file is asked for only while the host
/// still serves the file the partial file came from, and the whole file otherwise (HTTP If-Range). Such a helper
/// also reports each answer's validator with its blocks (<see cref="DownloadAgentHelperUpdateBytesEventArgs.Validator"/>).
/// </summary>
public interface IRangeValidatingDownloadAgentHelper : IDownloadAgentHelper
{
    /// <summary>
    /// Downloads the file from byte <paramref name="fromPosition"/> on when <paramref name="validator"/> still
    /// identifies it, else the whole file.
    /// </summary>
    void Download(string downloadUri, long fromPosition, string validator, object? userData);
}
