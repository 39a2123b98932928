namespace AssetPackages;

/// <summary>
/// One asset of a package as its manifest lists it: how callers name it (address, asset path), what it is (type
/// name), where its bytes are (a range of one file), its tags and its named sub-assets.
/// </summary>
public sealed record ManifestAsset
{
    /// <summary>Short name callers may load it by; empty when it has none.</summary>
    public required string Address { get; init; }

    /// <summary>Its path in the content source, also a name callers may load it by.</summary>
    public required string AssetPath { get; init; }

    /// <summary>Its kind (<see cref="AssetTypes"/>).</summary>
    public required string TypeName { get; init; }

    /// <summary>Index of the file that holds it in the manifest's file list.</summary>
    public required int FileIndex { get; init; }

    /// <summary>Where its bytes start in that file.</summary>
    public required long Offset { get; init; }

    /// <summary>How many bytes it has.</summary>
    public required long Length { get; init; }

    /// <summary>Its tags.</summary>
    public IReadOnlyList<string> Tags { get; init; } = [];

    /// <summary>Its named parts.</summary>
    public IReadOnlyList<ManifestSubAsset> SubAssets { get; init; } = [];
}
