namespace AssetPackages;

/// <summary>A load of every asset of the file that holds the asset named (of the type asked for).</summary>
public sealed class AllAssetsHandle : LoadHandle
{
    private object[] _assets = [];

    internal AllAssetsHandle(AssetPackage package, AssetInfo info, LoadedAsset[] entries, Type? assetType)
        : base(package, info, entries)
    {
        RequestedType = assetType;
        Begin();
    }

    /// <summary>The type asked for; null for every asset.</summary>
    public Type? RequestedType { get; }

    /// <summary>The assets' objects once loaded, in manifest order.</summary>
    public IReadOnlyList<object> AllAssetObjects
    {
        get
        {
            CheckReadable();
            return _assets;
        }
    }

    private protected override void OnLoaded()
    {
        IEnumerable<object> all = Entries.Select(e => e.GetObject());
        _assets = (RequestedType is null || RequestedType == typeof(object) ? all : all.Where(RequestedType.IsInstanceOfType)).ToArray();
    }
}
