namespace AssetPackages;

/// <summary>What a package removes from its cache when it first starts under another app version than before.</summary>
public enum AppChangeClearMode
{
    /// <summary>Nothing.</summary>
    Keep = 0,

    /// <summary>Every cached file: downloaded files, partial downloads and manifests.</summary>
    AllCachedFiles = 1,

    /// <summary>Downloaded files and partial downloads; manifests stay.</summary>
    ContentFiles = 2,

    /// <summary>Cached manifests; downloaded files stay.</summary>
    ManifestFiles = 3,
}
