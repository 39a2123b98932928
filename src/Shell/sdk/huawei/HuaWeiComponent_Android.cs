namespace GameBase;

/// <summary>HuaWei account and purchase through the Java manager "com.tamberin.huawei.HuaWeiManager".</summary>
public class HuaWeiComponent_Android : HuaWeiComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(HuaWeiComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "HuaWeiManager_Android";

    private static string androidClassName => "com.tamberin.huawei.HuaWeiManager";

    /// <inheritdoc />
    public override void Login()
    {
        base.Login();
        AndroidSDK.CallVoidApi(AgentId, "login");
    }

    /// <inheritdoc />
    public override void GetUserPlayState(string code)
    {
        playerState = null;
        base.GetUserPlayState(code);
        AndroidSDK.CallVoidApi(AgentId, "getUserPlayState", code);
    }

    /// <summary>Asks once: after any products answer (an empty one too) the catalogue is read from <see cref="HuaWeiComponent.ProductInfos"/>.</summary>
    public override void QueryProducts(List<string> ids)
    {
        if (ProductInfos != null)
        {
            return;
        }

        base.QueryProducts(ids);
        AndroidSDK.CallVoidApi(AgentId, "queryProducts", string.Join(",", ids));
    }

    /// <inheritdoc />
    public override void DeliverProduct(string inAppPurchaseDataStr, string inAppPurchaseDataSignature)
    {
        base.DeliverProduct(inAppPurchaseDataStr, inAppPurchaseDataSignature);
        AndroidSDK.CallVoidApi(AgentId, "deliverProduct", inAppPurchaseDataStr, inAppPurchaseDataSignature);
    }

    /// <inheritdoc />
    public override void QueryPurchases(string token)
    {
        base.QueryPurchases(token);
        AndroidSDK.CallVoidApi(AgentId, "queryPurchases", token);
    }

    /// <inheritdoc />
    public override void Buy(string productId, string developerPayload)
    {
        base.Buy(productId, developerPayload);
        AndroidSDK.CallVoidApi(AgentId, "buy", productId, developerPayload);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
