using Tolvane;

namespace GameBase;

/// <summary>AliPay payment; this neutral form does nothing.</summary>
public class AliPayComponent : SDKBase
{
    /// <summary>The receiver object of the AliPay answers.</summary>
    public const string GameObjectName = "AliPaySDK";

    /// <inheritdoc />
    public override string Tag => "AliPayComponent";

    /// <summary>Starts a payment with the server's signed order string, answered by <see cref="PayCallBack"/>.</summary>
    public virtual void PayReq(string data)
    {
    }

    /// <summary>Java answer of a payment: a decimal code, posted as <c>AliPayResult</c>.</summary>
    public void PayCallBack(string result)
    {
        Log.Debug(Tag + " PayCallBack " + result);
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.AliPayResult, SDKJson.ParseInt(result));
    }
}
