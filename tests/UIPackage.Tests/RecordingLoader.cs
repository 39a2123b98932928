using Engine;
using Tolvane.UIPackageCompiler;

namespace UIPackage.Tests;

/// <summary>
/// An item loader that records every request and answers none by itself, as a loader that is still fetching: a test
/// completes a request when it wants the asset to arrive, and the asset is set on the main thread in the next frame.
/// </summary>
public sealed class RecordingLoader
{
    public List<LoadRequest> Requests { get; } = new();

    public void Load(string assetName, string extension, Type assetType, PackageItem item)
    {
        var request = new LoadRequest(assetName, extension, assetType, item);
        Requests.Add(request);
        request.Start();
    }

    public LoadRequest Request(string assetName) => Requests.Single(r => r.AssetName == assetName);
}

/// <summary>One call of the loader, waiting until the test supplies the asset.</summary>
public sealed class LoadRequest(string assetName, string extension, Type assetType, PackageItem item)
{
    private readonly TaskCompletionSource<object> _arrival = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string AssetName { get; } = assetName;

    public string Extension { get; } = extension;

    public Type AssetType { get; } = assetType;

    public PackageItem Item { get; } = item;

    public AssetOwner Owner { get; set; } = AssetOwner.Caller;

    public bool IsPending => !_arrival.Task.IsCompleted;

    /// <summary>Lets the asset arrive: the file of the compiled package at the item's path, as a texture.</summary>
    public TextureResource Supply(CompiledPackage package)
    {
        string path = PackagePaths.Item(Item.Owner.Name, AssetName, Extension);
        var texture = new TextureResource(path, package.Items.Single(f => f.AssetPath == path).Bytes);
        _arrival.SetResult(texture);
        return texture;
    }

    internal void Start() => Arrive().FireAndForget();

    private async Task Arrive()
    {
        object asset = await _arrival.Task;
        Item.SetAsset(asset, Owner);
    }
}
