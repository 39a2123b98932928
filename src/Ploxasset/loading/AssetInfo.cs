namespace AssetPackages;

/// <summary>
/// A package's description of one asset: its address, its asset path and the type it is loaded as. An info for a
/// location the package does not know is not valid and carries the reason in <see cref="Error"/>.
/// </summary>
public sealed class AssetInfo
{
    internal AssetInfo(PackageManifest manifest, ManifestAsset asset, Type? assetType)
    {
        PackageName = manifest.PackageName;
        Manifest = manifest;
        Entry = asset;
        File = manifest.Files[asset.FileIndex];
        Address = asset.Address;
        AssetPath = asset.AssetPath;
        AssetType = assetType ?? AssetTypes.ObjectType(asset.TypeName);
        RequestedType = assetType;
        Error = string.Empty;
    }

    internal AssetInfo(string packageName, string location, Type? assetType, string error)
    {
        PackageName = packageName;
        Address = string.Empty;
        AssetPath = location ?? string.Empty;
        AssetType = assetType;
        RequestedType = assetType;
        Error = error;
    }

    /// <summary>The package the asset belongs to.</summary>
    public string PackageName { get; }

    /// <summary>The asset's short name; empty when it has none.</summary>
    public string Address { get; }

    /// <summary>The asset's path in the content source (for an unknown location: the location as given).</summary>
    public string AssetPath { get; }

    /// <summary>The type the asset is loaded as: the one asked for, else the type its kind becomes.</summary>
    public Type? AssetType { get; }

    /// <summary>Whether the package knows the asset.</summary>
    public bool IsValid => Entry is not null;

    /// <summary>Why the info is not valid; empty when it is.</summary>
    public string Error { get; }

    /// <summary>The asset's tags.</summary>
    public IReadOnlyList<string> Tags => Entry?.Tags ?? [];

    internal ManifestAsset? Entry { get; }

    internal ManifestFile? File { get; }

    internal PackageManifest? Manifest { get; }

    /// <summary>The type the caller asked for; null when it asked for none.</summary>
    internal Type? RequestedType { get; }

    /// <inheritdoc />
    public override string ToString() => IsValid ? $"{AssetPath} ({Address}, {AssetType?.Name})" : $"{AssetPath} (not valid: {Error})";
}
