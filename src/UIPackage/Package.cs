using System.Collections.ObjectModel;
using Engine;

namespace UIPackage;

/// <summary>A UI package added to a <see cref="PackageRuntime"/>: its name, its dependencies and its items.</summary>
public sealed class Package
{
    private readonly Dictionary<string, PackageItem> _items = new(StringComparer.Ordinal);

    internal Package(PackageRuntime runtime, PackageDescription description, string assetNamePrefix, ItemAssetLoader loader)
    {
        Runtime = runtime;
        Name = description.Name;
        AssetNamePrefix = assetNamePrefix;
        Loader = loader;
        Dependencies = Array.AsReadOnly(Array.ConvertAll(
            description.Dependencies,
            static name => (IReadOnlyDictionary<string, string>)new ReadOnlyDictionary<string, string>(
                new Dictionary<string, string>(StringComparer.Ordinal) { ["name"] = name })));

        var items = new PackageItem[description.Items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = new PackageItem(this, description.Items[i]);
            _items.Add(items[i].Name, items[i]);
        }

        foreach (PackageItem item in items)
        {
            item.FileItem = item.Entry switch
            {
                ImageEntry { AtlasName: { } atlas } => _items[atlas],
                ComponentEntry => null,
                _ => item,
            };
        }

        Items = Array.AsReadOnly(items);
    }

    /// <summary>The runtime the package was added to.</summary>
    public PackageRuntime Runtime { get; }

    /// <summary>The package's name, unique among the added packages.</summary>
    public string Name { get; }

    /// <summary>What the runtime puts before an item's name when it asks the loader for the item's file.</summary>
    public string AssetNamePrefix { get; }

    /// <summary>The packages this one needs, in the order of its description: one map per package, its name under the key "name".</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Dependencies { get; }

    /// <summary>The items in the order of the description.</summary>
    public IReadOnlyList<PackageItem> Items { get; }

    /// <summary>Whether the package has been removed from its runtime.</summary>
    public bool IsRemoved { get; private set; }

    internal ItemAssetLoader Loader { get; }

    /// <summary>The item of that name, or null.</summary>
    public PackageItem? FindItem(string name) => _items.GetValueOrDefault(name);

    /// <summary>
    /// Makes the named component into UI elements under <paramref name="parent"/> (null: as a root): the root, named
    /// after the component, is centred on its parent with the component's size; below it one element per element of
    /// the component with its images (<see cref="UiImage"/> with <see cref="PackageImage"/>), texts
    /// (<see cref="UiText"/>) and buttons (<see cref="UiButton"/>). The images' files are asked of the loader now;
    /// until they arrive the images show their placeholder colours. Needs a running engine host.
    /// </summary>
    public SceneObject MakeObject(string componentName, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(componentName);
        PackageItem item = FindItem(componentName)
            ?? throw new ArgumentException($"UI package '{Name}' has no item named '{componentName}'.", nameof(componentName));
        return item.MakeObject(parent);
    }

    /// <inheritdoc />
    public override string ToString() => $"UI package {Name}";

    internal void MarkRemoved()
    {
        IsRemoved = true;
        foreach (PackageItem item in Items)
        {
            item.Release();
        }
    }
}
