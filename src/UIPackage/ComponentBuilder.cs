/*
 * Turns a component's description into live UI elements, parents before children. Build makes the
 * root, and BuildNode recurses through the element entries, placing each one and adding what its
 * kind asks for. AddImage ties an image to its package item and requests the file, which may
 * arrive after the tree is finished.
 */
using System.Numerics;
using Engine;

namespace UIPackage;

/// <summary>Makes a component item into a tree of UI elements.</summary>
internal static class ComponentBuilder
{
    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_TopLeft = new(0, 1);

    /// <summary>
    /// The component's root is centred on its parent with the component's size; every element sits by its top-left
    /// corner relative to its parent's top-left corner. The tree is built switched off and switched on at the end,
    /// so that the components' creation callbacks see it complete.
    /// </summary>
    public static SceneObject Build(PackageItem component, SceneObject? parent)
    {
        var entry = (ComponentEntry)component.Entry;
        SceneObject root = SceneObject.CreateUiElement(entry.Name, parent);
        root.SetActive(false);
        // Both anchors are the parent's centre, so a 200 by 100 component spans (-100, -50) to
        // (100, 50) around it.
        root.Layout!.Set(s_Centre, s_Centre, -entry.Size / 2, entry.Size / 2);
        foreach (ElementEntry child in entry.Children)
        {
            BuildNode(component.Owner, entry.Name, child, root);
        }

        root.SetActive(true);
        return root;
    }

    private static void BuildNode(Package package, string parentPath, ElementEntry node, SceneObject parent)
    {
        string path = parentPath + "/" + node.Name;
        SceneObject element = SceneObject.CreateUiElement(node.Name, parent);
        LayoutRect layout = element.Layout!;
        layout.Pivot = s_TopLeft;
        // Described positions grow downwards but layout offsets grow upwards, hence the negated Y:
        // position (10, 20) with size (100, 30) gives corners (10, -50) and (110, -20).
        layout.Set(
            s_TopLeft,
            s_TopLeft,
            new Vector2(node.Position.X, -node.Position.Y - node.Size.Y),
            new Vector2(node.Position.X + node.Size.X, -node.Position.Y));
        element.SetActive(node.Active);
        switch (node.Kind)
        {
            case ComponentNodeKind.Image:
                AddImage(package, path, node, element);
                break;
            case ComponentNodeKind.Button:
                // With no image item and zero alpha, the button gets no UiImage at all.
                if (node.ImageItem.Length > 0 || node.Color.A > 0)
                {
                    AddImage(package, path, node, element);
                }

                element.Add<UiButton>().Interactable = node.Interactable;
                break;
            case ComponentNodeKind.Text:
                UiText text = element.Add<UiText>();
                text.Text = node.Text;
                text.FontName = package.Runtime.ProvideFont(element.Host, node.Font.Length > 0 ? node.Font : package.Runtime.DefaultFontName);
                text.FontSize = node.FontSize;
                text.Color = node.Color;
                text.Align = node.Align;
                break;
        }

        foreach (ElementEntry child in node.Children)
        {
            BuildNode(package, path, child, element);
        }
    }

    private static void AddImage(Package package, string path, ElementEntry node, SceneObject element)
    {
        UiImage image = element.Add<UiImage>();
        image.Color = node.Color;
        if (node.ImageItem.Length == 0)
        {
            return;
        }

        // An empty package name means the component's own package. The lookup happens once, so a
        // package added later does not reach elements already built.
        Package? owner = node.ImagePackage.Length == 0 ? package : package.Runtime.FindPackage(node.ImagePackage);
        if (owner?.FindItem(node.ImageItem) is not { Kind: PackageItemKind.Image } item)
        {
            EngineLog.Warning($"UI package '{package.Name}': '{path}' shows the image '{node.ImagePackage}{DescriptionFormat.PackageSeparator}{node.ImageItem}', which is not added; it shows its colour instead.");
            return;
        }

        // Bind must precede the creation callback, which registers the view only if Item is set;
        // the switched-off root delays that callback until the tree is complete.
        element.Add<PackageImage>().Bind(item, node.Color);
        // Should the loader answer immediately, the view is not registered yet, but its creation
        // callback applies the asset already present.
        item.RequestAsset();
    }
}
