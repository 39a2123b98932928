namespace AssetPackages;

/// <summary>A place a package reads its files from: the app's shipped files, or the cache of downloads.</summary>
internal interface IPackageFileSystem
{
    /// <summary>Whether the file, with the manifest's size and hash, is here and passed its check.</summary>
    bool Has(ManifestFile file);

    /// <summary>The local path of the file when <see cref="Has"/> is true, else null.</summary>
    string? PathOf(ManifestFile file);
}
