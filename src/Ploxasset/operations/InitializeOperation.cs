using Engine;

namespace AssetPackages;

/// <summary>
/// A package's start in host mode: reads the shipped version, manifest and files, clears the cache after an app
/// version change, checks the cached files (removing the ones that fail), and copies the shipped manifest into the
/// cache when asked. The file work runs on a worker.
/// </summary>
public sealed class InitializeOperation : PackageOperation
{
    private readonly AssetPackage _package;
    private readonly HostModeOptions _options;
    private readonly string? _refusal;
    private BuiltinFileSystem? _builtin;
    private CacheFileSystem? _cache;
    private Task<(BuiltinPreparation Builtin, CachePreparation Cache)>? _work;

    internal InitializeOperation(AssetPackage package, HostModeOptions options, string? refusal)
    {
        _package = package;
        _options = options;
        _refusal = refusal;
    }

    internal override void Start()
    {
        if (_refusal is not null)
        {
            Fail(_refusal);
            return;
        }

        CacheFileSystemOptions cacheOptions = _options.CacheFileSystem ?? throw new InvalidOperationException("The host-mode options have no cache file system options.");
        BuiltinFileSystemOptions builtinOptions = _options.BuiltinFileSystem ?? throw new InvalidOperationException("The host-mode options have no built-in file system options.");
        if (cacheOptions.RemoteServices is null)
        {
            Fail($"Package {_package.PackageName}: the cache file system needs remote services (the hosts to download from).");
            return;
        }

        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("No engine host runs.");
        _builtin = new BuiltinFileSystem(builtinOptions.Root ?? Path.Combine(host.Resources.Folder, "BuiltinPackages"), _package.PackageName);
        _cache = new CacheFileSystem(cacheOptions.Root ?? Path.Combine(host.App.PersistentDataFolder, "PackageCache"), _package.PackageName);
        string appVersion = host.App.Version;
        BuiltinFileSystem builtin = _builtin;
        CacheFileSystem cache = _cache;
        _work = AssetSystem.RunOnWorker(() =>
        {
            BuiltinPreparation shipped = builtin.Prepare(builtinOptions.VerifyLevel, builtinOptions.MaxVerifiesAtOnce);
            CachePreparation cached = cache.Prepare(appVersion, builtinOptions.AppChangeClear, cacheOptions.AppChangeClear,
                cacheOptions.VerifyLevel, cacheOptions.MaxVerifiesAtOnce);
            if (builtinOptions.CopyBuiltinManifest && shipped.Manifest is not null)
            {
                string target = cache.ManifestPath(shipped.Manifest.PackageVersion);
                if (!File.Exists(target))
                {
                    CacheFileSystem.AtomicWrite(target, shipped.ManifestBytes);
                }
            }

            return (shipped, cached);
        });
    }

    internal override void Update()
    {
        if (_work is null || !_work.IsCompleted)
        {
            return;
        }

        if (_work.IsFaulted)
        {
            Exception failure = _work.Exception!.GetBaseException();
            Fail($"Package {_package.PackageName} could not start: {failure.Message}");
            return;
        }

        (BuiltinPreparation shipped, CachePreparation cached) = _work.Result;
        _builtin!.Adopt(shipped);
        _cache!.Adopt(cached.Files);
        IPackageLog log = AssetSystem.Log;
        if (cached.ClearedFor is not null)
        {
            log.WriteLine($"Package {_package.PackageName}: the app version changed from {cached.ClearedFor}; the cache was cleared as set up.");
        }

        if (cached.RecordsNotRewritten is not null)
        {
            log.WriteWarning($"Package {_package.PackageName}: the storage is full, so the cache records were kept as they were: {cached.RecordsNotRewritten}");
        }

        foreach (string removed in cached.Removed)
        {
            log.WriteWarning($"Package {_package.PackageName}: cached file {removed} failed its check and was removed; it will be downloaded again.");
        }

        foreach (string refused in shipped.Refused)
        {
            log.WriteWarning($"Package {_package.PackageName}: shipped file {refused} failed its check and is not used.");
        }

        log.WriteLine($"Package {_package.PackageName} initialised: {_cache.FileCount} cached files, {_builtin.FileCount} shipped files"
            + (shipped.Manifest is null ? "." : $", shipped version {shipped.Manifest.PackageVersion}."));
        _package.Adopt(_options, _builtin, _cache);
        Succeed();
    }
}
