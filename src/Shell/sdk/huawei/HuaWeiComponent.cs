using Tolvane;

namespace GameBase;

/// <summary>HuaWei account login, play state, catalogue, purchase and delivery; this neutral form only logs.</summary>
public class HuaWeiComponent : SDKBase
{
    /// <summary>The receiver object of the HuaWei answers.</summary>
    public const string GameObjectName = "HuaWeiSdk";

    /// <summary>The catalogue of the last products answer; null until one arrived (and after an answer of null).</summary>
    public List<ProductInfo>? ProductInfos;

    /// <summary>The signed-in user's play state; no value here (it arrives as <c>GetUserPlayStatResult</c>).</summary>
    public bool? playerState { get; protected set; }

    /// <inheritdoc />
    public override string Tag => "HuaWeiManagerComponent";

    /// <summary>Starts a login, answered by <see cref="LoginCallBak"/>.</summary>
    public virtual void Login()
    {
        Log.Debug(Tag + " Login");
    }

    /// <summary>Asks for the user's play state, answered by <see cref="GetUserPlayStateBack"/>.</summary>
    public virtual void GetUserPlayState(string code)
    {
        Log.Debug(Tag + " GetUserPlayState");
    }

    /// <summary>Asks for the catalogue entries of the ids, answered by <see cref="QueryProductsCallBack"/>.</summary>
    public virtual void QueryProducts(List<string> ids)
    {
        Log.Debug("{0} QueryProducts :{1}", Tag, ids.Count);
    }

    /// <summary>Confirms the delivery of a purchase; its data and signature are not logged.</summary>
    public virtual void DeliverProduct(string inAppPurchaseDataStr, string inAppPurchaseDataSignature)
    {
        Log.Debug(Tag + " DeliverProduct requested");
    }

    /// <summary>Asks for the owned purchases, answered by <see cref="QueryPurchasesCallBack"/>; the token is not logged.</summary>
    public virtual void QueryPurchases(string token)
    {
        Log.Debug(Tag + " QueryPurchases");
    }

    /// <summary>Buys a product, answered by <see cref="QueryPurchasesCallBack"/>; the developer payload is not logged.</summary>
    public virtual void Buy(string productId, string developerPayload)
    {
        Log.Debug(Tag + " Bug productId：" + productId);
    }

    /// <summary>Java answer of a login: its text, posted unchanged as <c>HuaWeiLoginResult</c>.</summary>
    public void LoginCallBak(string jsonData)
    {
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.HuaWeiLoginResult, jsonData);
    }

    /// <summary>Java answer of a play-state request: its text, posted unchanged as <c>GetUserPlayStatResult</c>.</summary>
    public void GetUserPlayStateBack(string jsonData)
    {
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.GetUserPlayStatResult, jsonData);
    }

    /// <summary>Java answer of a catalogue request: a JSON array of <see cref="ProductInfo"/>, kept in <see cref="ProductInfos"/> and posted as <c>HuaWeiQueryProductsResult</c>.</summary>
    public void QueryProductsCallBack(string data)
    {
        Log.Debug("查询商品回调，data:" + data);
        ProductInfos = SDKJson.FromJson<List<ProductInfo>>(data);
        Log.Debug("商品个数：{0}", ProductInfos?.Count ?? 0);
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.HuaWeiQueryProductsResult, ProductInfos);
    }

    /// <summary>Java answer of a purchase or purchase query: a JSON array of <see cref="PurchasesInfo"/>, posted as <c>HuaWeiPayResult</c>.</summary>
    public void QueryPurchasesCallBack(string data)
    {
        // Purchase data, signatures and tokens stay out of the log.
        Log.Debug(Tag + " QueryPurchasesCallBack purchases arrived");
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.HuaWeiPayResult, SDKJson.FromJson<List<PurchasesInfo>>(data));
    }
}
