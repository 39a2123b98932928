using System.Text;

namespace AssetPackages;

/// <summary>
/// A package's files shipped with the app, read-only: "NAME.version" (the shipped version), the manifest of that
/// version and the shipped subset of its files, all in one folder per package. A shipped file counts only when the
/// shipped manifest lists it and it passed its check.
/// </summary>
internal sealed class BuiltinFileSystem : IPackageFileSystem
{
    private readonly string _packageName;
    private readonly HashSet<string> _present = new(StringComparer.Ordinal);

    public BuiltinFileSystem(string root, string packageName)
    {
        _packageName = packageName;
        Folder = Path.Combine(Path.GetFullPath(root), packageName);
    }

    public string Folder { get; }

    /// <summary>The shipped manifest, once prepared; null when the app ships nothing for this package.</summary>
    public PackageManifest? Manifest { get; private set; }

    /// <summary>The shipped manifest's bytes, for copying into the cache.</summary>
    public byte[]? ManifestBytes { get; private set; }

    public int FileCount => _present.Count;

    public bool Has(ManifestFile file)
    {
        if (Manifest is null || !_present.Contains(file.Name))
        {
            return false;
        }

        ManifestFile? shipped = Manifest.FindFile(file.Name);
        return shipped is not null && file.SameContent(shipped.Size, shipped.Sha256);
    }

    public string? PathOf(ManifestFile file) => Has(file) ? Path.Combine(Folder, file.Name) : null;

    /// <summary>
    /// Reads the shipped version and manifest and checks the shipped files (worker thread). No folder or no version
    /// file means nothing is shipped; a version file whose manifest is missing or unreadable throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public BuiltinPreparation Prepare(CacheVerifyLevel level, int maxAtOnce)
    {
        string versionPath = Path.Combine(Folder, ManifestFormat.VersionFileName(_packageName));
        if (!File.Exists(versionPath))
        {
            return new BuiltinPreparation(null, null, []);
        }

        string version = File.ReadAllText(versionPath, Encoding.UTF8).Trim();
        string? problem = SafeName.Problem(version, "Shipped version of " + _packageName);
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }

        string manifestPath = Path.Combine(Folder, ManifestFormat.FileName(_packageName, version));
        if (!File.Exists(manifestPath))
        {
            throw new InvalidDataException($"The app ships version {version} of {_packageName} but not its manifest {Path.GetFileName(manifestPath)}.");
        }

        byte[] bytes = File.ReadAllBytes(manifestPath);
        PackageManifest manifest;
        try
        {
            manifest = ManifestFormat.Read(bytes, _packageName, version);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"The shipped manifest of {_packageName} is refused: {e.Message}", e);
        }

        var candidates = new List<(string Path, long Size, string Sha256)>();
        var names = new List<string>();
        foreach (ManifestFile file in manifest.Files)
        {
            string path = Path.Combine(Folder, file.Name);
            if (File.Exists(path))
            {
                candidates.Add((path, file.Size, file.Sha256));
                names.Add(file.Name);
            }
        }

        string?[] problems = FileVerifier.CheckAll(candidates, level, maxAtOnce);
        var present = new List<string>();
        var refused = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            if (problems[i] is null)
            {
                present.Add(names[i]);
            }
            else
            {
                refused.Add(names[i] + " (" + problems[i] + ")");
            }
        }

        return new BuiltinPreparation(manifest, bytes, present) { Refused = refused };
    }

    /// <summary>Takes what a preparation found (main thread).</summary>
    public void Adopt(BuiltinPreparation preparation)
    {
        Manifest = preparation.Manifest;
        ManifestBytes = preparation.ManifestBytes;
        _present.Clear();
        _present.UnionWith(preparation.Present);
    }
}

/// <summary>What a preparation of the shipped files found.</summary>
internal sealed record BuiltinPreparation(PackageManifest? Manifest, byte[]? ManifestBytes, IReadOnlyList<string> Present)
{
    /// <summary>Shipped files that failed their check, each with the reason.</summary>
    public IReadOnlyList<string> Refused { get; init; } = [];
}
