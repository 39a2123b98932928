/*
 * Checks how the SDK holder is put together: which class each child gets, under which receiver
 * name, and how often the Java side is asked on the way. MakeHolder sets the sandbox store and the
 * SDK switch and then returns the holder, so a test that changes the Java class registry does so
 * first. Further tests cover managers that cannot be bound, messages to neutral children and a
 * second engine host. Components and s_receivers list the children in the same order, and the
 * tests pair them by index.
 */
using Engine;
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk;

public sealed class SDKComponentTests : SdkTest
{
    /// <summary>
    /// The names JavaMessages.Send addresses, in child order; a new child needs an entry here, in
    /// Components and in each pattern of the theory below.
    /// </summary>
    private static readonly string[] s_receivers =
    [
        "CoreSDK", "UmengSDK", "Ysdk", "LocationSDK", "PermissionSDK", "WeChatSDK", "AliPaySDK", "UnionPaySDK",
        "AppleStoreSDK", "AppleSignSDK", "JPushSDK", "HuaWeiSdk", "ShareSDK",
    ];

    // The class on each child, in the holder's order: core, umeng, ysdk, location, permission, wechat, alipay,
    // unionPay, appstore, appleSign, jpush, huaWei, share.
    [Theory]
    [InlineData(StoreType.Default, "A A - A A A A A - - A - A")]
    [InlineData(StoreType.HuaWei, "A A - A A - - - - - A A -")]
    [InlineData(StoreType.YingYongBao, "A A A A A - - - - - A - A")]
    [InlineData(StoreType.XiaoMi, "A A - A A - - - - - A - A")]
    [InlineData(null, "A A - A A - - - - - A - A")]
    public void The_holder_makes_one_child_per_SDK_under_its_receiver_name_with_the_class_the_store_calls_for(string? store, string android)
    {
        SDKComponent holder = MakeHolder(store);

        Assert.Equal("SDKComponent", holder.Owner.Name);
        Assert.Null(holder.Owner.Parent);
        Assert.Equal(s_receivers, holder.Owner.Children.Select(c => c.Name));
        SDKBase[] components = Components(holder);
        for (int i = 0; i < components.Length; i++)
        {
            Assert.Same(holder.Owner.Children[i], components[i].Owner);
            // Position i of the pattern belongs to child i: for HuaWei, index 5 is a dash, so
            // wechat must be neutral, and index 11 is an A, so huaWei must be the Android class.
            bool isAndroid = android.Split(' ')[i] == "A";
            Assert.Equal(isAndroid, components[i].GetType().Name.EndsWith("_Android", StringComparison.Ordinal));

            // The YSDK's Android class overrides nothing, so it reaches no Java manager either.
            Assert.Equal(isAndroid && components[i] is not YsdkComponent, components[i].isExtend);
        }

        // Making the holder also settles the download page: HuaWei gets its own store page, and
        // the other stores, null included, share the general one.
        Assert.Equal(store == StoreType.HuaWei ? "https://appstore.huawei.example/app/tolvane" : "https://www.tolvane.example/download", BaseGameConfig.DownloadUrl);
    }

    [Fact]
    public void The_holder_asks_the_store_code_once_after_the_core_and_once_per_store_dependent_child()
    {
        MakeHolder();

        // One question after the core plus one for each of the six children whose class varies
        // with the store: ysdk, wechat, alipay, unionPay, huaWei and share.
        Assert.Equal(7, Calls.Count(c => c.Method == "Orvel_store"));
        // Nine managers for the own store: every family with a Java class but HuaWei's.
        Assert.Equal(9, Calls.Count(c => c.Method == "Orvel_Instance" && c.IsStatic));
    }

    [Fact]
    public void With_the_switch_off_every_child_is_neutral_and_the_Java_side_is_never_reached()
    {
        SDKComponent holder = MakeHolder(sdkEnable: false);

        Assert.All(Components(holder), c => Assert.False(c.isExtend));
        Assert.Equal(
            ["CoreComponent", "UmengComponent", "YsdkComponent", "LocationComponent", "PermissionComponent", "WeChatComponent", "AliPayComponent",
             "UnionPayComponent", "AppStoreComponent", "AppleSignComponent", "JPushComponent", "HuaWeiComponent", "ShareComponent"],
            Components(holder).Select(c => c.GetType().Name));
        // The neutral core answers the default store by itself; the empty call list below shows
        // that the value did not come from the Java side.
        Assert.Equal(StoreType.Default, holder.core.Store);
        Assert.Empty(Calls);
        Assert.Empty(AndroidSDK.Agents);
    }

    [Fact]
    public void Messages_to_the_children_that_never_get_a_Java_manager_reach_their_neutral_callbacks()
    {
        // The messages are addressed by receiver name, so the children must exist before anything
        // is sent.
        MakeHolder();
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.AppStorePayResult, BaseGameMsgId.AppleLoginResult);

        JavaMessages.Send("AppleStoreSDK", "PayCallBack", """{"payState":1,"receiptStr":"r"}""");
        JavaMessages.Send("AppleSignSDK", "LoginCallBack", """{"userID":"u","errCode":0}""");
        Frames(2);

