namespace AssetPackages;

/// <summary>Where the asset system writes what it does: the host app routes it to its own log.</summary>
public interface IPackageLog
{
    /// <summary>An ordinary line.</summary>
    void WriteLine(string message);

    /// <summary>Something went wrong but the work goes on.</summary>
    void WriteWarning(string message);

    /// <summary>Something failed.</summary>
    void WriteError(string message);

    /// <summary>An exception that ended a piece of work.</summary>
    void WriteException(Exception exception);
}
