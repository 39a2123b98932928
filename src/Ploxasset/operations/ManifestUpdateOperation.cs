namespace AssetPackages;

/// <summary>
/// Makes one version's manifest the package's current one: the cached copy when there is a good one, else the
/// host's "NAME_VERSION.manifest" (main host, then fallback), which is checked (layout, checksum, package and
/// version, every name safe) before it is cached and used; an answer past the package's manifest limit, or one that
/// does not begin as a manifest, is refused while it arrives. A manifest the main host sends that fails its check is
/// asked of the fallback host; a refused manifest changes nothing.
/// </summary>
public sealed class ManifestUpdateOperation : PackageOperation
{
    private readonly AssetPackage _package;
    private readonly string _version;
    private readonly int _timeoutSeconds;
    private Task<PackageManifest?>? _cachedRead;
    private HostFetch? _fetch;
    private Task<PackageManifest>? _check;
    private string _source = "cache";

    internal ManifestUpdateOperation(AssetPackage package, string version, int timeoutSeconds)
    {
        _package = package;
        _version = version;
        _timeoutSeconds = timeoutSeconds;
    }

    /// <summary>The version asked for.</summary>
    public string PackageVersion => _version;

    internal override void Start()
    {
        CacheFileSystem? cache = _package.Cache;
        if (cache is null || _package.RemoteServices is null)
        {
            Fail($"Package {_package.PackageName} is not initialised.");
            return;
        }

        string? problem = SafeName.Problem(_version, "The package version");
        if (problem is not null)
        {
            Fail($"Package {_package.PackageName}: {problem}");
            return;
        }

        if (_package.ActiveManifest?.PackageVersion == _version)
        {
            Succeed();
            return;
        }

        string path = cache.ManifestPath(_version);
        string name = _package.PackageName;
        string version = _version;
        _cachedRead = AssetSystem.RunOnWorker(() => ReadCached(path, name, version));
    }

    internal override void Update()
    {
        if (_cachedRead is not null)
        {
            if (!_cachedRead.IsCompleted)
            {
                return;
            }

            PackageManifest? cached = _cachedRead.IsFaulted ? null : _cachedRead.Result;
            _cachedRead = null;
            if (cached is not null)
            {
                Activate(cached, "cache");
                return;
            }

            _fetch = new HostFetch(_package.RemoteServices!, ManifestFormat.FileName(_package.PackageName, _version), string.Empty, _timeoutSeconds,
                _package.Options!.CacheFileSystem.MaxManifestBytes, ManifestFormat.Magic.ToArray());
            _fetch.Start();
            return;
        }

        if (_fetch is not null && _check is null)
        {
            if (!_fetch.Update())
            {
                return;
            }

            if (_fetch.Body is null)
            {
                string verdict = _fetch.EndedOnRefusal ? "is refused" : "could not be fetched";
                Fail($"Package {_package.PackageName}: the manifest of version {_version} {verdict}: {_fetch.Error}");
                return;
            }

            byte[] body = _fetch.Body;
            _source = _fetch.Url;
            string target = _package.Cache!.ManifestPath(_version);
            string name = _package.PackageName;
            string version = _version;
            _check = AssetSystem.RunOnWorker(() =>
            {
                PackageManifest manifest = ManifestFormat.Read(body, name, version);
                CacheFileSystem.AtomicWrite(target, body);
                return manifest;
            });
            return;
        }

        if (_check is null || !_check.IsCompleted)
        {
            return;
        }

        Task<PackageManifest> check = _check;
        _check = null;
        if (check.IsFaulted)
        {
            Exception failure = check.Exception!.GetBaseException();
            if (failure is InvalidDataException && _fetch is not null)
            {
                // What one host sent is not this manifest: the other host may have the real one.
                if (!_fetch.Refuse(failure.Message))
                {
                    Fail($"Package {_package.PackageName}: the manifest of version {_version} is refused: {_fetch.Error}");
                }

                return;
            }

            Fail($"Package {_package.PackageName}: the manifest of version {_version} from {_source} could not be stored: {failure.Message}");
            return;
        }

        Activate(check.Result, _source);
    }

    internal override void Abort()
    {
        _fetch?.Abort();
        base.Abort();
    }

    private void Activate(PackageManifest manifest, string from)
    {
        _package.Activate(manifest);
        AssetSystem.Log.WriteLine($"Package {_package.PackageName}: manifest {_version} in use ({manifest.Files.Count} files, {manifest.Assets.Count} assets, from {from}).");
        Succeed();
    }

    // A cached manifest that no longer reads is dropped and fetched again.
    private static PackageManifest? ReadCached(string path, string packageName, string version)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return ManifestFormat.Read(File.ReadAllBytes(path), packageName, version);
        }
        catch (InvalidDataException)
        {
            File.Delete(path);
            return null;
        }
    }
}
