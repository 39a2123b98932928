/*
 * Runs table rows against an SDKComponent holder and compares the Java call each one causes with
 * the class, method and arguments in the row. Rows in s_answers go on to pump frames and check the
 * game message that the answer turns into, while rows in s_calls stop at the call. The theories
 * receive only a row's name and look the row up, so covering another operation means adding a
 * table entry.
 */
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk;

/// <summary>Every component operation through the desktop Java side: the Java method and arguments it reaches, and the game message its answer becomes.</summary>
public sealed class JavaRoadTests : SdkTest
{
    /// <summary>
    /// These names are compared exactly with the class recorded for a call, including the irregular
    /// capitals in some package parts.
    /// </summary>
    private const string Core = "com.androidjni.core.CoreManager";
    private const string WeChat = "com.androidjni.wechat.WeChatManager";
    private const string AliPay = "com.androidjni.alipay.AliPayManager";
    private const string UnionPay = "com.androidjni.unionpay.UnionPayManager";
    private const string HuaWei = "com.tamberin.huawei.HuaWeiManager";
    private const string Push = "com.androidjni.Jpush.JPushManager";
    private const string Umeng = "com.androidjni.umeng.UMengManager";
    private const string Location = "com.androidjni.location.GaoDeLocationManager";
    private const string Permission = "com.androidjni.permission.PermissionManager";
    private const string Share = "com.androidjni.Share.ShareManager";

    /// <summary>
    /// This is the text Describe produces for the payload, so the order of members and the
    /// written-out zeros and empty texts matter as much as the values.
    /// </summary>
    private const string WeChatUser = """{"openid":"sandbox-openid-0001","nickName":"沙盒玩家","sex":1,"photoUrl":"","unionid":"sandbox-unionid-0001","platform":1,"errCode":0}""";
    /// <summary>
    /// ShareLink sets five members and the other seven must appear as null. The ampersand in the
    /// address stays a plain character and is not escaped.
    /// </summary>
    private const string ShareJson = """{"type":1,"shareType":2,"url":"https://x.example/s?a=1&b=2","iconUrl":null,"imgfile":null,"title":"来玩","desc":null,"shareTag":"invite-3","miniPath":null,"miniUserId":null,"shareParam":null,"imageUrlId":null}""";
    /// <summary>
    /// The purchase data is itself JSON held in a string, hence the escaped quotes inside. Its
    /// product and developer payload are the two arguments given to Buy, "gold_60" and "order-1".
    /// </summary>
    private const string Purchase = """[{"inAppPurchaseData":"{\"orderId\":\"SANDBOX000001\",\"productId\":\"gold_60\",\"purchaseToken\":\"sandbox-token-1\",\"developerPayload\":\"order-1\"}","inAppPurchaseDataSignature":"sandbox-signature","productId":"gold_60","purchaseToken":"sandbox-token-1"}]""";

