using AssetPackages;
using Tolvane;

namespace GameBase;

/// <summary>
/// The facade over the two asset packages: "GamePackage" (assets, scenes, atlases, UI packages) and "RawPackage"
/// (raw files). Every asset load runs at priority 0; scene loads carry the caller's priority. Handles belong to the
/// caller, who releases them. Main thread only.
/// </summary>
public class ResManager : LSingleInstance<ResManager>
{
    private const int UnloadLoopCount = 10;

    private AssetPackage? m_package;
    private AssetPackage? m_rawFilePackage;

    /// <summary>Set once the launch brought the packages up to date; until then unused assets are not unloaded.</summary>
    public bool IsReady;

    /// <summary>The package "GamePackage", found on first use; null (and asked again next time) while it does not exist.</summary>
    public AssetPackage? DefaultPackage => Lookup(ref m_package, BaseGameConst.Package);

    /// <summary>The package "RawPackage", found on first use; null (and asked again next time) while it does not exist.</summary>
    public AssetPackage? RawFilePackage => Lookup(ref m_rawFilePackage, BaseGameConst.RawFilePackageName);

    /// <summary>Starts loading a raw file by its info.</summary>
    public TextAssetHandle LoadRawFileAsync(AssetInfo assetInfo) => TextAssetHandle.LoadRawFileAsync(assetInfo);

    /// <summary>Starts loading a raw file by location.</summary>
    public TextAssetHandle LoadRawFileAsync(string location) => TextAssetHandle.LoadRawFileAsync(location);

    /// <summary>A raw file's text: loaded, read and released; fails with the load's error text.</summary>
    public async Task<string?> GetRawFileTextAsync(string location)
    {
        TextAssetHandle handle = TextAssetHandle.LoadRawFileAsync(location);
        try
        {
            await handle.ToTarvo();
            return handle.GetRawFileText();
        }
        finally
        {
            handle.Release();
        }
    }

    /// <summary>A raw file's bytes: loaded, read and released; fails with the load's error text.</summary>
    public async Task<byte[]?> GetRawFileDataAsync(string location)
    {
        TextAssetHandle handle = TextAssetHandle.LoadRawFileAsync(location);
        try
        {
            await handle.ToTarvo();
            return handle.GetRawFileData();
        }
        finally
        {
            handle.Release();
        }
    }

    /// <summary>Starts loading a scene, with the caller's priority.</summary>
    public SceneHandle LoadSceneAsync(string location, SceneLoadMode sceneMode = SceneLoadMode.Single, ScenePhysicsMode physicsMode = ScenePhysicsMode.None, bool suspendLoad = false, uint priority = 100) =>
        RequireDefaultPackage().LoadScene(location, sceneMode, physicsMode, suspendLoad, priority);

    /// <summary>Starts loading a scene by its info, with the caller's priority.</summary>
    public SceneHandle LoadSceneAsync(AssetInfo assetInfo, SceneLoadMode sceneMode = SceneLoadMode.Single, ScenePhysicsMode physicsMode = ScenePhysicsMode.None, bool suspendLoad = false, uint priority = 100) =>
        RequireDefaultPackage().LoadScene(assetInfo, sceneMode, physicsMode, suspendLoad, priority);

    /// <summary>Starts loading an asset by its info.</summary>
    public AssetHandle LoadAssetAsync(AssetInfo assetInfo) => RequireDefaultPackage().LoadAsset(assetInfo, 0);

    /// <summary>Starts loading an asset typed as <typeparamref name="TObject"/>.</summary>
    public AssetHandle LoadAssetAsync<TObject>(string location)
        where TObject : class => RequireDefaultPackage().LoadAsset<TObject>(location, 0);

    /// <summary>An asset's object: loaded, taken, released; null when it is not a <typeparamref name="TObject"/>; fails with the load's error text.</summary>
    public async Task<TObject?> GetAssetAsync<TObject>(string location)
        where TObject : class
    {
        AssetHandle handle = LoadAssetAsync<TObject>(location);
        object? asset;
        try
        {
            await handle;
            asset = handle.AssetObject;
        }
        finally
        {
            handle.Release();
        }

        return asset as TObject;
    }

