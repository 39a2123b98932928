using Tolvane;

namespace GameBase;

/// <summary>WeChat login, payment, mini programs and customer service; this neutral form only logs.</summary>
public class WeChatComponent : SDKBase
{
    /// <summary>The receiver object of the WeChat answers.</summary>
    public const string GameObjectName = "WeChatSDK";

    /// <inheritdoc />
    public override string Tag => "WeChatComponent";

    /// <summary>Starts a login, answered by <see cref="LoginCallBack"/>.</summary>
    public virtual void Login()
    {
        Log.Debug(Tag + " Login");
    }

    /// <summary>Whether WeChat is installed; false here.</summary>
    public virtual bool IsInstalled()
    {
        Log.Debug(Tag + " IsInstalled");
        return false;
    }

    /// <summary>Opens a mini program.</summary>
    public virtual void OpenApplet(string orginalId, string path)
    {
        Log.Debug(Tag + " OpenApplet");
    }

    /// <summary>Starts a payment with the server's signed parameters, answered by <see cref="PayCallBack"/>.</summary>
    public virtual void PayReq(string appid, string parnerid, string prepayid, string noncestr, string timestamp, string packageValue, string sign)
    {
        // The parameters are a signed payment order: none of them goes to the log.
        Log.Debug(Tag + " PayReq requested");
    }

    /// <summary>Opens the customer-service chat; false here.</summary>
    public virtual bool OpenWxKf(string corpId, string url)
    {
        Log.Debug(Tag + " OpenWxKf");
        return false;
    }

    /// <summary>Java answer of a login: the JSON of a <see cref="TencentUserInfo"/>, posted as <c>WeChatLoginResult</c>.</summary>
    public void LoginCallBack(string result)
    {
        TencentUserInfo? info = SDKJson.FromJson<TencentUserInfo>(result);

        // The answer carries the user's ids; only its result code is logged.
        Log.Debug(Tag + " LoginCallBack errCode:" + (info == null ? "none" : info.errCode));
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.WeChatLoginResult, info);
    }

    /// <summary>Java answer of a payment: a decimal code, posted as <c>WxPayResult</c>.</summary>
    public void PayCallBack(string result)
    {
        Log.Debug(Tag + " PayCallBack " + result);
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.WxPayResult, SDKJson.ParseInt(result));
    }
}
