using Tolvane;

namespace GameBase;

/// <summary>Sharing a link, a picture or a mini program; this neutral form only logs.</summary>
public class ShareComponent : SDKBase
{
    /// <summary>The receiver object of the share answers.</summary>
    public const string GameObjectName = "ShareSDK";

    /// <inheritdoc />
    public override string Tag => "ShareComponent";

    /// <summary>Shares the content, answered by <see cref="ShareCallBack"/>.</summary>
    public virtual void Share(ShareContent shareContent)
    {
        // The content's links and parameters may carry invitation codes: only the kinds are logged.
        Log.Debug(Tag + " Share type:" + shareContent.type + ",shareType:" + shareContent.shareType);
    }

    /// <summary>Java answer of a share: the JSON of a <see cref="ShareResult"/>, posted as <c>ShareResult</c>.</summary>
    public void ShareCallBack(string result)
    {
        Log.Debug(Tag + " ShareCallBack result:" + result);
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.ShareResult, SDKJson.FromJson<ShareResult>(result));
    }
}
