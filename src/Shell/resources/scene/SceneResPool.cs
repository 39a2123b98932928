using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using AssetPackages;
using Engine;
using GameBase;
using Tolvane;

namespace OrvelGame;

/// <summary>
/// The assets a scene needs, declared on the members of a derived pool with asset attributes: <see cref="BeginLoader"/>
/// starts every load, <see cref="WaiteOver"/> fills the members as the loads finish, and the handles stay held until
/// <see cref="Clear"/>, which makes the pool ready for its next cycle. Main thread only.
/// </summary>
public abstract class SceneResPool : IReference
{
    private const BindingFlags AllMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private const int FramesBetweenScans = 3;

    private readonly List<LoadHandle> compleTasks = new();
    private readonly List<LoadHandle> loadTasks = new();
    private readonly Dictionary<LoadHandle, CompleteArgs> CompleteHandleArgs = new(ReferenceEqualityComparer.Instance);

    // Counts the clears, so a scan can tell whether a callback cleared the pool under it.
    private int m_clears;

    /// <summary>Makes the empty task lists.</summary>
    protected SceneResPool()
    {
    }

    /// <summary>Loads added since the pool was made or last cleared.</summary>
    public int totalTaskCnt { get; private set; }

    /// <summary>Loads still being waited for.</summary>
    public int remainingTaskCnt => loadTasks.Count;

    /// <summary>The share of this cycle's loads that are finished: 1 with none.</summary>
    public float schedule => totalTaskCnt == 0 ? 1f : (float)(totalTaskCnt - remainingTaskCnt) / totalTaskCnt;

    /// <summary>Releases every handle, finished or not, and empties the task lists; the progress starts again from zero.</summary>
    public virtual void Clear()
    {
        Log.Debug("清除老的资源！");
        m_clears++;
        OnClear();
        foreach (LoadHandle handle in loadTasks)
        {
            handle.Release();
        }

        foreach (LoadHandle handle in compleTasks)
        {
            handle.Release();
        }

        // The records of loads still under way go back to their pools with them.
        foreach (CompleteArgs args in CompleteHandleArgs.Values)
        {
            ReleaseInfo(args);
            ReferencePool.Release(args);
        }

        CompleteHandleArgs.Clear();
        loadTasks.Clear();
        totalTaskCnt = 0;
        if (BaseGameConst.isTest)
        {
            Log.Debug("SceneResPool Clear " + GetType().FullName);
        }

        compleTasks.Clear();
    }

    /// <summary>Starts the loads of every marked member of this build's devices, then the pool's own.</summary>
    public void BeginLoader()
    {
        Log.Debug("SceneResPool BeginLoad " + GetType().FullName);
        if (compleTasks.Count > 0)
        {
            Log.Error("未执行清理方法:" + GetType().Name);
        }

        foreach (MemberInfo member in MarkedMembers(GetType()))
        {
            foreach (AssetAttribute attribute in Attribute.GetCustomAttributes(member, typeof(AssetAttribute), inherit: true).Cast<AssetAttribute>())
            {
                if ((BaseGameConst.ResTag & attribute.resMode) == 0)
                {
                    continue;
                }

                AddBuiltinLoads(member, attribute);
            }
        }

        AddCustomLoadTask();
    }

    /// <summary>
    /// Completes when every load is finished and its member filled; looks at the loads every 3 frames. A fill that
    /// throws ends the wait with its error, and its load, like those not yet looked at, is still waited for.
    /// </summary>
    public async Task WaiteOver()
    {
        while (loadTasks.Count > 0)
        {
            await FrameTask.Frames(FramesBetweenScans);
            for (int i = loadTasks.Count - 1; i >= 0 && i < loadTasks.Count; i--)
            {
                LoadHandle handle = loadTasks[i];
                if (!handle.IsDone)
                {
                    continue;
                }

                // The load is booked as finished before its callback runs: a callback that clears the pool (or
                // releases it) then releases the handle with the finished ones and leaves this record alone, which
                // is given back here exactly once.
                CompleteHandleArgs.Remove(handle, out CompleteArgs? args);
                loadTasks.RemoveAt(i);
                compleTasks.Add(handle);
                int cycle = m_clears;
                bool stillPending = false;
                try
                {
                    if (handle.Status == LoadStatus.Succeeded)
                    {
                        args!.CompleteCallBack!(args);
                    }
                    else
                    {
                        Log.Error("load res fail! assetPath:" + handle.GetAssetInfo().Address + " error:" + handle.LastError);
                        ReleaseInfo(args!);
                    }
                }
                catch
                {
                    // A member that could not be filled is not finished: the load stays where it was, with its
                    // record, so progress does not count it and a later wait fills it again (or Clear gives it back).
                    // Only when the callback left the pool as it was: after a clear there is nothing to wait for.
                    if (cycle == m_clears)
                    {
                        compleTasks.RemoveAt(compleTasks.Count - 1);
                        loadTasks.Insert(i, handle);
                        CompleteHandleArgs.Add(handle, args!);
                        stillPending = true;
                    }

                    throw;
                }
                finally
                {
                    if (!stillPending)
                    {
                        ReferencePool.Release(args!);
                    }
                }
            }
        }
    }

