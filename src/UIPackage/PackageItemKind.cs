namespace UIPackage;

/// <summary>What an item of a UI package is; the values are also the item codes of the description format.</summary>
public enum PackageItemKind : byte
{
    /// <summary>An image file that holds the sprites of several image items.</summary>
    Atlas = 1,

    /// <summary>An image: a whole image file of its own, or one sprite of an atlas.</summary>
    Image = 2,

    /// <summary>A named tree of images, texts and buttons that can be made into scene objects.</summary>
    Component = 3,
}
