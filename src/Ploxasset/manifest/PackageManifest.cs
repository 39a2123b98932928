/*
 * Holds one package version's files and assets, checked once on construction and indexed for
 * lookup by address, path and file. The constructor copies both lists, registers the files, then
 * checks and registers each asset against them, and last compares addresses with paths. The
 * lookups return or follow positions in Files and Assets, so the order of those lists must stay as
 * it was when the indexes were filled. ManifestFormat.Read builds an instance from bytes, and
 * ManifestFormat.Write relies on the checks made here.
 */
namespace AssetPackages;

/// <summary>
/// What one version of a package holds: its files (name, size, SHA-256) and its assets (address, asset path, type,
/// tags, sub-assets, the file range that holds the bytes). Made by the content builder, read back by the packages;
/// the constructor refuses anything that could not be served safely (see <see cref="SafeName"/>).
/// </summary>
public sealed class PackageManifest
{
    /// <summary>
    /// Counted in UTF-16 characters; raising it also means looking at the byte limit for texts in
    /// ManifestFormat, which Read enforces.
    /// </summary>
    private const int MaxTextLength = 1024;

    /// <summary>
    /// The three maps give positions in Assets or Files and compare ordinally, so names that differ
    /// in case are different names.
    /// </summary>
    private readonly Dictionary<string, int> _byAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _fileByName = new(StringComparer.Ordinal);
    /// <summary>
    /// One slot per file, left null while no asset lies in that file; AssetsOfFile turns such a
    /// slot into an empty list.
    /// </summary>
    private readonly List<int>[] _assetsOfFile;

    /// <summary>A checked manifest; <see cref="InvalidDataException"/> names the first problem.</summary>
    public PackageManifest(string packageName, string packageVersion, IReadOnlyList<ManifestFile> files, IReadOnlyList<ManifestAsset> assets)
    {
        SafeName.Check(packageName, "Package name");
        SafeName.Check(packageVersion, "Package version");
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(assets);
        PackageName = packageName;
        PackageVersion = packageVersion;
        // Copies, so a caller that later changes its own lists cannot shift the positions kept in
        // the indexes.
        Files = files.ToArray();
        Assets = assets.ToArray();

        // Files come first because CheckAsset looks up the file each asset lies in.
        for (int i = 0; i < Files.Count; i++)
        {
            ManifestFile file = Files[i] ?? throw new InvalidDataException($"File entry {i} is missing.");
            if (!_fileByName.TryAdd(file.Name, i))
            {
                throw new InvalidDataException($"File name '{file.Name}' appears twice.");
            }
        }

        _assetsOfFile = new List<int>[Files.Count];
        for (int i = 0; i < Assets.Count; i++)
        {
            ManifestAsset asset = Assets[i] ?? throw new InvalidDataException($"Asset entry {i} is missing.");
            // Must run before the lines below: they use the address and path as keys and FileIndex
            // as an array index without checking them again.
            CheckAsset(asset);
            // An empty address is not registered, so any number of assets may go without one.
            if (asset.Address.Length > 0 && !_byAddress.TryAdd(asset.Address, i))
            {
                throw new InvalidDataException($"Address '{asset.Address}' names two assets.");
            }

            if (!_byPath.TryAdd(asset.AssetPath, i))
            {
                throw new InvalidDataException($"Asset path '{asset.AssetPath}' appears twice.");
            }

            (_assetsOfFile[asset.FileIndex] ??= new List<int>()).Add(i);
        }

        // Runs after all assets are registered, since an address may clash with the path of a
        // later asset. An asset whose address equals its own path is allowed. This leaves each
        // location naming one asset, whichever map FindAsset asks first.
        foreach ((string address, int index) in _byAddress)
        {
            if (_byPath.TryGetValue(address, out int other) && other != index)
            {
                throw new InvalidDataException($"'{address}' is the address of one asset and the path of another.");
            }
        }
    }

    /// <summary>The package's name.</summary>
    public string PackageName { get; }

    /// <summary>The version this manifest describes.</summary>
    public string PackageVersion { get; }

    /// <summary>Every file of this version.</summary>
    public IReadOnlyList<ManifestFile> Files { get; }

    /// <summary>Every asset of this version.</summary>
    public IReadOnlyList<ManifestAsset> Assets { get; }

