/*
 * Forwards each WeChat request to a Java manager through AndroidSDK, which finds it by AgentId.
 * OnCreated ties that key to the Java class name, so it must run before any request. Login and
 * PayReq return no outcome; answers come in through the inherited LoginCallBack and PayCallBack,
 * which post them for the next frame.
 */
namespace GameBase;

/// <summary>WeChat through the Java manager "com.androidjni.wechat.WeChatManager".</summary>
public class WeChatComponent_Android : WeChatComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(WeChatComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "WeChatComponent_Android";

    private static string androidClassName => "com.androidjni.wechat.WeChatManager";

    /// <inheritdoc />
    public override void Login()
    {
        base.Login();
        AndroidSDK.CallVoidApi(AgentId, "login");
    }

    /// <inheritdoc />
    public override bool IsInstalled()
    {
        // The base call only writes the log line; its false is dropped and the Java answer
        // returned.
        base.IsInstalled();
        return AndroidSDK.CallReturnApi<bool>(AgentId, "isInstalled");
    }

    /// <inheritdoc />
    public override void OpenApplet(string orginalId, string path)
    {
        base.OpenApplet(orginalId, path);
        AndroidSDK.CallVoidApi(AgentId, "openApplet", orginalId, path);
    }

    /// <inheritdoc />
    public override void PayReq(string appid, string parnerid, string prepayid, string noncestr, string timestamp, string packageValue, string sign)
    {
        // The seven strings reach Java by position, so two swapped arguments would still compile.
        base.PayReq(appid, parnerid, prepayid, noncestr, timestamp, packageValue, sign);
        AndroidSDK.CallVoidApi(AgentId, "payReq", appid, parnerid, prepayid, noncestr, timestamp, packageValue, sign);
    }

    /// <inheritdoc />
    public override bool OpenWxKf(string corpId, string url)
    {
        base.OpenWxKf(corpId, url);
        return AndroidSDK.CallReturnApi<bool>(AgentId, "openWxKf", corpId, url);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
