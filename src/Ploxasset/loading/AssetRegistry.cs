namespace AssetPackages;

/// <summary>
/// A package's assets in memory and the files they are read from. An asset is shared by every handle that loads
/// it and counted per handle; an unload of unused assets drops only assets no handle holds, then closes the files no
/// asset in memory reads from. Main thread only.
/// </summary>
internal sealed class AssetRegistry
{
    private readonly Dictionary<(string FileName, string AssetPath), LoadedAsset> _assets = new();
    private readonly Dictionary<string, LoadedFile> _files = new(StringComparer.Ordinal);
    private readonly List<LoadedAsset> _scratch = new();

    public AssetRegistry(AssetPackage package)
    {
        Package = package;
    }

    public AssetPackage Package { get; }

    /// <summary>Assets in memory or being read.</summary>
    public int AssetCount => _assets.Count;

    /// <summary>Files open for reading.</summary>
    public int OpenFileCount => _files.Count;

    /// <summary>The asset in memory (or starts reading it) and counts one more holder.</summary>
    public LoadedAsset Acquire(ManifestAsset asset, ManifestFile file, uint priority)
    {
        (string, string) key = (file.Name, asset.AssetPath);
        if (!_assets.TryGetValue(key, out LoadedAsset? entry))
        {
            entry = new LoadedAsset(this, asset, file) { Priority = priority };
            _assets.Add(key, entry);
            entry.Completed += OnEntryDone;
            AssetSystem.Run(entry);
        }

        entry.RefCount++;
        return entry;
    }

    /// <summary>One holder fewer; the asset stays in memory until an unload of unused assets.</summary>
    public static void Release(LoadedAsset entry) => entry.RefCount--;

    public LoadedFile AcquireFile(string name, string path)
    {
        if (!_files.TryGetValue(name, out LoadedFile? file))
        {
            file = new LoadedFile(name, path);
            _files.Add(name, file);
        }

        file.RefCount++;
        return file;
    }

    public static void ReleaseFile(LoadedFile file) => file.RefCount--;

    /// <summary>Drops the finished assets no handle holds; returns how many.</summary>
    public int DropUnusedAssets()
    {
        _scratch.Clear();
        foreach (LoadedAsset entry in _assets.Values)
        {
            if (entry.RefCount <= 0 && entry.IsDone)
            {
                _scratch.Add(entry);
            }
        }

        foreach (LoadedAsset entry in _scratch)
        {
            _assets.Remove(entry.Key);
            entry.ReleaseSource();
        }

        int dropped = _scratch.Count;
        _scratch.Clear();
        return dropped;
    }

    /// <summary>Closes the files no asset in memory reads from; returns how many.</summary>
    public int CloseUnusedFiles()
    {
        int closed = 0;
        foreach (LoadedFile file in _files.Values.Where(f => f.RefCount <= 0).ToArray())
        {
            file.Close();
            _files.Remove(file.Name);
            closed++;
        }

        return closed;
    }

    /// <summary>Closes every file (the package goes away).</summary>
    public void CloseAll()
    {
        foreach (LoadedFile file in _files.Values)
        {
            file.Close();
        }

        _files.Clear();
        _assets.Clear();
    }

    private void OnEntryDone(PackageOperation operation)
    {
        var entry = (LoadedAsset)operation;
        if (entry.Status != LoadStatus.Failed)
        {
            return;
        }

        // A failed read is not kept: a later load tries again (the file may have been downloaded meanwhile).
        if (_assets.TryGetValue(entry.Key, out LoadedAsset? current) && ReferenceEquals(current, entry))
        {
            _assets.Remove(entry.Key);
        }

        entry.ReleaseSource();
    }
}