    /// <summary>The asset named by <paramref name="location"/> (an address, else an asset path), or -1.</summary>
    public int FindAsset(string location)
    {
        // The dictionaries throw on a null key, so null is answered here as not found.
        if (location is null)
        {
            return -1;
        }

        if (_byAddress.TryGetValue(location, out int index) || _byPath.TryGetValue(location, out index))
        {
            return index;
        }

        // A failed TryGetValue leaves index at 0, which is a valid position, so the miss needs its
        // own value.
        return -1;
    }

    /// <summary>The file named <paramref name="name"/>, or null.</summary>
    public ManifestFile? FindFile(string name) => _fileByName.TryGetValue(name, out int index) ? Files[index] : null;

    /// <summary>Indexes of the assets that <paramref name="fileIndex"/> holds, in manifest order.</summary>
    public IReadOnlyList<int> AssetsOfFile(int fileIndex) => _assetsOfFile[fileIndex] ?? (IReadOnlyList<int>)[];

    /// <summary>
    /// Throws on the first broken rule. The path is checked first because the later messages quote
    /// it.
    /// </summary>
    private void CheckAsset(ManifestAsset asset)
    {
        CheckText(asset.AssetPath, "Asset path", allowEmpty: false);
        CheckText(asset.Address, $"Address of '{asset.AssetPath}'", allowEmpty: true);
        // A sprite does not count as an asset type, so it is refused here and accepted only as a
        // sub-asset.
        if (!AssetTypes.IsAssetType(asset.TypeName))
        {
            throw new InvalidDataException($"Asset '{asset.AssetPath}' has the unknown type '{asset.TypeName}'.");
        }

        if (asset.FileIndex < 0 || asset.FileIndex >= Files.Count)
        {
            throw new InvalidDataException($"Asset '{asset.AssetPath}' lies in file {asset.FileIndex}, which the manifest does not list.");
        }

        ManifestFile file = Files[asset.FileIndex];
        // Subtracting cannot overflow once both numbers are known not to be negative, while Offset
        // + Length could. In a file of 100 bytes, an asset of 30 may start at 70 but not at 71; an
        // empty one may start at 100.
        if (asset.Offset < 0 || asset.Length < 0 || asset.Offset > file.Size - asset.Length)
        {
            throw new InvalidDataException($"Asset '{asset.AssetPath}' ({asset.Offset}+{asset.Length}) lies outside its file '{file.Name}' ({file.Size} bytes).");
        }

        foreach (string tag in asset.Tags ?? throw new InvalidDataException($"Asset '{asset.AssetPath}' has no tag list."))
        {
            CheckText(tag, $"Tag of '{asset.AssetPath}'", allowEmpty: false);
        }

        // Created anew for each asset, so two textures may both have a sprite of the same name.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (ManifestSubAsset sub in asset.SubAssets ?? throw new InvalidDataException($"Asset '{asset.AssetPath}' has no sub-asset list."))
        {
            CheckText(sub.Name, $"Sub-asset of '{asset.AssetPath}'", allowEmpty: false);
            if (!names.Add(sub.Name))
            {
                throw new InvalidDataException($"Asset '{asset.AssetPath}' has two sub-assets named '{sub.Name}'.");
            }

            if (sub.TypeName != AssetTypes.Sprite || asset.TypeName != AssetTypes.Texture)
            {
                throw new InvalidDataException($"Sub-asset '{sub.Name}' of '{asset.AssetPath}': only textures have sub-assets, and they are sprites.");
            }

            // The manifest does not hold the texture's dimensions, so only the sign and size of
            // the region are checked; 1 by 1 at 0, 0 is the smallest accepted.
            if (sub.X < 0 || sub.Y < 0 || sub.Width <= 0 || sub.Height <= 0)
            {
                throw new InvalidDataException($"Sprite '{sub.Name}' of '{asset.AssetPath}' has an empty or negative region.");
            }
        }
    }

    private static void CheckText(string? text, string what, bool allowEmpty)
    {
        // The null test must come first, as the others read the text. A text of exactly 1024
        // characters passes; a tab or line break does not.
        if (text is null || (!allowEmpty && text.Length == 0) || text.Length > MaxTextLength || text.Any(char.IsControl))
        {
            throw new InvalidDataException($"{what} is empty, longer than {MaxTextLength} characters or holds control characters.");
        }
    }
}
