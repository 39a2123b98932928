using AssetPackages;
using Tolvane;

namespace OrvelGame;

/// <summary>Sends the asset system's log lines to the framework log.</summary>
public class PloxAssetLog : IPackageLog
{
    /// <summary>An ordinary line, at debug level.</summary>
    public void WriteLine(string message) => Log.Debug(message);

    /// <summary>A warning.</summary>
    public void WriteWarning(string message) => Log.Warning(message);

    /// <summary>An error.</summary>
    public void WriteError(string message) => Log.Error(message);

    /// <summary>An exception, as an error line with its type, message and stack trace.</summary>
    public void WriteException(Exception exception) => Log.Error(exception.ToString());
}
