namespace AssetPackages;

/// <summary>The files a package finds shipped with the app (read-only): where they are and how they are checked.</summary>
public sealed class BuiltinFileSystemOptions
{
    /// <summary>The folder holding one folder per package; null: "BuiltinPackages" in the engine's built-in resources.</summary>
    public string? Root { get; init; }

    /// <summary>How shipped files are checked at initialisation.</summary>
    public CacheVerifyLevel VerifyLevel { get; init; } = CacheVerifyLevel.Size;

    /// <summary>Most files checked at once (never more than the machine has cores).</summary>
    public int MaxVerifiesAtOnce { get; init; } = 32;

    /// <summary>What to remove from the package's cache after the app version changed.</summary>
    public AppChangeClearMode AppChangeClear { get; init; } = AppChangeClearMode.Keep;

    /// <summary>Whether the shipped manifest is copied into the cache, so its version updates without a download.</summary>
    public bool CopyBuiltinManifest { get; init; }
}