    /// <summary>
    /// Each entry gives the action, the expected Java call, the message id and the payload as text,
    /// where int:, text: and bool: name the kind of a simple value. An entry with an operation name
    /// also scripts how the sandbox answers it: a cancelled WeChat payment gives int:-2, a failed
    /// one int:-1. The flag of UnionPay's Pay becomes the second argument, "01" for true and "00"
    /// for false. A cancelled and a failed HuaWei purchase both arrive as an empty list, so the
    /// payload alone does not tell them apart.
    /// </summary>
    private static readonly Dictionary<string, Answer> s_answers = new()
    {
        ["WeChat login"] = new(h => h.wechat.Login(), WeChat, "Orvel_login", "", BaseGameMsgId.WeChatLoginResult, WeChatUser),
        ["WeChat login cancelled"] = new(h => h.wechat.Login(), WeChat, "Orvel_login", "", BaseGameMsgId.WeChatLoginResult,
            """{"openid":null,"nickName":null,"sex":0,"photoUrl":null,"unionid":null,"platform":0,"errCode":-2}""", "WeChatManager.login", SandboxOutcome.Cancel),
        ["WeChat login failed"] = new(h => h.wechat.Login(), WeChat, "Orvel_login", "", BaseGameMsgId.WeChatLoginResult,
            """{"openid":null,"nickName":null,"sex":0,"photoUrl":null,"unionid":null,"platform":0,"errCode":-1}""", "WeChatManager.login", SandboxOutcome.Failure),
        ["WeChat payment"] = new(PayWeChat, WeChat, "Orvel_payReq", "\"wx-app\", \"partner\", \"prepay\", \"nonce\", \"1700000000\", \"Sign=WXPay\", \"signature\"", BaseGameMsgId.WxPayResult, "int:0"),
        ["WeChat payment cancelled"] = new(PayWeChat, WeChat, "Orvel_payReq", "\"wx-app\", \"partner\", \"prepay\", \"nonce\", \"1700000000\", \"Sign=WXPay\", \"signature\"", BaseGameMsgId.WxPayResult, "int:-2", "WeChatManager.payReq", SandboxOutcome.Cancel),
        ["WeChat payment failed"] = new(PayWeChat, WeChat, "Orvel_payReq", "\"wx-app\", \"partner\", \"prepay\", \"nonce\", \"1700000000\", \"Sign=WXPay\", \"signature\"", BaseGameMsgId.WxPayResult, "int:-1", "WeChatManager.payReq", SandboxOutcome.Failure),
        ["AliPay payment"] = new(h => h.alipay.PayReq("order&sign=x"), AliPay, "Orvel_payReq", "\"order&sign=x\"", BaseGameMsgId.AliPayResult, "int:9000"),
        ["AliPay payment cancelled"] = new(h => h.alipay.PayReq("order"), AliPay, "Orvel_payReq", "\"order\"", BaseGameMsgId.AliPayResult, "int:6001", "AliPayManager.payReq", SandboxOutcome.Cancel),
        ["AliPay payment failed"] = new(h => h.alipay.PayReq("order"), AliPay, "Orvel_payReq", "\"order\"", BaseGameMsgId.AliPayResult, "int:4000", "AliPayManager.payReq", SandboxOutcome.Failure),
        ["UnionPay test payment"] = new(h => h.unionPay.Pay("tn-1", true), UnionPay, "Orvel_startPay", "\"tn-1\", \"01\"", BaseGameMsgId.UnionPayResult, "text:success"),
        ["UnionPay payment cancelled"] = new(h => h.unionPay.Pay("tn-2", false), UnionPay, "Orvel_startPay", "\"tn-2\", \"00\"", BaseGameMsgId.UnionPayResult, "text:cancel", "UnionPayManager.startPay", SandboxOutcome.Cancel),
        ["UnionPay payment failed"] = new(h => h.unionPay.Pay("tn-3", false), UnionPay, "Orvel_startPay", "\"tn-3\", \"00\"", BaseGameMsgId.UnionPayResult, "text:fail", "UnionPayManager.startPay", SandboxOutcome.Failure),
        ["HuaWei login"] = new(h => h.huaWei.Login(), HuaWei, "Orvel_login", "", BaseGameMsgId.HuaWeiLoginResult,
            """text:{"code":0,"openId":"sandbox-openid-0002","displayName":"沙盒玩家"}""", Store: StoreType.HuaWei),
        ["HuaWei login cancelled"] = new(h => h.huaWei.Login(), HuaWei, "Orvel_login", "", BaseGameMsgId.HuaWeiLoginResult, """text:{"code":-2}""", "HuaWeiManager.login", SandboxOutcome.Cancel, StoreType.HuaWei),
        ["HuaWei login failed"] = new(h => h.huaWei.Login(), HuaWei, "Orvel_login", "", BaseGameMsgId.HuaWeiLoginResult, """text:{"code":-1}""", "HuaWeiManager.login", SandboxOutcome.Failure, StoreType.HuaWei),
        ["HuaWei play state"] = new(h => h.huaWei.GetUserPlayState("auth-code"), HuaWei, "Orvel_getUserPlayState", "\"auth-code\"", BaseGameMsgId.GetUserPlayStatResult,
            """text:{"code":0,"playState":1}""", Store: StoreType.HuaWei),
        ["HuaWei play state failed"] = new(h => h.huaWei.GetUserPlayState("auth-code"), HuaWei, "Orvel_getUserPlayState", "\"auth-code\"", BaseGameMsgId.GetUserPlayStatResult,
            """text:{"code":-1}""", "HuaWeiManager.getUserPlayState", SandboxOutcome.Failure, StoreType.HuaWei),
        ["HuaWei catalogue"] = new(h => h.huaWei.QueryProducts(["gold_300", "gold_60"]), HuaWei, "Orvel_queryProducts", "\"gold_300,gold_60\"", BaseGameMsgId.HuaWeiQueryProductsResult,
            """[{"productId":"gold_300","productName":"300金币","priceInfo":"¥30.00","price":3000,"productDesc":"300枚金币","status":0},{"productId":"gold_60","productName":"60金币","priceInfo":"¥6.00","price":600,"productDesc":"60枚金币","status":0}]""",
            Store: StoreType.HuaWei),
        ["HuaWei catalogue failed"] = new(h => h.huaWei.QueryProducts(["gold_60"]), HuaWei, "Orvel_queryProducts", "\"gold_60\"", BaseGameMsgId.HuaWeiQueryProductsResult, "null",
            "HuaWeiManager.queryProducts", SandboxOutcome.Failure, StoreType.HuaWei),
        ["HuaWei purchase"] = new(h => h.huaWei.Buy("gold_60", "order-1"), HuaWei, "Orvel_buy", "\"gold_60\", \"order-1\"", BaseGameMsgId.HuaWeiPayResult, Purchase, Store: StoreType.HuaWei),
        ["HuaWei purchase cancelled"] = new(h => h.huaWei.Buy("gold_60", "order-1"), HuaWei, "Orvel_buy", "\"gold_60\", \"order-1\"", BaseGameMsgId.HuaWeiPayResult, "[]",
            "HuaWeiManager.buy", SandboxOutcome.Cancel, StoreType.HuaWei),
        ["HuaWei purchase failed"] = new(h => h.huaWei.Buy("gold_60", "order-1"), HuaWei, "Orvel_buy", "\"gold_60\", \"order-1\"", BaseGameMsgId.HuaWeiPayResult, "[]",
            "HuaWeiManager.buy", SandboxOutcome.Failure, StoreType.HuaWei),
        ["HuaWei owned purchases"] = new(h => h.huaWei.QueryPurchases("token"), HuaWei, "Orvel_queryPurchases", "\"token\"", BaseGameMsgId.HuaWeiPayResult, "[]", Store: StoreType.HuaWei),
        ["location fix"] = new(h => h.location.Location(0), Location, "Orvel_location", "0", BaseGameMsgId.LocationResult,
            """{"weidu":30.2741,"jingdu":120.1551,"province":"浙江省","city":"杭州市","district":"西湖区","address":"浙江省杭州市西湖区文三路","street":"文三路"}"""),
        ["permission request"] = new(h => h.permission.RequestPermission(7), Permission, "Orvel_requestPermission", "7", BaseGameMsgId.PermissionCallBack, "int:0"),
        ["permission request cancelled"] = new(h => h.permission.RequestPermission(7), Permission, "Orvel_requestPermission", "7", BaseGameMsgId.PermissionCallBack, "int:-1",
            "PermissionManager.requestPermission", SandboxOutcome.Cancel),
        ["permission request failed"] = new(h => h.permission.RequestPermission(7), Permission, "Orvel_requestPermission", "7", BaseGameMsgId.PermissionCallBack, "int:-1",
            "PermissionManager.requestPermission", SandboxOutcome.Failure),
        ["share"] = new(ShareLink, Share, "Orvel_share", "\"" + ShareJson + "\"", BaseGameMsgId.ShareResult, """{"state":0,"shareTag":"invite-3"}"""),
        ["share cancelled"] = new(ShareLink, Share, "Orvel_share", "\"" + ShareJson + "\"", BaseGameMsgId.ShareResult, """{"state":2,"shareTag":"invite-3"}""", "ShareManager.share", SandboxOutcome.Cancel),
        ["share failed"] = new(ShareLink, Share, "Orvel_share", "\"" + ShareJson + "\"", BaseGameMsgId.ShareResult, """{"state":1,"shareTag":"invite-3"}""", "ShareManager.share", SandboxOutcome.Failure),

        // Answered at once by the permission component, not by a Java message: it arrives one frame earlier.
        ["push permission"] = new(h => h.jpush.HasPermission(), Permission, "Orvel_isPermission", "3", BaseGameMsgId.PushPermissionResult, "bool:true", FramesToArrive: 1),
        ["push permission refused"] = new(h => h.jpush.HasPermission(), Permission, "Orvel_isPermission", "3", BaseGameMsgId.PushPermissionResult, "bool:false",
            "PermissionManager.isPermission", SandboxOutcome.Failure, FramesToArrive: 1),
    };

