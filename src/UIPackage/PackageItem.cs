using System.Numerics;
using Engine;

namespace UIPackage;

/// <summary>
/// One item of an added package: an atlas, an image or a component. An item with a file of its own (an atlas, or an
/// image that is not a sprite of an atlas) gets its asset from the package's loader the first time it is needed,
/// and may get it at any later time; the scene objects already made from it show the placeholder colour until then
/// and change in place when it arrives. Main thread only.
/// </summary>
public sealed class PackageItem
{
    private static readonly RectF s_Whole = new(0, 0, 1, 1);
    private bool _requested;

    // The live images that show this item's file, so that a late asset reaches them where they are.
    private readonly List<PackageImage> _views = new();

    internal PackageItem(Package owner, ItemEntry entry)
    {
        Owner = owner;
        Entry = entry;
        switch (entry)
        {
            case AtlasEntry atlas:
                Extension = atlas.Extension;
                Size = new Vector2(atlas.Width, atlas.Height);
                break;
            case ImageEntry image:
                Extension = image.Extension;
                Size = image.Size;
                Placeholder = image.Placeholder;
                break;
            case ComponentEntry component:
                Size = component.Size;
                break;
        }

        AssetName = Extension is null ? null : owner.AssetNamePrefix + entry.Name;
    }

    /// <summary>The package the item belongs to.</summary>
    public Package Owner { get; }

    /// <summary>The item's name, unique in its package.</summary>
    public string Name => Entry.Name;

    /// <summary>What the item is.</summary>
    public PackageItemKind Kind => Entry.Kind;

    /// <summary>The name the loader is given for the item's file (asset-name prefix and item name); null when the item has no file of its own.</summary>
    public string? AssetName { get; }

    /// <summary>The extension of the item's file, with its dot; null when the item has no file of its own.</summary>
    public string? Extension { get; }

    /// <summary>The item whose file this item shows: itself when it has a file of its own, an image's atlas, null for a component.</summary>
    public PackageItem? FileItem { get; internal set; }

    /// <summary>An image's natural size or a component's size in canvas units; an atlas's size in pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>The colour an image shows while its file has not arrived.</summary>
    public Rgba Placeholder { get; } = Rgba.Transparent;

    /// <summary>The asset the loader supplied, or null.</summary>
    public object? Asset { get; private set; }

    /// <summary>Who ends <see cref="Asset"/>.</summary>
    public AssetOwner AssetOwner { get; private set; } = AssetOwner.Caller;

    /// <summary>Whether the loader has been asked for the file this item shows (a sprite's: its atlas's).</summary>
    public bool IsAssetRequested => FileItem == this ? _requested : FileItem?.IsAssetRequested ?? false;

    internal ItemEntry Entry { get; }

    /// <summary>
    /// Asks the loader for the file behind this item (an image's atlas for a sprite) unless it was asked already, it
    /// has its asset, or the package was removed. Making a component asks for the images it shows.
    /// </summary>
    public void RequestAsset()
    {
        if (FileItem != this)
        {
            FileItem?.RequestAsset();
            return;
        }

        if (_requested || Asset is not null || Owner.IsRemoved)
        {
            return;
        }

        _requested = true;
        try
        {
            Owner.Loader(AssetName!, Extension!, typeof(TextureResource), this);
        }
        catch (Exception e)
        {
            // The loader is not awaited, so this is the only place its failure can be seen; the item keeps its placeholder.
            EngineLog.Error($"The item loader of UI package '{Owner.Name}' failed for '{Name}{Extension}': {e.Message}");
            EngineLog.Exception(e);
        }
    }

    /// <summary>
    /// Gives the item its asset (an image file as a <see cref="TextureResource"/>; null takes it away) and shows it
    /// in every live scene object made from the item. Nothing made so far is destroyed or remade. An asset the
    /// runtime owned before is disposed when it is replaced. Also accepted after the package was removed.
    /// </summary>
    public void SetAsset(object? asset, AssetOwner owner)
    {
        if (FileItem != this)
        {
            throw new InvalidOperationException(FileItem is null
                ? $"Item '{Name}' of UI package '{Owner.Name}' is a component; it has no file."
                : $"Item '{Name}' of UI package '{Owner.Name}' is a sprite of '{FileItem.Name}'; that item gets the file.");
        }

        if (asset is not null and not TextureResource)
        {
            EngineLog.Error($"Item '{Name}{Extension}' of UI package '{Owner.Name}' got a {asset.GetType().FullName}; an image file must be a {typeof(TextureResource).FullName}, so it keeps its placeholder.");
        }

        object? previous = Asset;
        AssetOwner previousOwner = AssetOwner;
        Asset = asset;
        AssetOwner = owner;
        if (previous is not null && !ReferenceEquals(previous, asset))
        {
            DisposeIfOwned(previous, previousOwner);
        }

        for (int i = _views.Count - 1; i >= 0; i--)
        {
            _views[i].Apply();
        }
    }

    /// <summary>Makes a component item into scene objects under <paramref name="parent"/> (null: as a root); see <see cref="Package.MakeObject"/>.</summary>
    public SceneObject MakeObject(SceneObject? parent = null)
    {
        if (Entry is not ComponentEntry)
        {
            throw new InvalidOperationException($"Item '{Name}' of UI package '{Owner.Name}' is an {Kind.ToString().ToLowerInvariant()}, not a component.");
        }

        if (Owner.IsRemoved)
        {
            throw new InvalidOperationException($"UI package '{Owner.Name}' was removed; add it again before making its components.");
        }

        return ComponentBuilder.Build(this, parent);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Kind.ToString().ToLowerInvariant()} {Owner.Name}:{Name}";

    /// <summary>The part of its file's texture an image shows, as fractions of the texture.</summary>
    internal RectF RegionIn()
    {
        if (Entry is not ImageEntry { AtlasName: not null } image || FileItem is null)
        {
            return s_Whole;
        }

        // Fractions of the atlas as it was described, so that a copy of the atlas at another resolution still lines up.
        PixelRegion r = image.Region;
        Vector2 atlas = FileItem.Size;
        return new RectF(r.X / atlas.X, r.Y / atlas.Y, r.Width / atlas.X, r.Height / atlas.Y);
    }

    internal void AddView(PackageImage view) => _views.Add(view);

    internal void RemoveView(PackageImage view) => _views.Remove(view);

    /// <summary>The package is gone: an asset the runtime owns ends here.</summary>
    internal void Release()
    {
        if (Asset is not null)
        {
            DisposeIfOwned(Asset, AssetOwner);
        }
    }

    private static void DisposeIfOwned(object asset, AssetOwner owner)
    {
        if (owner == AssetOwner.Runtime && asset is IDisposable disposable)
        {
            disposable.Dispose();
        }
    }
}
