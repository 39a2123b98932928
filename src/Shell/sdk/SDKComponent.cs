using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// The SDK holder: when it is made (on the first read of <see cref="SingleBehavior{T}.Instance"/>) it builds one child
/// object per SDK, named after the SDK's receiver object, and puts on it the Android component of the family or its
/// neutral class, by the master switch and the store code.
/// </summary>
public sealed class SDKComponent : SingleBehavior<SDKComponent>
{
    /// <summary>The master switch, from the SDK settings: when false every child gets its neutral class.</summary>
    public bool SDKEnable = SDKSetting.Loaded.SDKEnable;

    /// <summary>Store code, version, consent, dialogs, clipboard, links and restart.</summary>
    public CoreComponent core { get; private set; } = null!;

    /// <summary>Analytics and deep links.</summary>
    public UmengComponent umeng { get; private set; } = null!;

    /// <summary>The YingYongBao store's SDK.</summary>
    public YsdkComponent ysdk { get; private set; } = null!;

    /// <summary>Location and Wi-Fi.</summary>
    public LocationComponent location { get; private set; } = null!;

    /// <summary>Permissions.</summary>
    public PermissionComponent permission { get; private set; } = null!;

    /// <summary>WeChat login, payment and customer service.</summary>
    public WeChatComponent wechat { get; private set; } = null!;

    /// <summary>AliPay payment.</summary>
    public AliPayComponent alipay { get; private set; } = null!;

    /// <summary>UnionPay payment.</summary>
    public UnionPayComponent unionPay { get; private set; } = null!;

    /// <summary>App Store purchases.</summary>
    public AppStoreComponent appstore { get; private set; } = null!;

    /// <summary>Apple sign-in.</summary>
    public AppleSignComponent appleSign { get; private set; } = null!;

    /// <summary>The push service.</summary>
    public JPushComponent jpush { get; private set; } = null!;

    /// <summary>HuaWei account and purchase.</summary>
    public HuaWeiComponent huaWei { get; private set; } = null!;

    /// <summary>Sharing.</summary>
    public ShareComponent share { get; private set; } = null!;

    /// <summary>Does nothing: reading <see cref="SingleBehavior{T}.Instance"/> to call it is what makes the holder and its children.</summary>
    public void Init()
    {
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // Each child's creation binds its Java manager before the next child is made, so the core agent is bound
        // before the store code is first asked; on the Android core every read of Store is a Java call.
        core = Make<CoreComponent, CoreComponent_Android>(CoreComponent.GameObjectName, () => SDKEnable);
        if (core.Store == StoreType.HuaWei)
        {
            BaseGameConfig.DownloadUrl = SDKSetting.Loaded.huaWeiDownloadUrl;
        }

        umeng = Make<UmengComponent, UmengComponent_Android>(UmengComponent.GameObjectName, () => SDKEnable);
        ysdk = Make<YsdkComponent, YsdkComponent_Android>(YsdkComponent.GameObjectName, () => SDKEnable && core.Store == StoreType.YingYongBao);
        location = Make<LocationComponent, LocationComponent_Android>(LocationComponent.GameObjectName, () => SDKEnable);
        permission = Make<PermissionComponent, PermissionComponent_Android>(PermissionComponent.GameObjectName, () => SDKEnable);
        wechat = Make<WeChatComponent, WeChatComponent_Android>(WeChatComponent.GameObjectName, () => SDKEnable && core.Store == StoreType.Default);
        alipay = Make<AliPayComponent, AliPayComponent_Android>(AliPayComponent.GameObjectName, () => SDKEnable && core.Store == StoreType.Default);
        unionPay = Make<UnionPayComponent, UnionPayComponent_Android>(UnionPayComponent.GameObjectName, () => SDKEnable && core.Store == StoreType.Default);
        appstore = Make<AppStoreComponent, AppStoreComponent>(AppStoreComponent.GameObjectName, static () => false);
        appleSign = Make<AppleSignComponent, AppleSignComponent>(AppleSignComponent.GameObjectName, static () => false);
        jpush = Make<JPushComponent, JPushComponent_Android>(JPushComponent.GameObjectName, () => SDKEnable);
        huaWei = Make<HuaWeiComponent, HuaWeiComponent_Android>(HuaWeiComponent.GameObjectName, () => SDKEnable && core.Store == StoreType.HuaWei);
        share = Make<ShareComponent, ShareComponent_Android>(ShareComponent.GameObjectName, () => SDKEnable && core.Store != StoreType.HuaWei);
    }

    /// <summary>Leaves the type unmarked, so that a later <see cref="SingleBehavior{T}.Instance"/> makes a new holder.</summary>
    /// <remarks>
    /// The app's holder lives for the process and is never destroyed; a holder that does end is one of a test
    /// host that has ended, and the next host needs a holder of its own.
    /// </remarks>
    protected override void OnDestroyed()
    {
    }

    private TBase Make<TBase, TAndroid>(string receiverName, Func<bool> useAndroid)
        where TBase : SDKBase, new()
        where TAndroid : TBase, new()
    {
        var child = new SceneObject(receiverName, Owner);
        TBase? component = null;
        if (useAndroid())
        {
            try
            {
                component = child.Add<TAndroid>();
            }
            catch (Exception e)
            {
                // The neutral class takes the place of an Android component that could not be added.
                EngineLog.Exception(e);
            }
        }

        return ObjectComponent.IsAlive(component) ? component! : child.Add<TBase>();
    }
}