    /// <summary>Registers one load: its handle, a value handed back at completion and what to run once it succeeded.</summary>
    protected void AddLoadTask(LoadHandle operationHandleBase, object? userdata, Action<CompleteArgs> CompleteCallBack)
    {
        CompleteHandleArgs.Add(operationHandleBase, CompleteArgs.Create(operationHandleBase, userdata, CompleteCallBack));
        loadTasks.Add(operationHandleBase);
        totalTaskCnt++;
    }

    /// <summary>Where a derived pool adds loads of its own through <see cref="AddLoadTask"/>.</summary>
    protected virtual void AddCustomLoadTask()
    {
    }

    /// <summary>Runs first in <see cref="Clear"/>, for a derived pool to drop its own references.</summary>
    protected virtual void OnClear()
    {
    }

    // Fields first, then properties, from the concrete class up to (not including) this base; a property redeclared
    // lower down hides the one above it.
    private static IEnumerable<MemberInfo> MarkedMembers(Type type)
    {
        var levels = new List<Type>();
        for (Type? level = type; level is not null && level != typeof(SceneResPool); level = level.BaseType)
        {
            levels.Add(level);
        }

        foreach (Type level in levels)
        {
            foreach (FieldInfo field in level.GetFields(AllMembers))
            {
                yield return field;
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type level in levels)
        {
            foreach (PropertyInfo property in level.GetProperties(AllMembers))
            {
                if (seen.Add(property.Name))
                {
                    yield return property;
                }
            }
        }
    }

    private void AddBuiltinLoads(MemberInfo member, AssetAttribute attribute)
    {
        ResManager res = ResManager.Instance;
        switch (attribute)
        {
            case SingleAssetAttribute single:
                Type? type = single.AssetType ?? (single.key is null ? MemberType(member) : null);
                AddLoadTask(res.LoadAssetAsync(single.Location, type), TaskInfo.Create(member, attribute), SingleComplete);
                break;
            case AtlasAssetAttribute atlas:
                AddLoadTask(res.LoadSubAssetsAsync<Sprite>(atlas.Location), TaskInfo.Create(member, attribute), AtlasComplete);
                break;
            case TagAssetAttribute tag:
                foreach (AssetInfo info in res.GetAssetInfos(tag.AssetTag))
                {
                    AssetHandle handle = tag.assetType is null ? res.LoadAssetAsync(info) : res.LoadAssetAsync(info.AssetPath, tag.assetType);
                    AddLoadTask(handle, TaskInfo.Create(member, attribute), TagComplete);
                }

                break;
            case RangeAssetAttribute range:
                for (int i = range.begin; i <= range.end; i++)
                {
                    string location = string.Format(CultureInfo.InvariantCulture, range.locationFormat, i);
                    AddLoadTask(res.LoadAssetAsync(location, range.assetType), TaskInfo.Create(member, attribute, i), RangeComplete);
                }

                break;
        }
    }

    private void SingleComplete(CompleteArgs args)
    {
        if (args.assetHandle is not AssetHandle handle)
        {
            Log.Error("资源类型错误" + args.assetHandle?.GetAssetInfo().AssetPath);
            ReleaseInfo(args);
            return;
        }

        if (args.userdata is not TaskInfo info)
        {
            return;
        }

        if (info.assetAttribute is SingleAssetAttribute single)
        {
            if (single.key is not null)
            {
                if (CollectionOf(info) is { } collection && AddMethodOf(collection) is { } add)
                {
                    Invoke(add, collection, single.key, handle.AssetObject);
                }
            }
            else
            {
                Assign(info.memberInfo!, handle.AssetObject);
            }
        }

        ReferencePool.Release(info);
    }

    private void AtlasComplete(CompleteArgs args)
    {
        if (args.assetHandle is not SubAssetsHandle handle)
        {
            Log.Error("资源类型错误" + args.assetHandle);
            ReleaseInfo(args);
            return;
        }

        if (args.userdata is not TaskInfo info)
        {
            return;
        }

        if (CollectionOf(info) is { } collection && AddMethodOf(collection) is { } add)
        {
            foreach (Sprite sprite in handle.GetSubAssetObjects<Sprite>())
            {
                Invoke(add, collection, sprite.Name, sprite);
            }
        }

        ReferencePool.Release(info);
    }

    private void TagComplete(CompleteArgs args)
    {
        if (args.assetHandle is not AssetHandle handle)
        {
            Log.Error("资源类型错误" + args.assetHandle);
            ReleaseInfo(args);
            return;
        }

        if (args.userdata is not TaskInfo info)
        {
            return;
        }

        if (CollectionOf(info) is { } collection && AddMethodOf(collection) is { } add && info.assetAttribute is TagAssetAttribute tag)
        {
            AssetInfo asset = handle.GetAssetInfo();
            string key = tag.AssetKeyType == AssetKeyType.FilePath ? asset.AssetPath : asset.Address;
            if (tag.AssetNameType == AssetNameType.FileName)
            {
                key = key[(key.LastIndexOf('/') + 1)..];
            }

            Invoke(add, collection, key, handle.AssetObject);
        }

        ReferencePool.Release(info);
    }

    private void RangeComplete(CompleteArgs args)
    {
        if (args.assetHandle is not AssetHandle handle)
        {
            Log.Error("类型错误!");
            ReleaseInfo(args);
            return;
        }

        if (args.userdata is not TaskInfo info)
        {
            return;
        }

        if (CollectionOf(info) is { } collection && AddMethodOf(collection) is { } add && info.assetAttribute is RangeAssetAttribute range)
        {
            object key = range.rangeAssetKeyType == RangeAssetKeyType.AssetName ? AssetName(handle.AssetObject) : info.index;
            Invoke(add, collection, key, handle.AssetObject);
        }

        ReferencePool.Release(info);
    }

    // The record of a load that fills nothing still goes back to its pool.
    private static void ReleaseInfo(CompleteArgs args)
    {
        if (args.userdata is TaskInfo info)
        {
            ReferencePool.Release(info);
        }
    }

    private static Type? MemberType(MemberInfo member) => member switch
    {
        FieldInfo field => field.FieldType,
        PropertyInfo property => property.PropertyType,
        _ => null,
    };

    // The current value of the member the assets are added to; null after the error line.
    private object? CollectionOf(TaskInfo info)
    {
        object? value = info.memberInfo switch
        {
            FieldInfo field => field.GetValue(this),
            PropertyInfo property => property.GetValue(this),
            _ => null,
        };
        if (value is null)
        {
            Log.Error("类型错误!");
        }

        return value;
    }

    private static MethodInfo? AddMethodOf(object collection)
    {
        MethodInfo? add = collection.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == "Add" && m.GetParameters().Length == 2);
        if (add is null)
        {
            Log.Error("未找到 Add 方法");
        }

        return add;
    }

