namespace UIPackage;

/// <summary>
/// Supplies the asset of an item when the runtime first needs it. The runtime calls it on the main thread and does
/// not wait: the loader starts its load and gives the result to <see cref="PackageItem.SetAsset"/> whenever it is
/// ready (or never, when the load fails for good). <paramref name="assetName"/> is the package's asset-name prefix
/// followed by the item's name; <paramref name="extension"/> starts with a dot.
/// </summary>
public delegate void ItemAssetLoader(string assetName, string extension, Type assetType, PackageItem item);
