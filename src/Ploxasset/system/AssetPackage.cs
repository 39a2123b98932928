namespace AssetPackages;

/// <summary>
/// A named package: set up once in host mode (<see cref="Initialize"/>), brought to a version
/// (<see cref="RequestPackageVersion"/>, <see cref="UpdatePackageManifest"/>, <see cref="CreateDownloader"/>), then
/// loaded from. Every load resolves through the current manifest; a location is an asset's address or its asset
/// path. Main thread only.
/// </summary>
public sealed class AssetPackage
{
    private InitializeOperation? _initialization;
    private int _liveHandles;

    internal AssetPackage(string packageName)
    {
        PackageName = packageName;
        Registry = new AssetRegistry(this);
    }

    /// <summary>The package's name.</summary>
    public string PackageName { get; }

    /// <summary>Where its initialisation stands (<see cref="LoadStatus.None"/> before one was started).</summary>
    public LoadStatus InitializeStatus => _initialization?.Status ?? LoadStatus.None;

    /// <summary>Whether its initialisation succeeded.</summary>
    public bool IsInitialized => Options is not null;

    /// <summary>The manifest loads resolve through; null until a manifest update succeeded.</summary>
    public PackageManifest? ActiveManifest { get; private set; }

    /// <summary>The version of the current manifest; null before the first update.</summary>
    public string? ActiveVersion => ActiveManifest?.PackageVersion;

    /// <summary>True once the asset system that made it was shut down; nothing loads from it any more.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Load handles made and not yet released.</summary>
    public int LiveHandleCount => _liveHandles;

    /// <summary>Assets in memory or being read.</summary>
    public int LoadedAssetCount => Registry.AssetCount;

    /// <summary>Package files open for reading.</summary>
    public int OpenFileCount => Registry.OpenFileCount;

    internal HostModeOptions? Options { get; private set; }

    internal IRemoteServices? RemoteServices => Options?.CacheFileSystem.RemoteServices;

    internal CacheFileSystem? Cache { get; private set; }

    internal BuiltinFileSystem? Builtin { get; private set; }

    internal AssetRegistry Registry { get; }

    /// <summary>
    /// Sets the package up in host mode: shipped files, cache, hosts. Once it succeeded, a later call fails; while one
    /// runs, the same operation is returned; after a failure it may be tried again.
    /// </summary>
    public InitializeOperation Initialize(HostModeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        AssetSystem.CheckInitialized();
        if (_initialization is { IsDone: false })
        {
            return _initialization;
        }

        if (IsInitialized)
        {
            // The first initialisation's result stays; this one only says why it did nothing.
            var refused = new InitializeOperation(this, options, $"Package {PackageName} is initialised already.");
            AssetSystem.Run(refused);
            return refused;
        }

        var operation = new InitializeOperation(this, options, null);
        _initialization = operation;
        AssetSystem.Run(operation);
        return operation;
    }

    /// <summary>Asks the hosts for the package's current version (with a time stamp in the query when asked), within the time-out per host.</summary>
    public PackageVersionRequest RequestPackageVersion(bool appendTimeStamp = true, int timeoutSeconds = 60)
    {
        var operation = new PackageVersionRequest(this, appendTimeStamp, timeoutSeconds);
        AssetSystem.Run(operation);
        return operation;
    }

    /// <summary>Makes the manifest of <paramref name="packageVersion"/> the current one (cached copy or the hosts', within the time-out per host).</summary>
    public ManifestUpdateOperation UpdatePackageManifest(string packageVersion, int timeoutSeconds = 60)
    {
        var operation = new ManifestUpdateOperation(this, packageVersion, timeoutSeconds);
        AssetSystem.Run(operation);
        return operation;
    }

    /// <summary>
    /// A downloader, not yet begun, for every file of the current manifest that is neither shipped nor cached; at
    /// most <paramref name="filesAtOnce"/> at once, <paramref name="retryCount"/> further attempts per failed file.
    /// </summary>
    public PackageDownloader CreateDownloader(int filesAtOnce, int retryCount)
    {
        PackageManifest manifest = ActiveManifest
            ?? throw new InvalidOperationException($"Package {PackageName} has no current manifest: update it to a version first.");
        var needed = new List<ManifestFile>();
        foreach (ManifestFile file in manifest.Files)
        {
            if (!Cache!.Has(file) && !Builtin!.Has(file))
            {
                needed.Add(file);
            }
        }

        return new PackageDownloader(this, needed, filesAtOnce, retryCount);
    }