    /// <summary>
    /// Arguments are compared as one text: strings in quotes, numbers and booleans bare,
    /// dictionaries as {item=gold,n=3}, joined by a comma and a space. Quotes inside a JSON
    /// argument are not escaped again. Some core operations end up in another class: customer
    /// service and the mini program go to the WeChat manager, and the mini program call passes on
    /// its first and third arguments but not "wx-app". Calls are only checked on their way out, so
    /// entries for returning operations, such as the version code, say nothing about the value.
    /// </summary>
    private static readonly Dictionary<string, Call> s_calls = new()
    {
        ["core toast"] = new(h => h.core.MakeText("你好"), Core, "Orvel_makeText", "\"你好\""),
        ["core clipboard write"] = new(h => h.core.WriteClipBoard("abc"), Core, "Orvel_writeClipBoard", "\"abc\""),
        ["core clipboard read"] = new(h => h.core.ReadClipBoard(), Core, "Orvel_readClipBoard", ""),
        ["core version code"] = new(h => _ = h.core.VerCode, Core, "Orvel_verCode", ""),
        ["core version name"] = new(h => _ = h.core.VerStr, Core, "Orvel_verStr", ""),
        ["core consent read"] = new(h => _ = h.core.ReadCarefully, Core, "Orvel_getPolicyState", ""),
        ["core consent write"] = new(h => h.core.ReadCarefully = true, Core, "Orvel_setPolicyState", "true"),
        ["core vibration"] = new(h => h.core.Vibrate(CoreComponent.VibrateType.Heavy), Core, "Orvel_vibrate", "3"),
        ["core restart"] = new(h => h.core.RestartApp(), Core, "Orvel_restartApp", ""),
        ["core dialog"] = new(h => h.core.ShowDialog("暂不更新", null, "有新的APP版本，请前往下载更新！\r\n修复", "更新提醒", true, null), Core, "Orvel_showDialog",
            "\"{\"Id\":0,\"CancelText\":\"暂不更新\",\"ConfirmText\":null,\"Content\":\"有新的APP版本，请前往下载更新！\\r\\n修复\",\"Title\":\"更新提醒\",\"ShowCancel\":true}\""),
        ["core customer service"] = new(h => h.core.OpenWxKf("corp", "https://kf.example/"), WeChat, "Orvel_openWxKf", "\"corp\", \"https://kf.example/\""),
        ["core mini program"] = new(h => h.core.OpenApplet("gh_1", "wx-app", "pages/index"), WeChat, "Orvel_openApplet", "\"gh_1\", \"pages/index\""),
        ["WeChat installed"] = new(h => h.wechat.IsInstalled(), WeChat, "Orvel_isInstalled", ""),
        ["WeChat mini program"] = new(h => h.wechat.OpenApplet("gh_1", "p"), WeChat, "Orvel_openApplet", "\"gh_1\", \"p\""),
        ["analytics start"] = new(h => h.umeng.Init(), Umeng, "Orvel_init", ""),
        ["analytics install parameters"] = new(h => h.umeng.GetInstallParams(), Umeng, "Orvel_getInstallParams", ""),
        ["analytics sign-in"] = new(h => h.umeng.OnProfileSignIn("u1"), Umeng, "Orvel_onProfileSignIn", "\"u1\""),
        ["analytics provider sign-in"] = new(h => h.umeng.OnProfileSignIn("wx", "u1"), Umeng, "Orvel_onProfileSignIn", "\"wx\", \"u1\""),
        ["analytics sign-off"] = new(h => h.umeng.OnProfileSignOff(), Umeng, "Orvel_onProfileSignOff", ""),
        ["analytics page end"] = new(h => h.umeng.OnPageEnd("Hall"), Umeng, "Orvel_onPageEnd", "\"Hall\""),
        ["analytics event"] = new(h => h.umeng.OnEvent("LaunchPrepare"), Umeng, "Orvel_onEvent", "\"LaunchPrepare\""),
        ["analytics event with a parameter"] = new(h => h.umeng.OnEvent("Buy", "gold"), Umeng, "Orvel_onEvent", "\"Buy\", \"gold\""),
        ["analytics event with parameters"] = new(h => h.umeng.OnEvent("Buy", new Dictionary<string, string> { ["item"] = "gold", ["n"] = "3" }), Umeng, "Orvel_onEvent", "\"Buy\", {item=gold,n=3}"),
        ["location start"] = new(h => h.location.Init("amap-key"), Location, "Orvel_init", "\"amap-key\""),
        ["location privacy"] = new(h => h.location.UpdatePrivacyAgree(), Location, "Orvel_UpdatePrivacyAgree", ""),
        ["location stop"] = new(h => h.location.StopLocation(), Location, "Orvel_stopLocation", ""),
        ["location wifi"] = new(h => h.location.GetWifiInfo(), Location, "Orvel_getWifiInfo", ""),
        ["permission check"] = new(h => h.permission.IsPermission(2), Permission, "Orvel_isPermission", "2"),
        ["push start"] = new(h => h.jpush.Init(), Push, "Orvel_init", ""),
        ["push request"] = new(h => h.jpush.RequestPush(), Push, "Orvel_RequestPush", ""),
        ["push set tags"] = new(h => h.jpush.SetTags(["a", "b"]), Push, "Orvel_SetTags", "1, \"[\"a\",\"b\"]\""),
        ["push delete tags"] = new(h => h.jpush.DelTags(["a"]), Push, "Orvel_DelTags", "1, \"[\"a\"]\""),
        ["push clear tags"] = new(h => h.jpush.ClearTags(), Push, "Orvel_ClearTags", "1"),
        ["push all tags"] = new(h => h.jpush.GetAllTags(), Push, "Orvel_GetAllTags", "1"),
        ["push badge"] = new(h => h.jpush.ClearBrage(), Push, "Orvel_ClearBrage", ""),
        ["push local notification"] = new(h => h.jpush.AddLocalMessage(new JPushMessage { title = "开局", content = "好友邀请", Id = 10005, Year = 2025, Month = 1, Day = 2, Hour = 20, Minute = 30, Second = 0 }),
            Push, "Orvel_AddLocalNotification", "\"{\"title\":\"开局\",\"content\":\"好友邀请\",\"Id\":10005,\"Year\":2025,\"Month\":1,\"Day\":2,\"Hour\":20,\"Minute\":30,\"Second\":0}\""),
        ["HuaWei delivery"] = new(h => h.huaWei.DeliverProduct("data", "sig"), HuaWei, "Orvel_deliverProduct", "\"data\", \"sig\"", StoreType.HuaWei),
    };

