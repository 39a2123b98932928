namespace OrvelGame;

/// <summary>Marks a member of a scene resource pool with what to load into it, for the devices of <see cref="resMode"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public abstract class AssetAttribute : Attribute
{
    /// <summary>The devices the load is for; both by default.</summary>
    public ResMode resMode = ResMode.Phone | ResMode.Window;
}

/// <summary>
/// One asset: assigned to the member, or added to the member's collection under <see cref="key"/> when there is one.
/// A member may carry several.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = true)]
public sealed class SingleAssetAttribute : AssetAttribute
{
    /// <summary>An asset loaded with the member's type and assigned to it.</summary>
    public SingleAssetAttribute(string location)
        : this(location, null, null)
    {
    }

    /// <summary>An asset loaded without a type and added under <paramref name="key"/>.</summary>
    public SingleAssetAttribute(string location, object? key)
        : this(location, null, key)
    {
    }

    /// <summary>An asset loaded with <paramref name="assetType"/> (null: see the other constructors).</summary>
    public SingleAssetAttribute(string location, Type? assetType, object? key)
    {
        Location = location;
        AssetType = assetType;
        this.key = key;
    }

    /// <summary>Where the asset is.</summary>
    public string Location { get; }

    /// <summary>The type it is loaded as; null: the member's type without a key, no type with one.</summary>
    public Type? AssetType { get; }

    /// <summary>The key it is added under; null: it is assigned to the member.</summary>
    public object? key { get; }
}

/// <summary>Every sprite of a sprite atlas, added to the member's collection under its name.</summary>
public sealed class AtlasAssetAttribute : AssetAttribute
{
    /// <summary>The atlas at <paramref name="location"/>.</summary>
    public AtlasAssetAttribute(string location)
    {
        Location = location;
    }

    /// <summary>Where the atlas is.</summary>
    public string Location { get; }
}

/// <summary>Every asset carrying a tag, added to the member's collection under its address or path.</summary>
public sealed class TagAssetAttribute : AssetAttribute
{
    /// <summary>The tagged assets, each loaded as itself.</summary>
    public TagAssetAttribute(string assetTag, AssetKeyType assetKeyType, AssetNameType assetNameType)
        : this(assetTag, assetKeyType, assetNameType, null)
    {
    }

    /// <summary>The tagged assets, each loaded by its path as <paramref name="assetType"/>.</summary>
    public TagAssetAttribute(string assetTag, AssetKeyType assetKeyType, AssetNameType assetNameType, Type? assetType)
    {
        AssetTag = assetTag;
        AssetKeyType = assetKeyType;
        AssetNameType = assetNameType;
        this.assetType = assetType;
    }

    /// <summary>The tag.</summary>
    public string AssetTag { get; }

    /// <summary>Address or path as the key.</summary>
    public AssetKeyType AssetKeyType { get; }

    /// <summary>The whole key or its last part.</summary>
    public AssetNameType AssetNameType { get; }

    /// <summary>The type each is loaded as; null: as itself, by its asset info.</summary>
    public Type? assetType { get; }
}

/// <summary>
/// Numbered assets from <see cref="begin"/> to <see cref="end"/> (both included), their locations made from
/// <see cref="locationFormat"/> with the number as {0}, added to the member's collection.
/// </summary>
public sealed class RangeAssetAttribute : AssetAttribute
{
    /// <summary>The range, loaded without a type.</summary>
    public RangeAssetAttribute(int begin, int end, string locationFormat, RangeAssetKeyType rangeAssetKeyType)
        : this(begin, end, locationFormat, rangeAssetKeyType, null)
    {
    }

    /// <summary>The range, loaded as <paramref name="assetType"/>.</summary>
    public RangeAssetAttribute(int begin, int end, string locationFormat, RangeAssetKeyType rangeAssetKeyType, Type? assetType)
    {
        this.begin = begin;
        this.end = end;
        this.locationFormat = locationFormat;
        this.rangeAssetKeyType = rangeAssetKeyType;
        this.assetType = assetType;
    }

    /// <summary>The first number.</summary>
    public int begin { get; }

    /// <summary>The last number.</summary>
    public int end { get; }

    /// <summary>The location with {0} for the number.</summary>
    public string locationFormat { get; }

    /// <summary>The number or the asset's name as the key.</summary>
    public RangeAssetKeyType rangeAssetKeyType { get; }

    /// <summary>The type each is loaded as; null: none.</summary>
    public Type? assetType { get; }
}
