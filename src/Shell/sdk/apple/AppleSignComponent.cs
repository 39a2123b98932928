using Tolvane;

namespace GameBase;

/// <summary>Apple sign-in; it has no platform side in this build and only logs.</summary>
public class AppleSignComponent : SDKBase
{
    /// <summary>The receiver object of the sign-in answers.</summary>
    public const string GameObjectName = "AppleSignSDK";

    /// <inheritdoc />
    public override string Tag => "AppleSignComponent";

    /// <summary>Starts a sign-in, answered by <see cref="LoginCallBack"/>.</summary>
    public virtual void Login()
    {
        Log.Debug(Tag + " Login");
    }

    /// <summary>Answer of a sign-in: the JSON of an <see cref="AppleSignUserInfo"/>, posted as <c>AppleLoginResult</c>.</summary>
    public void LoginCallBack(string param)
    {
        AppleSignUserInfo? info = SDKJson.FromJson<AppleSignUserInfo>(param);

        // The answer carries the user's id; only its result code is logged.
        Log.Debug(Tag + " LoginCallBack: errCode:" + (info == null ? "none" : info.errCode));
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.AppleLoginResult, info);
    }
}
