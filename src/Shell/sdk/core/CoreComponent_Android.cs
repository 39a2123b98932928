using Tolvane;

namespace GameBase;

/// <summary>The core services through the Java manager "com.androidjni.core.CoreManager".</summary>
public class CoreComponent_Android : CoreComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(CoreComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "CoreComponent_Android";

    /// <summary>Asked of the Java side on every read.</summary>
    public override string? Store => AndroidSDK.CallReturnApi<string>(AgentId, "store");

    /// <inheritdoc />
    public override int VerCode => AndroidSDK.CallReturnApi<int>(AgentId, "verCode");

    /// <inheritdoc />
    public override string? VerStr => AndroidSDK.CallReturnApi<string>(AgentId, "verStr");

    /// <summary>Kept in the stored preferences for the HuaWei store, on the Java side for every other.</summary>
    public override bool ReadCarefully
    {
        get => Store == StoreType.HuaWei ? base.ReadCarefully : AndroidSDK.CallReturnApi<bool>(AgentId, "getPolicyState");
        set
        {
            if (Store == StoreType.HuaWei)
            {
                base.ReadCarefully = value;
            }
            else
            {
                AndroidSDK.CallVoidApi(AgentId, "setPolicyState", value);
            }
        }
    }

    private static string androidClassName => "com.androidjni.core.CoreManager";

    /// <inheritdoc />
    public override void MakeText(string s)
    {
        base.MakeText(s);
        AndroidSDK.CallVoidApi(AgentId, "makeText", s);
    }

    /// <inheritdoc />
    public override void WriteClipBoard(string s)
    {
        base.WriteClipBoard(s);
        AndroidSDK.CallVoidApi(AgentId, "writeClipBoard", s);
    }

    /// <summary>The Java side's clipboard text (the engine's is read and dropped).</summary>
    public override string? ReadClipBoard()
    {
        base.ReadClipBoard();
        return AndroidSDK.CallReturnApi<string>(AgentId, "readClipBoard");
    }

    /// <summary>For the "yyb" store the browser; otherwise the WeChat component's customer service.</summary>
    public override bool OpenWxKf(string corpId, string url) =>
        Store == StoreType.YingYongBao ? base.OpenWxKf(corpId, url) : SDKComponent.Instance!.wechat.OpenWxKf(corpId, url);

    /// <summary>For the "yyb" store the YSDK component; otherwise the WeChat component (<paramref name="appid"/> is not used).</summary>
    public override void OpenApplet(string originalId, string appid, string path)
    {
        if (Store == StoreType.YingYongBao)
        {
            SDKComponent.Instance!.ysdk.OpenApplet(originalId, path);
        }
        else
        {
            SDKComponent.Instance!.wechat.OpenApplet(originalId, path);
        }
    }

    /// <summary>Restarts through the Java side; the engine is not asked to quit.</summary>
    public override void RestartApp()
    {
        Log.Debug(Tag + " RestartApp");
        AndroidSDK.CallVoidApi(AgentId, "restartApp");
    }

    /// <summary>A native dialog through the Java side, answered by <c>DialogCallBack</c>.</summary>
    public override void ShowDialog(string? cancelText, string? confirmText, string? content, string? title, bool showCancel, Action<bool>? callBack)
    {
        int id = GetDialogId();
        var info = new DialogInfo
        {
            Id = id,
            CancelText = cancelText,
            ConfirmText = confirmText,
            Content = content,
            Title = title,
            ShowCancel = showCancel,
        };
        KeepCallback(id, callBack);
        AndroidSDK.CallVoidApi(AgentId, "showDialog", SDKJson.ToJson(info));
    }

    /// <inheritdoc />
    public override void Vibrate(VibrateType vibrateType)
    {
        AndroidSDK.CallVoidApi(AgentId, "vibrate", (int)vibrateType);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
