namespace AssetPackages;

/// <summary>Where an operation or a load stands.</summary>
public enum LoadStatus
{
    /// <summary>Created; the frame loop has not run it yet.</summary>
    None = 0,

    /// <summary>Under way.</summary>
    Processing = 1,

    /// <summary>Ended well.</summary>
    Succeeded = 2,

    /// <summary>Ended with an error (see the error text).</summary>
    Failed = 3,
}
