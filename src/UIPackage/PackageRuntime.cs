using Engine;

namespace UIPackage;

/// <summary>
/// The UI packages of the app: packages are added from their description bytes, found and removed by name; their
/// texts draw with the fonts registered here. <see cref="Shared"/> is the app's one runtime; tests make their own.
/// It needs no engine host until scene objects are made, and serves every host that runs after another. Main thread only.
/// </summary>
public sealed class PackageRuntime
{
    private readonly Dictionary<string, Package> _byName = new(StringComparer.Ordinal);
    private readonly List<Package> _packages = new();
    private readonly Dictionary<string, PackageFont> _fonts = new(StringComparer.Ordinal);

    /// <summary>The app's runtime.</summary>
    public static PackageRuntime Shared { get; } = new();

    /// <summary>The added packages in the order they were added.</summary>
    public IReadOnlyList<Package> Packages => _packages;

    /// <summary>The font of the texts that name none (null: the engine's own default).</summary>
    public string? DefaultFontName { get; set; }

    /// <summary>
    /// Adds a package from its description bytes. The item loader is asked for each item's file the first time the
    /// item is needed, with <paramref name="assetNamePrefix"/> before the item's name. Throws
    /// <see cref="InvalidDataException"/> for bytes that are not a valid description, and
    /// <see cref="InvalidOperationException"/> when a package of that name is added already.
    /// </summary>
    public Package AddPackage(byte[] description, string assetNamePrefix, ItemAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(assetNamePrefix);
        ArgumentNullException.ThrowIfNull(loader);
        if (assetNamePrefix.Length > 0 && !DescriptionFormat.IsValidName(assetNamePrefix))
        {
            throw new ArgumentException($"The asset-name prefix '{assetNamePrefix}' is not a valid name part (letters, digits, '_', '-', '.').", nameof(assetNamePrefix));
        }

        PackageDescription read = DescriptionReader.Read(description);
        if (_byName.ContainsKey(read.Name))
        {
            throw new InvalidOperationException($"A UI package named '{read.Name}' is added already; remove it before adding it again.");
        }

        var package = new Package(this, read, assetNamePrefix, loader);
        _byName.Add(package.Name, package);
        _packages.Add(package);
        return package;
    }

    /// <summary>The added package of that name, or null.</summary>
    public Package? FindPackage(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.GetValueOrDefault(name);
    }

    /// <summary>
    /// Removes the package of that name; false when none is added. Scene objects made from it stay as they are;
    /// its items ask the loader for nothing more.
    /// </summary>
    public bool RemovePackage(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_byName.Remove(name, out Package? package))
        {
            return false;
        }

        _packages.Remove(package);
        package.MarkRemoved();
        return true;
    }

    /// <summary>Registers a font under a name (replacing one of that name) for the texts of every package.</summary>
    public void RegisterFont(PackageFont font, string name)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fonts[name] = font;
        if (EngineHost.Current is { IsShuttingDown: false } host)
        {
            ProvideFont(host, name);
        }
    }

    /// <summary>The font registered under that name, or null.</summary>
    public PackageFont? FindFont(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _fonts.GetValueOrDefault(name);
    }

    /// <summary>
    /// Makes sure the host draws texts of this font name with the font registered here (hosts come and go, the
    /// registrations stay), and answers the name.
    /// </summary>
    internal string? ProvideFont(EngineHost host, string? name)
    {
        if (!string.IsNullOrEmpty(name) && _fonts.TryGetValue(name, out PackageFont? font) && font.Source is { } source &&
            !(host.Fonts.Contains(name) && ReferenceEquals(host.Fonts.Find(name), source)))
        {
            host.Fonts.Register(name, source);
        }

        return name;
    }
}