    /// <summary>Starts loading an asset with a type (null: untyped).</summary>
    public AssetHandle LoadAssetAsync(string location, Type? type) => RequireDefaultPackage().LoadAsset(location, type, 0);

    /// <summary>Starts loading an asset untyped.</summary>
    public AssetHandle LoadAssetAsync(string location) => RequireDefaultPackage().LoadAsset(location, null, 0);

    /// <summary>Starts loading an asset's parts by its info.</summary>
    public SubAssetsHandle LoadSubAssetsAsync(AssetInfo assetInfo) => RequireDefaultPackage().LoadSubAssets(assetInfo, 0);

    /// <summary>Starts loading an asset's parts of <typeparamref name="TObject"/>.</summary>
    public SubAssetsHandle LoadSubAssetsAsync<TObject>(string location)
        where TObject : class => RequireDefaultPackage().LoadSubAssets<TObject>(location, 0);

    /// <summary>Starts loading an asset's parts of a type (null: all).</summary>
    public SubAssetsHandle LoadSubAssetsAsync(string location, Type? type) => RequireDefaultPackage().LoadSubAssets(location, type, 0);

    /// <summary>Starts loading all of an asset's parts.</summary>
    public SubAssetsHandle LoadSubAssetsAsync(string location) => RequireDefaultPackage().LoadSubAssets(location, null, 0);

    /// <summary>Starts loading every asset of the file holding the asset an info describes.</summary>
    public AllAssetsHandle LoadAllAssetsAsync(AssetInfo assetInfo) => RequireDefaultPackage().LoadAllAssets(assetInfo, 0);

    /// <summary>Starts loading the assets of <typeparamref name="TObject"/> of the file holding a location.</summary>
    public AllAssetsHandle LoadAllAssetsAsync<TObject>(string location)
        where TObject : class => RequireDefaultPackage().LoadAllAssets<TObject>(location, 0);

    /// <summary>Starts loading the assets of a type (null: all) of the file holding a location.</summary>
    public AllAssetsHandle LoadAllAssetsAsync(string location, Type? type) => RequireDefaultPackage().LoadAllAssets(location, type, 0);

    /// <summary>Starts loading every asset of the file holding a location.</summary>
    public AllAssetsHandle LoadAllAssetsAsync(string location) => RequireDefaultPackage().LoadAllAssets(location, null, 0);

    /// <summary>The default package's assets that carry the tag.</summary>
    public AssetInfo[] GetAssetInfos(string tag) => RequireDefaultPackage().AssetInfosWithTag(tag);

    /// <summary>The default package's assets that carry any of the tags.</summary>
    public AssetInfo[] GetAssetInfos(string[] tags) => RequireDefaultPackage().AssetInfosWithAnyTag(tags);

    /// <summary>Whether the default package knows the location.</summary>
    public bool HasAsset(string location) => RequireDefaultPackage().HasLocation(location);

    /// <summary>Once ready: starts dropping unused assets, raw package first, 10 passes each; not awaited.</summary>
    public void UnloadUnusedAssets()
    {
        if (!IsReady)
        {
            return;
        }

        RequireRawFilePackage().UnloadUnusedAssets(UnloadLoopCount);
        RequireDefaultPackage().UnloadUnusedAssets(UnloadLoopCount);
    }

    /// <summary>The raw package, or an error saying it does not exist yet.</summary>
    internal AssetPackage RequireRawFilePackage() => RawFilePackage ?? throw NoPackage(BaseGameConst.RawFilePackageName);

    private AssetPackage RequireDefaultPackage() => DefaultPackage ?? throw NoPackage(BaseGameConst.Package);

    // A found package is kept; only one whose asset system was shut down (a test's previous run) is asked for again.
    private static AssetPackage? Lookup(ref AssetPackage? stored, string name)
    {
        if (stored is { IsClosed: false })
        {
            return stored;
        }

        stored = AssetSystem.FindPackage(name);
        return stored;
    }

    private static InvalidOperationException NoPackage(string name) =>
        new($"The asset package '{name}' does not exist yet; the launch creates it before anything loads from it.");
}
