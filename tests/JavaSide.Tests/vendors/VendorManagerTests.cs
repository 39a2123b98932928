/*
 * Drives the location, permission, share, payment, wifi and customer service managers through
 * their Java class names and checks what comes back. An answer arrives either as the return value
 * of the call or as text sent to a named receiver, which a Recorder collects once frames have run.
 * The sandbox's Script sets the outcome of a named operation, and a test may script it again
 * halfway to change what later calls meet. Receivers are registered before the request whose
 * answers they are to collect.
 */
using Engine;

namespace JavaSide.Tests.Vendors;

public sealed class VendorManagerTests : JavaSideTest
{
    [Fact]
    public void A_location_request_with_a_scan_span_answers_every_span_until_it_is_stopped()
    {
        Recorder app = Receiver("LocationSDK");
        JavaObject location = Manager("com.androidjni.location.GaoDeLocationManager");

        location.Call("Orvel_location", 500);
        Host.RunFrames(12, 0.1f);
        location.Call("Orvel_stopLocation");
        // These 2 s would have room for about four more spans of 0.5 s, so a count still at 3
        // shows that the stop took effect.
        Host.RunFrames(20, 0.1f);

        // At once, then after 0.5 s and 1.0 s of the 1.2 s that ran before the stop.
        Assert.Equal(3, app.Texts("LocationCallBack").Count());
        Assert.Contains("\"city\":\"杭州市\"", app.Texts("LocationCallBack").First());
    }

    [Fact]
    public void A_one_off_location_request_answers_once_and_a_failed_fix_ends_the_repeats()
    {
        Recorder app = Receiver("LocationSDK");
        JavaObject location = Manager("com.androidjni.location.GaoDeLocationManager");

        // A span of 0 asks for a single answer; the whole second that follows adds no other.
        location.Call("Orvel_location", 0);
        Host.RunFrames(10, 0.1f);
        Assert.Single(app.Texts("LocationCallBack"));

        // Of the 3 answers counted at the end, one is from the one-off request and two are from
        // here: at once and after 0.2 s of the 0.3 s that run. The failed fix adds none, and
        // neither do the 2 s after it, where a live 200 ms repeat would have added about ten.
        location.Call("Orvel_location", 200);
        Host.RunFrames(3, 0.1f);
        JavaSide.Sandbox.Current.Script("GaoDeLocationManager.location", SandboxOutcome.Failure);
        Host.RunFrames(20, 0.1f);

        Assert.Equal(3, app.Texts("LocationCallBack").Count());
    }

    [Theory]
    [InlineData(SandboxOutcome.Success, """{"BSSID":"02:00:00:00:00:00","SSID":"sandbox-wifi"}""")]
    [InlineData(SandboxOutcome.Failure, null)]
    public void The_wifi_record_is_the_sandboxes(SandboxOutcome outcome, string? expected)
    {
        JavaSide.Sandbox.Current.Script("GaoDeLocationManager.getWifiInfo", outcome);

        Assert.Equal(expected, Manager("com.androidjni.location.GaoDeLocationManager").Call<string>("Orvel_getWifiInfo"));
    }

    [Fact]
    public void A_granted_request_makes_the_permission_granted_from_then_on()
    {
        Recorder app = Receiver("PermissionSDK");
        JavaObject permission = Manager("com.androidjni.permission.PermissionManager");
        // With the check scripted to fail, permission 3 starts out as not granted, so the true at
        // the end can come only from the successful request.
        JavaSide.Sandbox.Current.Script("PermissionManager.isPermission", SandboxOutcome.Failure);

        Assert.False(permission.Call<bool>("Orvel_isPermission", 3));
        JavaSide.Sandbox.Current.Script("PermissionManager.requestPermission", SandboxOutcome.Cancel);
        permission.Call("Orvel_requestPermission", 3);
        // A cancelled request leaves the permission as it was.
        Assert.False(permission.Call<bool>("Orvel_isPermission", 3));
        JavaSide.Sandbox.Current.Script("PermissionManager.requestPermission", SandboxOutcome.Success);
        permission.Call("Orvel_requestPermission", 3);
        Frames();

        Assert.True(permission.Call<bool>("Orvel_isPermission", 3));
        // The grant holds for the number that was requested: 3 is now granted while 4 still
        // answers false.
        Assert.False(permission.Call<bool>("Orvel_isPermission", 4));
        // The cancelled request answers "-1" and the successful one "0", in the order they were
        // made, although frames run only once after both.
        Assert.Equal(["-1", "0"], app.Texts("PermissionCallBack"));
    }

    [Fact]
    public void A_share_answer_carries_the_requests_own_tag()
    {
        Recorder app = Receiver("ShareSDK");
        // Cancel comes back as state 2, and the shareTag is the one sent in the request, which
        // lets a caller match an answer to its share.
        JavaSide.Sandbox.Current.Script("ShareManager.share", SandboxOutcome.Cancel);

        Manager("com.androidjni.Share.ShareManager").Call("Orvel_share", """{"type":1,"shareType":2,"url":"https://x.example/i?c=1","shareTag":"invite-3"}""");
        Frames();

        Assert.Equal(["""{"state":2,"shareTag":"invite-3"}"""], app.Texts("ShareCallBack"));
    }

    [Theory]
    [InlineData("00")]
    [InlineData("01")]
    public void A_UnionPay_payment_takes_the_test_or_the_production_mode(string mode)
    {
        Recorder app = Receiver("UnionPaySDK");

        Manager("com.androidjni.unionpay.UnionPayManager").Call("Orvel_startPay", "tn-1", mode);
        Frames();

        Assert.Equal(["success"], app.Texts("PayCallBack"));
    }

    [Fact]
    public void A_UnionPay_payment_in_an_unknown_mode_is_refused()
    {
        // The refusal is thrown by the call itself, so no frame has to run and no receiver is
        // needed.
        var error = Assert.Throws<JavaException>(() => Manager("com.androidjni.unionpay.UnionPayManager").Call("Orvel_startPay", "tn-1", "true"));

        Assert.Contains("server mode", error.Message);
    }

    [Fact]
    public void Customer_service_opens_web_links_only_and_not_when_the_sandbox_fails_it()
    {
        JavaObject wechat = Manager("com.androidjni.wechat.WeChatManager");

        Assert.True(wechat.Call<bool>("Orvel_openWxKf", "corp", "https://work.example/kf?id=1"));
        Assert.False(wechat.Call<bool>("Orvel_openWxKf", "corp", "file:///etc/passwd"));
        JavaSide.Sandbox.Current.Script("WeChatManager.openWxKf", SandboxOutcome.Failure);
        Assert.False(wechat.Call<bool>("Orvel_openWxKf", "corp", "https://work.example/kf?id=2"));

        // Only the first link was opened: the second is refused for its file scheme, and the
        // third, though a web link, meets the scripted failure.
        Assert.Equal(["https://work.example/kf?id=1"], Host.Headless.OpenedUrls.Select(u => u.ToString()));
    }

    [Fact]
    public void A_silent_outcome_never_answers()
    {
        Recorder app = Receiver("WeChatSDK");
        JavaSide.Sandbox.Current.Script("WeChatManager.login", SandboxOutcome.Silent);

        Manager("com.androidjni.wechat.WeChatManager").Call("Orvel_login");
        // Three frames give an unwanted answer time to arrive. The log line then proves that the
        // login did reach the sandbox, which an empty recorder alone would not.
        Frames(3);

        Assert.Empty(app.Got);
        Assert.Contains("[Java] WeChatManager.login: silent, no answer", Logs.Messages(LogKind.Log));
    }
}
