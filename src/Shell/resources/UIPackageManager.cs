using System.Globalization;
using System.Reflection;
using AssetPackages;
using Engine;
using HotUpdate;
using Tolvane;
using UIPackage;

namespace GameBase;

/// <summary>
/// Feeds the UI package runtime from "GamePackage": a package's description is read once and kept, the package is
/// added with an item loader that fetches each item file when the runtime first needs it, its dependencies are
/// loaded after it, one after another, and every package counts its uses. A package whose count falls back to zero
/// is removed and its item files released; resident packages stay for good. Main thread only.
/// </summary>
public class UIPackageManager : LSingleInstance<UIPackageManager>
{
    private const string RKUIPATH = "Assets/Res/RKUI/";

    // How often a failed item file is asked for, 100 ms apart, before the item keeps its placeholder.
    private const int ItemLoadAttempts = 5;
    private const float ItemRetrySeconds = 0.1f;

    private readonly Dictionary<string, byte[]> uiTextData = new(StringComparer.Ordinal);
    private readonly List<string> ResidentPackage = new();
    private readonly Dictionary<string, PackageUseData> packageUseDatas = new(StringComparer.Ordinal);
    private readonly PackageRuntime _runtime;

    /// <summary>The manager of the app's UI package runtime.</summary>
    public UIPackageManager()
        : this(PackageRuntime.Shared)
    {
    }

