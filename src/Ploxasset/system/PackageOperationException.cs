namespace AssetPackages;

/// <summary>An awaited load failed; the message is the load's error text.</summary>
public sealed class PackageOperationException : Exception
{
    /// <summary>A failure with the load's error text.</summary>
    public PackageOperationException(string message)
        : base(message)
    {
    }
}