        Assert.Equal(
            [(BaseGameMsgId.AppStorePayResult, """{"payState":1,"receiptStr":"r"}"""), (BaseGameMsgId.AppleLoginResult, """{"userID":"u","errCode":0}""")],
            posted.Select(p => (p.Id, Describe(p.Payload))));
    }

    [Fact]
    public void A_Java_class_that_cannot_be_bound_leaves_its_component_in_place_answering_the_failed_call_defaults()
    {
        // Removed before the holder is made, so the binding of the core manager fails during
        // construction; the base class restores the registry afterwards.
        JavaClasses.Remove("com.androidjni.core.CoreManager");

        SDKComponent holder = MakeHolder();

        Assert.IsType<CoreComponent_Android>(holder.core);
        Assert.Contains(Logs.Messages(LogKind.Exception), m => m.Contains("ClassNotFoundException: com.androidjni.core.CoreManager"));
        Assert.Null(holder.core.Store);
        Assert.Equal(0, holder.core.VerCode);
        Assert.False(holder.core.ReadCarefully);

        // Without a store code every comparison fails: the store-bound families are neutral, share is not.
        Assert.IsType<WeChatComponent>(holder.wechat);
        // Share is neutral only for HuaWei, so an unknown store leaves it on the Android class,
        // whereas wechat needs a store that matches.
        Assert.IsType<ShareComponent_Android>(holder.share);
        Assert.All(Components(holder), c => Assert.NotNull(c));
        // A failed class lookup leaves no agent under the id at all, unlike the null singleton in
        // the next test, where an agent exists without an object.
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.StartsWith("[AndroidSDK]CallReturnApi Exception: no Java agent is registered under id " + CoreComponent_Android.AgentId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_Java_class_whose_singleton_gives_nothing_is_reported_and_every_call_through_it_fails_softly()
    {
        JavaClasses.Register("com.androidjni.core.CoreManager", typeof(NoInstance));

        SDKComponent holder = MakeHolder();
        holder.core.MakeText("x");

        // Reported while binding; the later calls then fail one by one with their own error and
        // return defaults instead of throwing.
        Assert.Contains("未获取到安卓对象!Orvel_Instance", Logs.Messages(LogKind.Error));
        Assert.Null(holder.core.Store);
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.StartsWith("[AndroidSDK]CallVoidApi Exception: JavaSide.JavaException: no Java object is bound for com.androidjni.core.CoreManager", StringComparison.Ordinal));
    }

    [Fact]
    public void The_holder_of_a_new_engine_host_is_a_new_one_with_freshly_bound_agents()
    {
        SDKComponent first = MakeHolder();
        first.core.MakeText("first");
        // The first host has to go before the next is created; the base class disposes it again at
        // the end of the test, so a second Dispose must be harmless.
        Host.Dispose();

        using EngineHost next = EngineHost.CreateHeadless(new EngineOptions { EchoLogToConsole = false, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        SDKComponent second = MakeHolder();
        second.jpush.ClearTags();

        Assert.NotSame(first, second);
        Assert.True(ObjectComponent.IsAlive(second));
        // The agents are process-wide and outlive a host, so the second holder has to bind them
        // anew without running into the entries of the first.
        Assert.True(AndroidSDK.Agents[JPushComponent_Android.AgentId].IsBound);
        Assert.DoesNotContain(Logs.Messages(LogKind.Error), m => m.Contains("already registered"));
        // Exactly one call shows that the second holder reaches the Java side through a single
        // live binding.
        Assert.Equal(1, Calls.Count(c => c.Method == "Orvel_ClearTags"));
    }

    /// <summary>
    /// The ids are the keys of AndroidSDK.Agents, so two components with the same id would collide
    /// there. YsdkComponent_Android is not listed, as it reaches no Java manager.
    /// </summary>
    [Fact]
    public void The_ten_agent_ids_are_distinct()
    {
        int[] ids =
        [
            CoreComponent_Android.AgentId, UmengComponent_Android.AgentId, LocationComponent_Android.AgentId, PermissionComponent_Android.AgentId,
            WeChatComponent_Android.AgentId, AliPayComponent_Android.AgentId, UnionPayComponent_Android.AgentId, JPushComponent_Android.AgentId,
            HuaWeiComponent_Android.AgentId, ShareComponent_Android.AgentId,
        ];

        Assert.Equal(10, ids.Distinct().Count());
    }

    /// <summary>
    /// Must keep the order of the holder's children, because the theory compares entry i with child
    /// i and with letter i of the pattern.
    /// </summary>
    private static SDKBase[] Components(SDKComponent h) =>
        [h.core, h.umeng, h.ysdk, h.location, h.permission, h.wechat, h.alipay, h.unionPay, h.appstore, h.appleSign, h.jpush, h.huaWei, h.share];

    /// <summary>
    /// A Java manager whose class is found but whose singleton is null, which separates a missing
    /// object from a missing class.
    /// </summary>
    public sealed class NoInstance
    {
        public static NoInstance? Orvel_Instance() => null;
    }
}
