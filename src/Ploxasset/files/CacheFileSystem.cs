using System.Globalization;

namespace AssetPackages;

/// <summary>
/// A package's downloads in the persistent-data folder: "files/NAME" holds a file, "info/NAME" its size and SHA-256
/// (so a file can be checked again without a manifest), "partial/NAME" a download under way, "manifests/" the
/// manifests the package was updated to, "app-version" the app version the cache was last used with. Only names
/// that pass <see cref="SafeName"/> ever become paths. The index of checked files is kept on the main thread;
/// preparing, checking and committing run on workers.
/// </summary>
internal sealed class CacheFileSystem : IPackageFileSystem
{
    private const string AppVersionFile = "app-version";

    private readonly Dictionary<string, (long Size, string Sha256)> _files = new(StringComparer.Ordinal);

    public CacheFileSystem(string root, string packageName)
    {
        Folder = Path.Combine(Path.GetFullPath(root), packageName);
        FilesFolder = Path.Combine(Folder, "files");
        InfoFolder = Path.Combine(Folder, "info");
        PartialFolder = Path.Combine(Folder, "partial");
        ManifestFolder = Path.Combine(Folder, "manifests");
    }

    public string Folder { get; }

    public string FilesFolder { get; }

    public string InfoFolder { get; }

    public string PartialFolder { get; }

    public string ManifestFolder { get; }

    /// <summary>Names of the checked files.</summary>
    public IEnumerable<string> FileNames => _files.Keys;

    public int FileCount => _files.Count;

    public bool Has(ManifestFile file) =>
        _files.TryGetValue(file.Name, out (long Size, string Sha256) cached) && file.SameContent(cached.Size, cached.Sha256);

    public string? PathOf(ManifestFile file) => Has(file) ? Path.Combine(FilesFolder, file.Name) : null;

    public string PartialPath(string fileName) => Path.Combine(PartialFolder, fileName + ".part");

    public string ManifestPath(string version) => Path.Combine(ManifestFolder, version + ".manifest");

    /// <summary>Records a file that a worker committed (main thread).</summary>
    public void Record(ManifestFile file) => _files[file.Name] = (file.Size, file.Sha256);

    /// <summary>Forgets a file (main thread); the caller removes it from disk.</summary>
    public void Forget(string fileName) => _files.Remove(fileName);

    /// <summary>Replaces the index with what a preparation found (main thread).</summary>
    public void Adopt(IReadOnlyDictionary<string, (long Size, string Sha256)> files)
    {
        _files.Clear();
        foreach ((string name, (long, string) record) in files)
        {
            _files[name] = record;
        }
    }

    /// <summary>
    /// Makes the folders, applies the clearing after an app version change, and checks every cached file against its
    /// info record; files that fail are removed (worker thread).
    /// </summary>
    public CachePreparation Prepare(string appVersion, AppChangeClearMode clearFiles, AppChangeClearMode clearManifests, CacheVerifyLevel level, int maxAtOnce)
    {
        foreach (string folder in new[] { FilesFolder, InfoFolder, PartialFolder, ManifestFolder })
        {
            Directory.CreateDirectory(folder);
        }

        var preparation = new CachePreparation();
        string marker = Path.Combine(Folder, AppVersionFile);
        string? before = File.Exists(marker) ? File.ReadAllText(marker) : null;
        if (before is not null && before != appVersion)
        {
            preparation.ClearedFor = before;
            foreach (AppChangeClearMode mode in new[] { clearFiles, clearManifests })
            {
                if (mode is AppChangeClearMode.AllCachedFiles or AppChangeClearMode.ContentFiles)
                {
                    EmptyFolder(FilesFolder);
                    EmptyFolder(InfoFolder);
                    EmptyFolder(PartialFolder);
                }

                if (mode is AppChangeClearMode.AllCachedFiles or AppChangeClearMode.ManifestFiles)
                {
                    EmptyFolder(ManifestFolder);
                }
            }
        }

        if (before != appVersion)
        {
            AtomicWrite(marker, System.Text.Encoding.UTF8.GetBytes(appVersion));
        }

        var candidates = new List<(string Path, long Size, string Sha256)>();
        var names = new List<string>();
        foreach (string infoPath in Directory.EnumerateFiles(InfoFolder))
        {
            string name = Path.GetFileName(infoPath);
            if (!SafeName.IsValid(name) || !TryReadInfo(infoPath, out long size, out string sha256))
            {
                preparation.Removed.Add(name + " (unreadable record)");
                Remove(name);
                continue;
            }

            candidates.Add((Path.Combine(FilesFolder, name), size, sha256));
            names.Add(name);
        }

        string?[] problems = FileVerifier.CheckAll(candidates, level, maxAtOnce);
        for (int i = 0; i < names.Count; i++)
        {
            if (problems[i] is null)
            {
                preparation.Files[names[i]] = (candidates[i].Size, candidates[i].Sha256);
            }
            else
            {
                preparation.Removed.Add(names[i] + " (" + problems[i] + ")");
                Remove(names[i]);
            }
        }

        // A file without a record was never committed whole.
        foreach (string path in Directory.EnumerateFiles(FilesFolder))
        {
            string name = Path.GetFileName(path);
            if (!preparation.Files.ContainsKey(name))
            {
                File.Delete(path);
            }
        }

        return preparation;
    }

    /// <summary>Moves a checked partial file into the cache and writes its record (worker thread).</summary>
    public void Commit(ManifestFile file, string partialPath)
    {
        File.Move(partialPath, Path.Combine(FilesFolder, file.Name), overwrite: true);
        AtomicWrite(Path.Combine(InfoFolder, file.Name),
            System.Text.Encoding.ASCII.GetBytes(file.Size.ToString(CultureInfo.InvariantCulture) + " " + file.Sha256));
    }

    /// <summary>Removes a file, its record and its partial download from disk.</summary>
    public void Remove(string fileName)
    {
        DeleteIfThere(Path.Combine(InfoFolder, fileName));
        DeleteIfThere(Path.Combine(FilesFolder, fileName));
        DeleteIfThere(PartialPath(fileName));
    }

    /// <summary>The versions of the cached manifests.</summary>
    public IEnumerable<string> ManifestVersions()
    {
        if (!Directory.Exists(ManifestFolder))
        {
            yield break;
        }

        foreach (string path in Directory.EnumerateFiles(ManifestFolder, "*.manifest"))
        {
            string version = Path.GetFileNameWithoutExtension(path);
            if (SafeName.IsValid(version))
            {
                yield return version;
            }
        }
    }

    /// <summary>Writes a file whole or not at all: a temporary file, flushed, then renamed over the target.</summary>
    public static void AtomicWrite(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    public static void DeleteIfThere(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private static void EmptyFolder(string folder)
    {
        foreach (string path in Directory.EnumerateFiles(folder))
        {
            File.Delete(path);
        }
    }

    private static bool TryReadInfo(string path, out long size, out string sha256)
    {
        size = 0;
        sha256 = string.Empty;
        string[] parts = File.ReadAllText(path).Split(' ');
        if (parts.Length != 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out size)
            || parts[1].Length != 64 || !parts[1].All(char.IsAsciiHexDigit))
        {
            return false;
        }

        sha256 = parts[1];
        return true;
    }
}

/// <summary>What a cache preparation found.</summary>
internal sealed class CachePreparation
{
    /// <summary>The files that passed their check.</summary>
    public Dictionary<string, (long Size, string Sha256)> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Files removed, each with the reason.</summary>
    public List<string> Removed { get; } = new();

    /// <summary>The earlier app version when the cache was cleared for a new one, else null.</summary>
    public string? ClearedFor { get; set; }
}
