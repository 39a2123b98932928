using Tolvane;

namespace GameBase;

/// <summary>App Store purchases; they have no platform side in this build: every product is known and nothing is bought.</summary>
public class AppStoreComponent : SDKBase
{
    /// <summary>The receiver object of the purchase answers.</summary>
    public const string GameObjectName = "AppleStoreSDK";

    /// <inheritdoc />
    public override string Tag => "AppStoreComponent";

    /// <summary>Whether the user may pay; true here.</summary>
    public virtual bool IsAuthorizedForPayments()
    {
        Log.Debug(Tag + " IsAuthorizedForPayments");
        return true;
    }

    /// <summary>Whether the store knows the product; true here.</summary>
    public virtual bool HasProductId(string productId)
    {
        Log.Debug(Tag + " HasProductId " + productId);
        return true;
    }

    /// <summary>Asks for the purchase receipt.</summary>
    public virtual void GetReceiptStr()
    {
        Log.Debug(Tag + " GetReceiptStr");
    }

    /// <summary>Buys a product, answered by <see cref="PayCallBack"/>; the order data is not logged.</summary>
    public virtual void AppStorePay(string productId, string orderData)
    {
        Log.Debug(Tag + " AppStorePay:" + productId);
    }

    /// <summary>Finishes a purchase.</summary>
    public virtual void PayComplete(string receipt)
    {
        Log.Debug(Tag + " PayComplete");
    }

    /// <summary>Answer of a purchase: the JSON of an <see cref="APPStoreIAPData"/>, posted as <c>AppStorePayResult</c>.</summary>
    public void PayCallBack(string param)
    {
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.AppStorePayResult, SDKJson.FromJson<APPStoreIAPData>(param));
    }
}
