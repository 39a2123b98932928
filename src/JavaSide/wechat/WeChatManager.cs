using Engine;

namespace JavaSide.WeChat;

/// <summary>The desktop WeChat manager: login and payment answered as the sandbox says; customer service opens in the browser.</summary>
internal sealed class WeChatManager : JavaManager<WeChatManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.wechat.WeChatManager";

    private const string Receiver = "WeChatSDK";

    protected override string Name => "WeChatManager";

    public void Orvel_login() => Answer("login", Receiver, "LoginCallBack");

    public bool Orvel_isInstalled() => Decide("isInstalled") == SandboxOutcome.Success;

    public void Orvel_openApplet(string? originalId, string? path) => Note("openApplet", "mini programs do not open on the desktop");

    public void Orvel_payReq(string? appid, string? partnerId, string? prepayId, string? nonceStr, string? timeStamp, string? packageValue, string? sign) =>
        Answer("payReq", Receiver, "PayCallBack");

    public bool Orvel_openWxKf(string? corpId, string? url) => Decide("openWxKf") == SandboxOutcome.Success && App.OpenUrl(url ?? string.Empty);
}
