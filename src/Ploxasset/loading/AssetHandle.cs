namespace AssetPackages;

/// <summary>A load of one asset.</summary>
public sealed class AssetHandle : LoadHandle
{
    private object? _asset;

    internal AssetHandle(AssetPackage package, AssetInfo info, LoadedAsset[] entries)
        : base(package, info, entries)
    {
        Begin();
    }

    /// <summary>The asset's object once loaded (whatever type was asked for); null before or after a failure.</summary>
    public object? AssetObject
    {
        get
        {
            CheckReadable();
            return _asset;
        }
    }

    /// <summary>The asset's object as <typeparamref name="T"/>, or null when it is not one.</summary>
    public T? GetAssetObject<T>()
        where T : class => AssetObject as T;

    private protected override void OnLoaded() => _asset = Entries[0].GetObject();
}
