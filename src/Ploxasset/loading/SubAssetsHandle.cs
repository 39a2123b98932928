namespace AssetPackages;

/// <summary>A load of an asset's named parts (the sprites of an atlas), of the type asked for.</summary>
public sealed class SubAssetsHandle : LoadHandle
{
    private object[] _parts = [];

    internal SubAssetsHandle(AssetPackage package, AssetInfo info, LoadedAsset[] entries, Type? partType)
        : base(package, info, entries)
    {
        PartType = partType;
        Begin();
    }

    /// <summary>The type of part asked for; null for every part.</summary>
    public Type? PartType { get; }

    /// <summary>The parts once loaded, in the asset's order.</summary>
    public IReadOnlyList<object> SubAssetObjects
    {
        get
        {
            CheckReadable();
            return _parts;
        }
    }

    /// <summary>The part named <paramref name="name"/> as <typeparamref name="T"/>, or null.</summary>
    public T? GetSubAssetObject<T>(string name)
        where T : class
    {
        foreach (object part in SubAssetObjects)
        {
            if (part is T typed && NameOf(part) == name)
            {
                return typed;
            }
        }

        return null;
    }

    /// <summary>The parts that are <typeparamref name="T"/>s.</summary>
    public T[] GetSubAssetObjects<T>()
        where T : class => SubAssetObjects.OfType<T>().ToArray();

    private protected override void OnLoaded()
    {
        object[] all = Entries[0].GetSubAssets();
        _parts = PartType is null || PartType == typeof(object) ? all : all.Where(PartType.IsInstanceOfType).ToArray();
    }

    private static string? NameOf(object part) => part is Sprite sprite ? sprite.Name : null;
}
