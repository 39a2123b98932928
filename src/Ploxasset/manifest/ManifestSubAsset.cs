namespace AssetPackages;

/// <summary>A named part of an asset, such as one sprite of an atlas: a region of the asset's texture in pixels (origin top-left).</summary>
public sealed record ManifestSubAsset(string Name, string TypeName, int X, int Y, int Width, int Height);