    private void Assign(MemberInfo member, object? asset)
    {
        try
        {
            switch (member)
            {
                case FieldInfo field:
                    field.SetValue(this, asset);
                    break;
                case PropertyInfo property:
                    property.SetValue(this, asset);
                    break;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    // A refusal of the collection (a key twice, a key of another type) ends the wait with that error.
    private static void Invoke(MethodInfo add, object collection, object key, object? asset)
    {
        try
        {
            add.Invoke(collection, [key, asset]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    private static string AssetName(object? asset) => asset switch
    {
        TextureResource texture => texture.Name,
        TextResource text => text.Name,
        FontResource font => font.Name,
        UiTemplate template => template.Name,
        Sprite sprite => sprite.Name,
        _ => asset?.ToString() ?? string.Empty,
    };

    /// <summary>What one load hands back at its completion.</summary>
    protected class CompleteArgs : IReference
    {
        /// <summary>The load.</summary>
        public LoadHandle? assetHandle { get; private set; }

        /// <summary>The value given with it.</summary>
        public object? userdata { get; private set; }

        /// <summary>What runs once it succeeded.</summary>
        public Action<CompleteArgs>? CompleteCallBack { get; private set; }

        /// <summary>A record from the reference pool with these values.</summary>
        public static CompleteArgs Create(LoadHandle assetHandle, object? userdata, Action<CompleteArgs> callBack)
        {
            CompleteArgs args = ReferencePool.Acquire<CompleteArgs>();
            args.assetHandle = assetHandle;
            args.userdata = userdata;
            args.CompleteCallBack = callBack;
            return args;
        }

        /// <inheritdoc />
        public void Clear()
        {
            assetHandle = null;
            userdata = null;
            CompleteCallBack = null;
        }
    }

    /// <summary>Which member a built-in load fills, the attribute that asked for it and, for ranges, the number.</summary>
    public class TaskInfo : IReference
    {
        /// <summary>The field or property to fill.</summary>
        public MemberInfo? memberInfo { get; private set; }

        /// <summary>The attribute that caused the load.</summary>
        public AssetAttribute? assetAttribute { get; private set; }

        /// <summary>The number of a range's asset.</summary>
        public int index { get; private set; }

        /// <summary>A record from the reference pool for a member and its attribute.</summary>
        public static TaskInfo Create(MemberInfo memberInfo, AssetAttribute assetAttribute)
        {
            TaskInfo info = ReferencePool.Acquire<TaskInfo>();
            info.memberInfo = memberInfo;
            info.assetAttribute = assetAttribute;
            return info;
        }

        /// <summary>A record from the reference pool for a range's asset.</summary>
        public static TaskInfo Create(MemberInfo memberInfo, AssetAttribute assetAttribute, int index)
        {
            TaskInfo info = Create(memberInfo, assetAttribute);
            info.index = index;
            return info;
        }

        /// <inheritdoc />
        public void Clear()
        {
            memberInfo = null;
            assetAttribute = null;
        }
    }
}
