using System.Numerics;
using Engine;

namespace UIPackage;

/// <summary>A description as read from its bytes, before it becomes a <see cref="Package"/>.</summary>
internal sealed record PackageDescription(string Name, string[] Dependencies, ItemEntry[] Items);

/// <summary>One item of a description.</summary>
internal abstract record ItemEntry(string Name)
{
    public abstract PackageItemKind Kind { get; }
}

/// <summary>An image file holding sprites; its size in pixels places the sprites when the file's own size is unknown.</summary>
internal sealed record AtlasEntry(string Name, string Extension, int Width, int Height) : ItemEntry(Name)
{
    public override PackageItemKind Kind => PackageItemKind.Atlas;
}

/// <summary>
/// An image with its natural size and the colour it shows until its file arrives: either a file of its own
/// (<see cref="Extension"/>) or a region in pixels, origin top-left, of an atlas (<see cref="AtlasName"/>).
/// </summary>
internal sealed record ImageEntry(string Name, Rgba Placeholder, Vector2 Size, string? Extension, string? AtlasName, PixelRegion Region)
    : ItemEntry(Name)
{
    public override PackageItemKind Kind => PackageItemKind.Image;
}

/// <summary>A component: its size and its elements.</summary>
internal sealed record ComponentEntry(string Name, Vector2 Size, ElementEntry[] Children) : ItemEntry(Name)
{
    public override PackageItemKind Kind => PackageItemKind.Component;
}

/// <summary>A rectangle of whole pixels, origin top-left.</summary>
internal readonly record struct PixelRegion(int X, int Y, int Width, int Height);

/// <summary>
/// One element of a component, placed by its top-left corner relative to its parent's top-left corner (y down) and
/// its size. The image reference is a package name (empty: the element's own package) and an item name (empty: no
/// image).
/// </summary>
internal sealed class ElementEntry
{
    public required ComponentNodeKind Kind { get; init; }

    public required string Name { get; init; }

    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; }

    public bool Active { get; init; } = true;

    public bool Interactable { get; init; } = true;

    public string ImagePackage { get; init; } = string.Empty;

    public string ImageItem { get; init; } = string.Empty;

    public Rgba Color { get; init; } = Rgba.White;

    public string Text { get; init; } = string.Empty;

    public string Font { get; init; } = string.Empty;

    public float FontSize { get; init; } = 24f;

    public TextAlign Align { get; init; } = TextAlign.Center;

    public ElementEntry[] Children { get; init; } = [];
}
