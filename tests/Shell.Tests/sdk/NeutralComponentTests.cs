/*
 * Pins down how the SDK components behave when the SDK switch is off and no Java manager stands
 * behind them. The constructor makes such a holder for each test and empties the log, so the tests
 * can compare the whole list of information lines. Direct calls cover return values and log text,
 * while JavaMessages.Send drives the callbacks, whose payloads are collected by Watch. The last
 * test needs no component and checks only the text form of a location record.
 */
using GameBase;

namespace Shell.Tests.Sdk;

/// <summary>The neutral classes: the fixed defaults and debug lines of every family without its Java manager.</summary>
public sealed class NeutralComponentTests : SdkTest
{
    private readonly SDKComponent _holder;

    public NeutralComponentTests()
    {
        _holder = MakeHolder(sdkEnable: false);
        // Drops what start-up and the making of the holder logged; the exact comparisons of
        // InfoLines below depend on it.
        Logs.Clear();
    }

    [Fact]
    public void The_neutral_answers_are_the_fixed_defaults()
    {
        Assert.False(_holder.wechat.IsInstalled());
        Assert.False(_holder.wechat.OpenWxKf("corp", "https://kf.example/"));
        Assert.True(_holder.permission.IsPermission(3));
        // Even -1 is granted, so the neutral answer does not depend on the permission type.
        Assert.True(_holder.permission.IsPermission(-1));
        Assert.True(_holder.appstore.IsAuthorizedForPayments());
        Assert.True(_holder.appstore.HasProductId("anything"));
        Assert.False(_holder.ysdk.IsPlatformInstalled(1));

        // The neutral class gives a record with empty texts, not null, so callers can read its
        // members without a check.
        LocationComponent.WifiDeviceInfo wifi = _holder.location.GetWifiInfo()!;
        Assert.Equal((string.Empty, string.Empty), (wifi.BSSID, wifi.SSID));
        Assert.Empty(Calls);
    }

    [Fact]
    public void The_neutral_operations_write_their_tag_and_operation()
    {
        _holder.ysdk.Login(2);
        _holder.ysdk.BuyGoods(new YsdkComponent.PayItem { id = "g1", name = "金币", desc = "60枚", price = 600, num = 1, unit = "个" });
        _holder.ysdk.Recharge(60);
        _holder.ysdk.IsPlatformInstalled(4);
        _holder.location.Location(2000);
        _holder.permission.IsPermission(3);
        _holder.permission.RequestPermission(5);
        _holder.appstore.HasProductId("gold_60");
        _holder.appstore.AppStorePay("gold_60", "order-data-7731");
        _holder.umeng.OnEvent("Buy", "gold");
        _holder.core.OpenUrl("https://www.tolvane.example/download");

        // One line per call, in call order, so a call added above needs its line at the same place
        // here. The order data given to AppStorePay is left out of its line; only the product id
        // appears.
        Assert.Equal(
            [
                "YsdkComponent Login 2",
                "YsdkComponent BuyGoods data:id:g1,name:金币,desc:60枚,price:600,num:1,unit:个",
                "YsdkComponent Recharge gold:60",
                "YsdkComponent IsPlatformInstalled type:4",
                "LocationComponent Location 2000",
                "PermissionComponent IsPermission permissionType:3",
                "PermissionComponent RequestPermission permissionType:5",
                "AppStoreComponent HasProductId gold_60",
                "AppStoreComponent AppStorePay:gold_60",
                "UmengComponent key:Buy param:gold",
                "CoreComponent OpenUrl url:https://www.tolvane.example/download",
            ],
            InfoLines);
        // OpenUrl does more than log: the neutral class still hands the address to the host, which
        // records it when headless.
        Assert.Equal(["https://www.tolvane.example/download"], Host.Headless.OpenedUrls.Select(u => u.ToString()));
    }

    [Fact]
    public void The_neutral_payments_do_nothing_and_never_answer()
    {
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.AliPayResult, BaseGameMsgId.UnionPayResult, BaseGameMsgId.AppStorePayResult);

        _holder.alipay.PayReq("order");
        _holder.unionPay.Pay("tn", true);
        // Leaves three frames for a late answer, since a posted message arrives on the next frame
        // and an immediate check would prove nothing.
        Frames(3);

        Assert.Empty(InfoLines);
        Assert.Empty(posted);
    }

    [Fact]
    public void The_YSDK_answers_log_without_the_tag_and_the_login_without_the_users_ids()
    {
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.YSDKLoginResult, BaseGameMsgId.YSDKPayResult, BaseGameMsgId.ShareResult);

        JavaSide.JavaMessages.Send("Ysdk", "LoginCallBack", """{"openid":"oid-5512","errCode":0}""");
        JavaSide.JavaMessages.Send("Ysdk", "PayCallBack", "-1");
        JavaSide.JavaMessages.Send("Ysdk", "ShareCallBack", """{"state":0,"shareTag":"t"}""");
        Frames(2);

        // The openid is missing from the log line yet present in the payload below: only the
        // logging drops it, and listeners still receive it.
        Assert.Equal(["Orvel_LoginCallBack!errCode:0", "Orvel_PayCallBack!-1", "YsdkComponent ShareCallBack result"], InfoLines);
        // Fields that the Java text omits keep their defaults, so nickName reads null and sex 0,
        // while the pay answer arrives as the plain integer -1.
        Assert.Equal(["""{"openid":"oid-5512","nickName":null,"sex":0,"photoUrl":null,"unionid":null,"platform":0,"errCode":0}""", "int:-1", """{"state":0,"shareTag":"t"}"""],
            posted.Select(p => Describe(p.Payload)));
    }

    [Fact]
    public void A_location_fix_reads_as_every_field_in_order()
    {
        // Unset texts print as nothing and unset numbers as 0, and the separator follows the last
        // field too.
        Assert.Equal(
            "weidu :0 , jingdu :0 , province : , city : , district : , address : , street : , ",
            new LocationComponent.LocationInfo().ToString());
        Assert.Equal(
            "weidu :30.5 , jingdu :-120.25 , province :浙江省 , city :杭州市 , district : , address : , street :文三路 , ",
            new LocationComponent.LocationInfo { weidu = 30.5, jingdu = -120.25, province = "浙江省", city = "杭州市", street = "文三路" }.ToString());
    }
}