    /// <summary>A manager over another runtime (tests make their own).</summary>
    internal UIPackageManager(PackageRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    /// <summary>Marks a package as resident: removals never count it down or remove it.</summary>
    public void AddResidentName(string packageName)
    {
        if (!ResidentPackage.Contains(packageName))
        {
            ResidentPackage.Add(packageName);
        }
    }

    /// <summary>
    /// Loads the package and its dependency closure, counting one use of each; true when all of them are added. A use
    /// counted by a failed load stays counted until the caller removes the package.
    /// </summary>
    public Task<bool> LoadPackage(string packageName) => LoadPackage(packageName, new List<string>());

    /// <summary>Gives up one use of the package and of what its loads counted; removes what falls to zero.</summary>
    public void RemovePackage(string packageName) => RemovePackage(packageName, new List<string>());

    /// <summary>Writes one debug entry with a line per package ever loaded: its name, count and item handles.</summary>
    public void LogInfo()
    {
        var text = new System.Text.StringBuilder();
        foreach ((string name, PackageUseData data) in packageUseDatas)
        {
            text.AppendFormat(CultureInfo.InvariantCulture, "packageName:{0},refCnt:{1},handles:{2}", name, data.refCnt, data.handles.Count).Append('\n');
        }

        Log.Debug(text.ToString());
    }

    /// <summary>The use count of a package (0 for one never loaded).</summary>
    internal int UseCount(string packageName) => packageUseDatas.TryGetValue(packageName, out PackageUseData? data) ? data.refCnt : 0;

    /// <summary>The item handles a package holds.</summary>
    internal int HandleCount(string packageName) => packageUseDatas.TryGetValue(packageName, out PackageUseData? data) ? data.handles.Count : 0;

    /// <summary>Forgets everything, as in a new process: its packages leave the runtime and their item files are released.</summary>
    internal void ForgetAll()
    {
        foreach ((string name, PackageUseData data) in packageUseDatas)
        {
            foreach (AssetHandle handle in data.handles)
            {
                handle.Release();
            }

            if (data.isLoadOver)
            {
                _runtime.RemovePackage(name);
            }
        }

        packageUseDatas.Clear();
        uiTextData.Clear();
        ResidentPackage.Clear();
    }

    private static string GetRKUIDataPath(string packageName) => RKUIPATH + packageName + "/" + packageName + "_zeph.bytes";

    private static string GetRKUIAssetPath(string packageName, string assetName, string extension) =>
        RKUIPATH + packageName + "/" + packageName + "_" + assetName + extension;

    // Runs the package's binder in the hot-update module once, on the first load of its name.
    private static void BinderUI(string packageName)
    {
        Assembly? module = AssemblyManager.Instance.OrvelGame;
        MethodInfo? bindAll = module is null ? null : StaticCall.FindType(module, packageName + "." + packageName + "Binder")
            ?.GetMethod("BindAll", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (bindAll is null)
        {
            Log.Warning("BinderUI Error!" + packageName);
            return;
        }

        bindAll.Invoke(null, null);
    }

    private async Task<bool> LoadPackage(string packageName, List<string> process)
    {
        if (!packageUseDatas.TryGetValue(packageName, out PackageUseData? data))
        {
            data = new PackageUseData();
            packageUseDatas.Add(packageName, data);
            BinderUI(packageName);
        }

        if (process.Contains(packageName))
        {
            return true;
        }

        process.Add(packageName);
        data.refCnt++;

        // Added, or being added by another call: wait for that call. A first load that fails ends the wait too, so
        // nobody waits for a package that will not come; one that failed earlier and is no longer loading is tried again.
        if (data.isLoadOver || data.isLoading)
        {
            await FrameTask.Until(() => !data.isLoading);
            return data.isLoadOver && await LoadPackageSuccess(packageName, data, process);
        }

        string path = GetRKUIDataPath(packageName);
        if (!uiTextData.ContainsKey(path))
        {
            data.isLoading = true;
            try
            {
                AssetHandle handle = ResManager.Instance.LoadAssetAsync<TextResource>(path);
                await Settle(handle);
                if (handle.Status == LoadStatus.Succeeded && handle.AssetObject is TextResource text)
                {
                    uiTextData[path] = text.Bytes;
                }
                else
                {
                    Log.Error("Load Fail:" + handle.Status + "," + handle.GetAssetInfo().Address);
                }

                handle.Release();
            }
            finally
            {
                data.isLoading = false;
            }
        }

        // Not added (no description, or every use was given up while it was read, so it would have no user): the
        // removals that came during the read are settled here, or a later load that succeeds would take them as its own.
        // A count at or below zero with no such removal comes from removals beyond the loads, which the count keeps;
        // the package is still added for this load.
        if (!uiTextData.TryGetValue(path, out byte[]? bytes) || (data.givenUpUses > 0 && data.refCnt <= 0))
        {
            data.givenUpUses = 0;
            return false;
        }

        try
        {
            _runtime.AddPackage(bytes, string.Empty, LoadResourceAsync);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            // Bytes the runtime refuses are not kept, so a corrected file is read on the next load.
            uiTextData.Remove(path);
            data.givenUpUses = 0;
            Log.Error("Load Fail:" + packageName + "," + e.Message);
            return false;
        }

        data.isLoadOver = true;
        return await LoadPackageSuccess(packageName, data, process);
    }

    private async Task<bool> LoadPackageSuccess(string packageName, PackageUseData data, List<string> process)
    {
        Package? package = _runtime.FindPackage(packageName);
        if (package is null)
        {
            Log.Error("not find package:" + packageName);
            return false;
        }

        // A use given up while the package was being added (a removal during its load) counts no dependency.
        if (data.givenUpUses > 0)
        {
            data.givenUpUses--;
            return false;
        }

        foreach (IReadOnlyDictionary<string, string> dependency in package.Dependencies)
        {
            string name = dependency["name"];

            // Only what this call counts is remembered, so that a removal gives back exactly that and no more.
            if (!process.Contains(name))
            {
                data.dependencyUses[name] = data.dependencyUses.GetValueOrDefault(name) + 1;
            }

            if (!await LoadPackage(name, process))
            {
                return false;
            }

            // Removed while this dependency loaded: the rest is no longer anybody's.
            if (package.IsRemoved)
            {
                return false;
            }
        }

        return true;
    }

    // Answers whether this call counted the package down.
    private bool RemovePackage(string packageName, List<string> process)
    {
        if (ResidentPackage.Contains(packageName))
        {
            return false;
        }

        if (!packageUseDatas.TryGetValue(packageName, out PackageUseData? data))
        {
            Log.Error("not exists package:" + packageName);
            return false;
        }

        if (process.Contains(packageName))
        {
            return false;
        }

        process.Add(packageName);
        data.refCnt--;
        Package? package = _runtime.FindPackage(packageName);
        if (package is null)
        {
            if (data.isLoading)
            {
                data.givenUpUses++;
            }

            Log.Warning("未找到相应的包!!!" + packageName);
            return true;
        }

        foreach (IReadOnlyDictionary<string, string> dependency in package.Dependencies)
        {
            string name = dependency["name"];
            if (data.dependencyUses.GetValueOrDefault(name) > 0 && RemovePackage(name, process))
            {
                data.dependencyUses[name]--;
            }
        }

        if (data.refCnt != 0)
        {
            return true;
        }

        foreach (AssetHandle handle in data.handles)
        {
            handle.Release();
        }

        data.handles.Clear();
        data.isLoadOver = false;
        data.givenUpUses = 0;
        _runtime.RemovePackage(packageName);
        return true;
    }

    // The item loader: runs on its own; the runtime does not wait for it.
    private void LoadResourceAsync(string name, string extension, Type type, PackageItem item) =>
        LoadItem(name, extension, item).FireAndForget();

    private async Task LoadItem(string name, string extension, PackageItem item)
    {
        string packageName = item.Owner.Name;
        string location = GetRKUIAssetPath(packageName, name, extension);
        for (int attempt = 1; ; attempt++)
        {
            AssetHandle handle = ResManager.Instance.LoadAssetAsync(location);
            await Settle(handle);
            // Arrived after its package was removed: nobody would release it, so it is given back at once. A package
            // added again after more removals than loads sits at zero and still shows its items.
            if (!packageUseDatas.TryGetValue(packageName, out PackageUseData? data) || data.refCnt < 0 || item.Owner.IsRemoved)
            {
                handle.Release();
                return;
            }

            if (handle.Status == LoadStatus.Succeeded)
            {
                item.SetAsset(handle.AssetObject, AssetOwner.Caller);
                data.handles.Add(handle);
                return;
            }

            Log.Debug("Package 加载失败!");
            handle.Release();
            if (attempt == ItemLoadAttempts)
            {
                return;
            }

            await FrameTask.RealSeconds(ItemRetrySeconds);
        }
    }

    // Waits for a load to end, whatever its outcome; the caller reads the status.
    private static async Task Settle(LoadHandle handle)
    {
        try
        {
            await handle;
        }
        catch (PackageOperationException)
        {
        }
    }

    private sealed class PackageUseData
    {
        public int refCnt { get; set; }

        public readonly List<AssetHandle> handles = new();

        public bool isLoadOver;

        // The first load is reading the description; later loads wait for it.
        public bool isLoading;

        // Removals that came while the description was read, each taking back one use before it counts dependencies.
        public int givenUpUses;

        // How many of this package's uses counted each dependency.
        public readonly Dictionary<string, int> dependencyUses = new(StringComparer.Ordinal);
    }
}
