namespace AssetPackages;

/// <summary>How packages get their files.</summary>
public enum PlayMode
{
    /// <summary>Files shipped with the app, files cached from earlier downloads, and the remote hosts for the rest.</summary>
    Host = 0,
}
