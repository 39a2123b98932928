namespace AssetPackages;

/// <summary>
/// One asset in memory: its bytes, read once from its file on a worker however many handles ask for it, and its
/// objects, made on the main thread the first time a handle needs them. Handles hold references; only an asset
/// with none left is dropped by an unload of unused assets.
/// </summary>
internal sealed class LoadedAsset : PackageOperation
{
    private readonly AssetRegistry _registry;
    private Task<byte[]>? _read;
    private object? _object;
    private object[]? _subAssets;

    public LoadedAsset(AssetRegistry registry, ManifestAsset asset, ManifestFile file)
    {
        _registry = registry;
        Asset = asset;
        File = file;
        Key = (file.Name, asset.AssetPath);
    }

    public ManifestAsset Asset { get; }

    public ManifestFile File { get; }

    public (string FileName, string AssetPath) Key { get; }

    /// <summary>Handles holding this asset.</summary>
    public int RefCount { get; set; }

    /// <summary>The file it reads from while it is in memory.</summary>
    public LoadedFile? Source { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The asset's object, made on first use (main thread); throws when the bytes are not a valid asset.</summary>
    public object GetObject() => _object ??= AssetTypes.Create(Asset, Bytes);

    /// <summary>The asset's named parts, made on first use.</summary>
    public object[] GetSubAssets() => _subAssets ??= AssetTypes.CreateSubAssets(Asset, GetObject());

    internal override void Start()
    {
        string? path = _registry.Package.PathOf(File);
        if (path is null)
        {
            Fail($"The file '{File.Name}' that holds '{Asset.AssetPath}' is neither shipped with the app nor downloaded; run the package's downloader first.");
            return;
        }

        Source = _registry.AcquireFile(File.Name, path);
        LoadedFile source = Source;
        long offset = Asset.Offset;
        long length = Asset.Length;
        _read = AssetSystem.RunOnWorker(() => source.Read(offset, length));
    }

    internal override void Update()
    {
        if (_read is null || !_read.IsCompleted)
        {
            return;
        }

        if (_read.IsFaulted)
        {
            Exception failure = _read.Exception!.GetBaseException();
            Fail($"Reading '{Asset.AssetPath}' from '{File.Name}' failed: {failure.Message}");
            return;
        }

        Bytes = _read.Result;
        Succeed();
    }

    internal override void Abort()
    {
        base.Abort();
        ReleaseSource();
    }

    /// <summary>Lets go of the file (the asset failed or was dropped).</summary>
    public void ReleaseSource()
    {
        if (Source is not null)
        {
            AssetRegistry.ReleaseFile(Source);
            Source = null;
        }
    }
}
