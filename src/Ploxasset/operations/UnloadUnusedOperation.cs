namespace AssetPackages;

/// <summary>
/// Drops from memory the assets of a package that no handle holds, then closes the files no asset in memory reads
/// from, one pass per frame, until a pass finds nothing or the loop count is used up. Nothing a handle holds is
/// ever dropped, and an object a caller kept after releasing its handle stays valid (only the package forgets it).
/// </summary>
public sealed class UnloadUnusedOperation : PackageOperation
{
    private readonly AssetPackage _package;
    private int _passes;

    internal UnloadUnusedOperation(AssetPackage package, int loopCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(loopCount);
        _package = package;
        LoopCount = loopCount;
    }

    /// <summary>The most passes it makes.</summary>
    public int LoopCount { get; }

    /// <summary>Assets dropped so far.</summary>
    public int DroppedAssets { get; private set; }

    /// <summary>Files closed so far.</summary>
    public int ClosedFiles { get; private set; }

    internal override void Start() => Update();

    internal override void Update()
    {
        int assets = _package.Registry.DropUnusedAssets();
        int files = _package.Registry.CloseUnusedFiles();
        DroppedAssets += assets;
        ClosedFiles += files;
        _passes++;
        Progress = (float)_passes / LoopCount;
        if (assets + files == 0 || _passes >= LoopCount)
        {
            AssetSystem.Log.WriteLine($"Package {_package.PackageName}: unloaded {DroppedAssets} unused assets, closed {ClosedFiles} files in {_passes} passes.");
            Succeed();
        }
    }
}