    /// <summary>
    /// Only the keys are handed to xUnit. They are plain strings, so each row can be listed and run
    /// by name, which the delegates inside the rows would not allow.
    /// </summary>
    public static TheoryData<string> AnswerNames => new(s_answers.Keys);

    public static TheoryData<string> CallNames => new(s_calls.Keys);

    /// <summary>
    /// The call to Java is checked straight after the action, before any frame is pumped, so it
    /// must happen synchronously. Only the answer takes frames to come back.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswerNames))]
    public void An_operation_reaches_its_Java_method_and_its_answer_arrives_as_its_message_on_the_next_frame(string name)
    {
        Answer row = s_answers[name];
        SDKComponent holder = MakeHolder(row.Store);
        // The outcome has to be scripted before the action, since the sandbox decides the answer
        // when the call reaches it. Rows without an operation name leave the sandbox as it is.
        if (row.Operation != null)
        {
            JavaSide.Sandbox.Current.Script(row.Operation, row.Outcome);
        }

        // Watching starts before the action, so a message posted too early is caught as well.
        List<(uint Id, object? Payload)> posted = Watch(row.Message);
        // Building the holder may already have recorded Java calls, so only those made after this
        // point are searched.
        int before = Calls.Count;

        row.Act(holder);

        // The method must be called exactly once. Calls to other methods caused by the same action
        // are tolerated.
        JavaCall call = Assert.Single(Calls.Skip(before), c => c.Method == row.Method);
        Assert.Equal(row.Class, call.ClassName);
        Assert.Equal(row.Args, DescribeArgs(call.Args));

        // With the default of 2 the first frame must bring nothing and the second the message.
        // Rows with 1 skip this block and expect the message in the first frame. Any value other
        // than 2 is treated like 1.
        if (row.FramesToArrive == 2)
        {
            // The answer reaches the component in this frame's task pump, after the frame's dispatcher tick.
            Frames();
            Assert.Empty(posted);
        }

        Frames();
        (uint id, object? payload) = Assert.Single(posted);
        Assert.Equal(row.Message, id);
        // The comparison is on text, so a payload of the right value but another kind fails: the
        // number 0 reads "int:0", the text "success" reads "text:success".
        Assert.Equal(row.Payload, Describe(payload));

        // Three further frames show that the answer is not delivered a second time.
        Frames(3);
        Assert.Single(posted);
    }

