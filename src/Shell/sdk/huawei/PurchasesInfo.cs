namespace GameBase;

/// <summary>An owned HuaWei purchase, to be checked by the game server before its goods are given.</summary>
public sealed class PurchasesInfo
{
    /// <summary>The purchase data that the signature signs.</summary>
    public string? inAppPurchaseData;

    /// <summary>The signature of the purchase data.</summary>
    public string? inAppPurchaseDataSignature;

    /// <summary>The product id.</summary>
    public string? productId;

    /// <summary>The purchase token.</summary>
    public string? purchaseToken;
}