    /// <summary>
    /// Removes the cached file that holds the asset an info describes, with its record, and the cached copy of the
    /// manifest that lists it, so that the next start asks the hosts for that manifest again and downloads the file
    /// again (a bundle goes with every asset in it); a shipped copy stays, and so does the current manifest in
    /// memory. True when a cached file was there. For a file that passed its size and hash check but was refused by
    /// its user (a bad signature): a host that mends it publishes a new manifest under the same version.
    /// </summary>
    public bool RemoveCachedFile(AssetInfo assetInfo)
    {
        ArgumentNullException.ThrowIfNull(assetInfo);
        if (!assetInfo.IsValid || assetInfo.PackageName != PackageName || Cache is null)
        {
            return false;
        }

        string name = assetInfo.File!.Name;
        bool cached = Cache.Has(assetInfo.File);
        Cache.Forget(name);
        Cache.Remove(name);
        CacheFileSystem.DeleteIfThere(Cache.ManifestPath(assetInfo.Manifest!.PackageVersion));
        if (cached)
        {
            AssetSystem.Log.WriteLine($"Package {PackageName}: {name} ({assetInfo.AssetPath}) removed from the cache.");
        }

        return cached;
    }

    /// <summary>
    /// Removes the cached copy of the current manifest, so that the next start asks the hosts for that version's
    /// manifest again instead of reading it from the cache; the manifest in memory and the cached files stay. True
    /// when a copy was there. For a manifest that passed its checks but lacks what its user needs (a host that mends
    /// it publishes the whole manifest again under the same version).
    /// </summary>
    public bool RemoveCachedManifest()
    {
        string? version = ActiveVersion;
        if (version is null || Cache is null)
        {
            return false;
        }

        string path = Cache.ManifestPath(version);
        if (!File.Exists(path))
        {
            return false;
        }

        File.Delete(path);
        AssetSystem.Log.WriteLine($"Package {PackageName}: the cached manifest {version} was removed; the next start asks the hosts for it.");
        return true;
    }

    /// <summary>Starts removing cached files as <paramref name="mode"/> says.</summary>
    public CacheClearOperation ClearCache(CacheClearMode mode)
    {
        var operation = new CacheClearOperation(this, mode);
        AssetSystem.Run(operation);
        return operation;
    }

    /// <summary>Starts dropping the assets no handle holds, in at most <paramref name="loopCount"/> passes.</summary>
    public UnloadUnusedOperation UnloadUnusedAssets(int loopCount)
    {
        AssetSystem.Log.WriteLine($"Package {PackageName}: unloading unused assets (loop count {loopCount}).");
        var operation = new UnloadUnusedOperation(this, loopCount);
        AssetSystem.Run(operation);
        return operation;
    }

    /// <summary>The description of the asset at <paramref name="location"/>, loaded as <paramref name="type"/> (null: its own type); not valid when unknown.</summary>
    public AssetInfo GetAssetInfo(string location, Type? type = null)
    {
        PackageManifest? manifest = ActiveManifest;
        if (manifest is null)
        {
            return new AssetInfo(PackageName, location, type, $"Package {PackageName} has no current manifest: update it to a version first.");
        }

        int index = manifest.FindAsset(location);
        return index < 0
            ? new AssetInfo(PackageName, location, type, $"'{location}' is neither an address nor an asset path of package {PackageName} (version {manifest.PackageVersion}).")
            : new AssetInfo(manifest, manifest.Assets[index], type);
    }

    /// <summary>Whether the current manifest knows <paramref name="location"/>.</summary>
    public bool HasLocation(string location) => ActiveManifest?.FindAsset(location) >= 0;

    /// <summary>The assets that carry <paramref name="tag"/>, in manifest order (none before a manifest).</summary>
    public AssetInfo[] AssetInfosWithTag(string tag) => AssetInfosWithAnyTag([tag]);

    /// <summary>The assets that carry any of <paramref name="tags"/>, in manifest order.</summary>
    public AssetInfo[] AssetInfosWithAnyTag(string[] tags)
    {
        ArgumentNullException.ThrowIfNull(tags);
        PackageManifest? manifest = ActiveManifest;
        if (manifest is null)
        {
            return [];
        }

        var found = new List<AssetInfo>();
        foreach (ManifestAsset asset in manifest.Assets)
        {
            if (asset.Tags.Any(tags.Contains))
            {
                found.Add(new AssetInfo(manifest, asset, null));
            }
        }

        return found.ToArray();
    }

    /// <summary>Loads the asset at <paramref name="location"/> as <paramref name="type"/> (null: its own type).</summary>
    public AssetHandle LoadAsset(string location, Type? type = null, uint priority = 0) => LoadAsset(GetAssetInfo(location, type), priority);

    /// <summary>Loads the asset at <paramref name="location"/> as <typeparamref name="T"/>.</summary>
    public AssetHandle LoadAsset<T>(string location, uint priority = 0)
        where T : class => LoadAsset(location, typeof(T), priority);