    /// <summary>
    /// No frame is pumped here, so the call has to be recorded by the time the action returns.
    /// Whatever the operation answers is left unchecked.
    /// </summary>
    [Theory]
    [MemberData(nameof(CallNames))]
    public void An_operation_reaches_its_Java_method_with_its_arguments(string name)
    {
        Call row = s_calls[name];
        SDKComponent holder = MakeHolder(row.Store);
        // Leaves out calls recorded while the holder was built. This matters for start-up methods
        // such as Orvel_init, which could otherwise be matched from there.
        int before = Calls.Count;

        row.Act(holder);

        JavaCall call = Assert.Single(Calls.Skip(before), c => c.Method == row.Method);
        // These operations must go to the bound object as instance calls, unlike the static
        // Orvel_Instance call that fetches it.
        Assert.Equal((row.Class, false), (call.ClassName, call.IsStatic));
        Assert.Equal(row.Args, DescribeArgs(call.Args));
    }

    /// <summary>
    /// Shared by the three WeChat payment rows. The seven values are passed on in this order, so a
    /// change here must be repeated in the Args text of each row.
    /// </summary>
    private static void PayWeChat(SDKComponent holder) =>
        holder.wechat.PayReq("wx-app", "partner", "prepay", "nonce", "1700000000", "Sign=WXPay", "signature");

