using Engine;

namespace UIPackage;

/// <summary>
/// Ties the <see cref="UiImage"/> on the same object to an image item of a package: it shows the item's placeholder
/// colour until the item's file arrives and the file (the item's region of it, tinted) from then on, also when the
/// file arrives after the object was made. Copies of the object (<see cref="SceneObject.CopyTree"/>) stay tied.
/// </summary>
public sealed class PackageImage : ObjectComponent
{
    private static readonly RectF s_Whole = new(0, 0, 1, 1);
    private PackageItem? _registeredWith;

    /// <summary>The image item shown.</summary>
    public PackageItem? Item { get; private set; }

    /// <summary>The colour the file is tinted with once it is shown.</summary>
    public Rgba Tint { get; private set; } = Rgba.White;

    /// <summary>Whether the image shows its item's file (false: its placeholder colour).</summary>
    public bool ShowsFile => Item?.FileItem?.Asset is TextureResource;

    internal void Bind(PackageItem item, Rgba tint)
    {
        Item = item;
        Tint = tint;
    }

    /// <summary>Shows the item's current state on the image.</summary>
    internal void Apply()
    {
        if (Item is null || Owner.IsDestroyed || Owner.Get<UiImage>() is not { } image)
        {
            return;
        }

        if (Item.FileItem?.Asset is TextureResource texture)
        {
            image.Texture = texture;
            image.Region = Item.RegionIn();
            image.Color = Tint;
        }
        else
        {
            image.Texture = null;
            image.Region = s_Whole;
            image.Color = Item.Placeholder;
        }
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (Item?.FileItem is not { } file)
        {
            return;
        }

        _registeredWith = file;
        file.AddView(this);
        Apply();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        _registeredWith?.RemoveView(this);
        _registeredWith = null;
    }

    /// <inheritdoc />
    protected override ObjectComponent MakeCopy()
    {
        // The copy registers itself when it is created; it must not think it is registered already.
        var copy = (PackageImage)MemberwiseClone();
        copy._registeredWith = null;
        return copy;
    }
}
