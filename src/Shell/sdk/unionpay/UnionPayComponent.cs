using Tolvane;

namespace GameBase;

/// <summary>UnionPay payment; this neutral form does nothing.</summary>
public class UnionPayComponent : SDKBase
{
    /// <summary>The receiver object of the UnionPay answers.</summary>
    public const string GameObjectName = "UnionPaySDK";

    /// <inheritdoc />
    public override string Tag => "UnionPayComponent";

    /// <summary>Starts a payment for the transaction number, in test or production mode; answered by <see cref="PayCallBack"/>.</summary>
    public virtual void Pay(string tn, bool isTestMode)
    {
    }

    /// <summary>Java answer of a payment: its text, posted unchanged as <c>UnionPayResult</c>.</summary>
    public void PayCallBack(string result)
    {
        Log.Debug(Tag + " PayCallBack " + result);
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.UnionPayResult, result);
    }
}
