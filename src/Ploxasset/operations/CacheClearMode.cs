namespace AssetPackages;

/// <summary>What a cache clearing removes.</summary>
public enum CacheClearMode
{
    /// <summary>Downloaded files (and partial downloads) that the package's current manifest does not list.</summary>
    UnusedFiles = 0,

    /// <summary>Cached manifests other than the current one.</summary>
    UnusedManifests = 1,

    /// <summary>Every downloaded file, partial download and cached manifest.</summary>
    AllFiles = 2,
}
