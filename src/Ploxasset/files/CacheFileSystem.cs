using System.Globalization;

namespace AssetPackages;

/// <summary>
/// A package's downloads in the persistent-data folder: "files/NAME" holds a file, "records" one line per committed
/// file with its size and SHA-256 (so a file can be checked again without a manifest), "partial/NAME" a download
/// under way, "manifests/" the manifests the package was updated to, "app-version" the app version the cache was last
/// used with. Only names that pass <see cref="SafeName"/> ever become paths. The index of checked files is kept on
/// the main thread; preparing and checking run on a worker, writing and committing on the package's one
/// <see cref="CacheWriter"/>.
/// </summary>
/// <remarks>
/// What makes a record trustworthy: a line is appended only after its file was checked against the manifest's size
/// and SHA-256 and renamed into "files/", and it counts only as a whole line of the right form (a kill mid-write
/// leaves at most a torn last line, which is ignored). Neither the files nor the records are flushed to the disk one
/// by one: a killed process loses nothing the kernel already holds, and after a power loss a record may name a file
/// whose bytes never reached the disk; so every recorded file is checked again at the next start (the launch checks
/// size and hash) before it counts as cached, and a file in "files/" without a record is removed. An earlier
/// install's per-file records ("info/NAME") are read the same way and folded into "records" at start-up.
/// <para>
/// Nothing is written or deleted through a symbolic link that leads out of the cache root: the start refuses a
/// package whose folders or files lead out (the package then fails to start, with the reason), since its cleaning
/// deletes every file of "files/" without a record; and a file about to be created or appended to that is itself a
/// link (a planted "records" or partial file) is unlinked first, so the new bytes land in the cache, not where the
/// link pointed. Links that stay inside the root keep working.
/// </para>
/// </remarks>
internal sealed class CacheFileSystem : IPackageFileSystem
{
    private const string AppVersionFile = "app-version";
    private const string RecordsFile = "records";
    private const string TemporarySuffix = ".tmp";

    private readonly Dictionary<string, (long Size, string Sha256)> _files = new(StringComparer.Ordinal);

    private readonly string _root;

    public CacheFileSystem(string root, string packageName)
    {
        _root = Path.GetFullPath(root);
        Folder = Path.Combine(_root, packageName);
        FilesFolder = Path.Combine(Folder, "files");
        InfoFolder = Path.Combine(Folder, "info");
        PartialFolder = Path.Combine(Folder, "partial");
        ManifestFolder = Path.Combine(Folder, "manifests");
        RecordsPath = Path.Combine(Folder, RecordsFile);
        Writer = new CacheWriter(this);
    }

    /// <summary>The one writer of this package's partial files, commits and records.</summary>
    public CacheWriter Writer { get; }

    public string RecordsPath { get; }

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

    /// <summary>Beside a partial file: what identifies the file on the host it came from (an If-Range validator).</summary>
    public string ValidatorPath(string fileName) => Path.Combine(PartialFolder, fileName + ".validator");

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
        string marker = Path.Combine(Folder, AppVersionFile);
        foreach (string path in new[] { Folder, FilesFolder, InfoFolder, PartialFolder, ManifestFolder, RecordsPath, marker })
        {
            if (Engine.FolderLinks.Leaves(_root, path))
            {
                throw new IOException($"{Path.GetRelativePath(_root, path)} leads out of the cache folder through a link; nothing there is written or deleted");
            }
        }

        foreach (string folder in new[] { FilesFolder, InfoFolder, PartialFolder, ManifestFolder })
        {
            Directory.CreateDirectory(folder);
        }

        // What a kill or a full disk left of a whole-or-nothing write never was a record, a manifest or a file.
        foreach (string folder in new[] { Folder, InfoFolder, ManifestFolder })
        {
            foreach (string leftover in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
            {
                File.Delete(leftover);
            }
        }

        var preparation = new CachePreparation();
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
                    DeleteIfThere(RecordsPath);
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

        var records = new Dictionary<string, (long Size, string Sha256)>(StringComparer.Ordinal);
        foreach (string infoPath in Directory.EnumerateFiles(InfoFolder))
        {
            string name = Path.GetFileName(infoPath);
            if (!SafeName.IsValid(name) || !TryParseRecord(File.ReadAllText(infoPath), out long size, out string sha256))
            {
                preparation.Removed.Add(name + " (unreadable record)");
                Remove(name);
                continue;
            }

            records[name] = (size, sha256);
        }

        if (File.Exists(RecordsPath))
        {
            // Later lines are later commits of the same name; a line that is not whole is no record.
            foreach (string line in File.ReadAllText(RecordsPath).Split('\n'))
            {
                int blank = line.IndexOf(' ');
                if (blank > 0 && SafeName.IsValid(line[..blank]) && TryParseRecord(line[(blank + 1)..], out long size, out string sha256))
                {
                    records[line[..blank]] = (size, sha256);
                }
            }
        }

        var candidates = new List<(string Path, long Size, string Sha256)>();
        var names = new List<string>();
        foreach ((string name, (long size, string sha256)) in records)
        {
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

        // The records start again as the good ones alone, so the file never grows past one line per cached file
        // and a new commit only appends.
        var text = new System.Text.StringBuilder();
        foreach ((string name, (long size, string sha256)) in preparation.Files)
        {
            text.Append(RecordLine(name, size, sha256));
        }

        try
        {
            AtomicWrite(RecordsPath, System.Text.Encoding.ASCII.GetBytes(text.ToString()));
        }
        catch (IOException e) when (StorageFull.Is(e))
        {
            // The old records still hold every good file; a line for a file removed above only names a missing
            // file, which the next start drops again. A full disk is no reason to refuse the cache.
            preparation.RecordsNotRewritten = e.Message;
        }

        EmptyFolder(InfoFolder);
        return preparation;
    }

    /// <summary>The record line of a file: its name, size and SHA-256, ending with a line feed.</summary>
    public static string RecordLine(string name, long size, string sha256) =>
        name + " " + size.ToString(CultureInfo.InvariantCulture) + " " + sha256 + "\n";

    /// <summary>
    /// Removes a file and its partial download from disk; its record names a missing file from then on and is dropped
    /// at the next start.
    /// </summary>
    public void Remove(string fileName)
    {
        DeleteIfThere(Path.Combine(InfoFolder, fileName));
        DeleteIfThere(Path.Combine(FilesFolder, fileName));
        DeleteIfThere(PartialPath(fileName));
        DeleteIfThere(ValidatorPath(fileName));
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
        string temporary = path + TemporarySuffix;
        UnlinkIfLink(temporary);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // A full disk leaves an empty or cut temporary file; the target is as it was.
            DeleteIfThere(temporary);
            throw;
        }
    }

    /// <summary>
    /// Removes <paramref name="path"/> when it is a symbolic link (the link only, never what it points to), so that a
    /// file created or appended to there is a file of the cache.
    /// </summary>
    public static void UnlinkIfLink(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
        {
            File.Delete(path);
        }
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

    private static bool TryParseRecord(string record, out long size, out string sha256)
    {
        size = 0;
        sha256 = string.Empty;
        string[] parts = record.Split(' ');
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

    /// <summary>Why the records could not be written again (the disk is full), else null.</summary>
    public string? RecordsNotRewritten { get; set; }
}