    /// <summary>
    /// Must stay in step with ShareJson, which is this content in serialised form. The tag
    /// "invite-3" comes back in the answer whatever the outcome, with state 0 for success, 2 for
    /// cancelled and 1 for failed.
    /// </summary>
    private static void ShareLink(SDKComponent holder) =>
        holder.share.Share(new ShareContent { type = 1, shareType = 2, url = "https://x.example/s?a=1&b=2", title = "来玩", shareTag = "invite-3" });

    /// <summary>
    /// Method is the recorded Java name, while Operation is the sandbox's name for the same thing,
    /// without the package and the Orvel_ prefix: "WeChatManager.login" for Orvel_login. Outcome
    /// has an effect only when Operation is given. Store selects the holder to build, and the
    /// HuaWei rows set it explicitly.
    /// </summary>
    private sealed record Answer(
        Action<SDKComponent> Act,
        string Class,
        string Method,
        string Args,
        uint Message,
        string Payload,
        string? Operation = null,
        SandboxOutcome Outcome = SandboxOutcome.Success,
        string Store = StoreType.Default,
        int FramesToArrive = 2);

    /// <summary>
    /// The shorter row for operations checked only as far as the Java call, so it has no message,
    /// payload or scripted outcome.
    /// </summary>
    private sealed record Call(Action<SDKComponent> Act, string Class, string Method, string Args, string Store = StoreType.Default);
}
