namespace AssetPackages;

/// <summary>Removes cached files of a package (see <see cref="CacheClearMode"/>); the deleting runs on a worker.</summary>
public sealed class CacheClearOperation : PackageOperation
{
    private readonly AssetPackage _package;
    private Task<int>? _work;
    private string[] _removedFiles = [];

    internal CacheClearOperation(AssetPackage package, CacheClearMode mode)
    {
        _package = package;
        Mode = mode;
    }

    /// <summary>What it removes.</summary>
    public CacheClearMode Mode { get; }

    /// <summary>How many files it removed, once done.</summary>
    public int RemovedCount { get; private set; }

    internal override void Start()
    {
        CacheFileSystem? cache = _package.Cache;
        if (cache is null)
        {
            Fail($"Package {_package.PackageName} is not initialised.");
            return;
        }

        PackageManifest? manifest = _package.ActiveManifest;
        if (Mode != CacheClearMode.AllFiles && manifest is null)
        {
            Fail($"Package {_package.PackageName} has no current manifest, so nothing can be told unused.");
            return;
        }

        switch (Mode)
        {
            case CacheClearMode.UnusedFiles:
                _removedFiles = cache.FileNames.Where(n => manifest!.FindFile(n) is null).ToArray();
                _work = AssetSystem.RunOnWorker(() => RemoveFiles(cache, _removedFiles, manifest!));
                break;
            case CacheClearMode.UnusedManifests:
                string keep = manifest!.PackageVersion;
                _work = AssetSystem.RunOnWorker(() => RemoveManifests(cache, keep));
                break;
            default:
                _removedFiles = cache.FileNames.ToArray();
                _work = AssetSystem.RunOnWorker(() => RemoveFiles(cache, _removedFiles, null) + RemoveManifests(cache, null));
                break;
        }
    }

    internal override void Update()
    {
        if (_work is null || !_work.IsCompleted)
        {
            return;
        }

        // Whatever the worker got to is gone from disk, so the index forgets it either way.
        foreach (string name in _removedFiles)
        {
            _package.Cache!.Forget(name);
        }

        if (Mode == CacheClearMode.AllFiles)
        {
            _package.Registry.CloseUnusedFiles();
        }

        if (_work.IsFaulted)
        {
            Fail($"Package {_package.PackageName}: clearing the cache failed: {_work.Exception!.GetBaseException().Message}");
            return;
        }

        RemovedCount = _work.Result;
        AssetSystem.Log.WriteLine($"Package {_package.PackageName}: cache clearing ({Mode}) removed {RemovedCount} files.");
        Succeed();
    }

    private static int RemoveFiles(CacheFileSystem cache, string[] names, PackageManifest? keep)
    {
        foreach (string name in names)
        {
            cache.Remove(name);
        }

        int removed = names.Length;
        if (Directory.Exists(cache.PartialFolder))
        {
            foreach (string partial in Directory.EnumerateFiles(cache.PartialFolder))
            {
                string name = Path.GetFileName(partial);
                string fileName = name.EndsWith(".part", StringComparison.Ordinal) ? name[..^5] : name;
                if (keep?.FindFile(fileName) is null)
                {
                    File.Delete(partial);
                    removed++;
                }
            }
        }

        return removed;
    }

    private static int RemoveManifests(CacheFileSystem cache, string? keepVersion)
    {
        int removed = 0;
        foreach (string version in cache.ManifestVersions().ToArray())
        {
            if (version != keepVersion)
            {
                File.Delete(cache.ManifestPath(version));
                removed++;
            }
        }

        return removed;
    }
}
