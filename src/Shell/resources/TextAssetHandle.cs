using AssetPackages;

namespace GameBase;

/// <summary>One raw-file load of the raw package; it owns the load until <see cref="Release"/>.</summary>
public class TextAssetHandle
{
    private readonly RawFileHandle _rawFileHandle;

    /// <summary>Wraps a raw-file load.</summary>
    public TextAssetHandle(RawFileHandle rawFileHandle)
    {
        _rawFileHandle = rawFileHandle ?? throw new ArgumentNullException(nameof(rawFileHandle));
    }

    /// <summary>Whether the load is done (succeeded or failed).</summary>
    public bool IsDone => _rawFileHandle.IsDone;

    /// <summary>Where the load stands.</summary>
    public LoadStatus Status => _rawFileHandle.Status;

    /// <summary>Why the load failed; empty when it did not.</summary>
    public string LastError => _rawFileHandle.LastError;

    /// <summary>Starts loading the raw file an info describes, priority 0.</summary>
    public static TextAssetHandle LoadRawFileAsync(AssetInfo assetInfo) =>
        new(ResManager.Instance.RequireRawFilePackage().LoadRawFile(assetInfo, 0));

    /// <summary>Starts loading the raw file at a location, priority 0.</summary>
    public static TextAssetHandle LoadRawFileAsync(string location) =>
        new(ResManager.Instance.RequireRawFilePackage().LoadRawFile(location, 0));

    /// <summary>The description of the file loaded.</summary>
    public AssetInfo GetAssetInfo() => _rawFileHandle.GetAssetInfo();

    /// <summary>The file's bytes (null before the load succeeded).</summary>
    public byte[]? GetRawFileData() => _rawFileHandle.GetBytes();

    /// <summary>The file's content as UTF-8 text (null before the load succeeded).</summary>
    public string? GetRawFileText() => _rawFileHandle.GetText();

    /// <summary>Gives the load up; none of the reads may be used after.</summary>
    public void Release() => _rawFileHandle.Release();

    /// <summary>Completes when the load is done, in the frame's update phase; fails with the load's error text when it failed.</summary>
    public Task ToTarvo() => _rawFileHandle.Task;
}