    /// <summary>Loads the asset an info describes.</summary>
    public AssetHandle LoadAsset(AssetInfo assetInfo, uint priority = 0) => new(this, Checked(assetInfo), Acquire(assetInfo, priority));

    /// <summary>Loads the named parts (sprites) of the asset at <paramref name="location"/>, those of <paramref name="type"/> (null: all).</summary>
    public SubAssetsHandle LoadSubAssets(string location, Type? type = null, uint priority = 0) => LoadSubAssets(GetAssetInfo(location, type), priority);

    /// <summary>Loads the parts of <typeparamref name="T"/> of the asset at <paramref name="location"/>.</summary>
    public SubAssetsHandle LoadSubAssets<T>(string location, uint priority = 0)
        where T : class => LoadSubAssets(location, typeof(T), priority);

    /// <summary>Loads the named parts of the asset an info describes; the info's type (when asked for) picks the parts.</summary>
    public SubAssetsHandle LoadSubAssets(AssetInfo assetInfo, uint priority = 0) =>
        new(this, Checked(assetInfo), Acquire(assetInfo, priority), assetInfo.RequestedType);

    /// <summary>Loads every asset of the file holding the asset at <paramref name="location"/>, those of <paramref name="type"/> (null: all).</summary>
    public AllAssetsHandle LoadAllAssets(string location, Type? type = null, uint priority = 0) => LoadAllAssets(GetAssetInfo(location, type), priority);

    /// <summary>Loads the assets of <typeparamref name="T"/> of the file holding the asset at <paramref name="location"/>.</summary>
    public AllAssetsHandle LoadAllAssets<T>(string location, uint priority = 0)
        where T : class => LoadAllAssets(location, typeof(T), priority);

    /// <summary>Loads every asset of the file holding the asset an info describes.</summary>
    public AllAssetsHandle LoadAllAssets(AssetInfo assetInfo, uint priority = 0)
    {
        LoadedAsset[] entries = [];
        if (assetInfo.IsValid && assetInfo.PackageName == PackageName)
        {
            PackageManifest manifest = assetInfo.Manifest!;
            entries = manifest.AssetsOfFile(assetInfo.Entry!.FileIndex)
                .Select(i => Registry.Acquire(manifest.Assets[i], assetInfo.File!, priority))
                .ToArray();
        }

        return new AllAssetsHandle(this, Checked(assetInfo), entries, assetInfo.RequestedType);
    }

    /// <summary>Loads the scene (a UI template) at <paramref name="location"/>.</summary>
    public SceneHandle LoadScene(string location, SceneLoadMode sceneMode = SceneLoadMode.Single, ScenePhysicsMode physicsMode = ScenePhysicsMode.None, bool suspendLoad = false, uint priority = 100) =>
        LoadScene(GetAssetInfo(location), sceneMode, physicsMode, suspendLoad, priority);

    /// <summary>Loads the scene an info describes.</summary>
    public SceneHandle LoadScene(AssetInfo assetInfo, SceneLoadMode sceneMode = SceneLoadMode.Single, ScenePhysicsMode physicsMode = ScenePhysicsMode.None, bool suspendLoad = false, uint priority = 100) =>
        new(this, Checked(assetInfo), Acquire(assetInfo, priority), sceneMode, physicsMode, suspendLoad, priority);

    /// <summary>Loads the bytes of the file at <paramref name="location"/>.</summary>
    public RawFileHandle LoadRawFile(string location, uint priority = 0) => LoadRawFile(GetAssetInfo(location), priority);

    /// <summary>Loads the bytes of the file an info describes.</summary>
    public RawFileHandle LoadRawFile(AssetInfo assetInfo, uint priority = 0) => new(this, Checked(assetInfo), Acquire(assetInfo, priority));

    internal string? PathOf(ManifestFile file) => Cache?.PathOf(file) ?? Builtin?.PathOf(file);

    internal void Adopt(HostModeOptions options, BuiltinFileSystem builtin, CacheFileSystem cache)
    {
        Options = options;
        Builtin = builtin;
        Cache = cache;
    }

    internal void Activate(PackageManifest manifest) => ActiveManifest = manifest;

    internal void HandleOpened() => _liveHandles++;

    internal void HandleClosed() => _liveHandles--;

    internal void Close()
    {
        IsClosed = true;
        Registry.CloseAll();
    }

    private AssetInfo Checked(AssetInfo info) =>
        (info ?? throw new ArgumentNullException(nameof(info))).IsValid && info.PackageName != PackageName
            ? new AssetInfo(PackageName, info.AssetPath, info.AssetType, $"'{info.AssetPath}' belongs to package {info.PackageName}, not {PackageName}.")
            : info;

    private LoadedAsset[] Acquire(AssetInfo info, uint priority) =>
        info.IsValid && info.PackageName == PackageName ? [Registry.Acquire(info.Entry!, info.File!, priority)] : [];
}
