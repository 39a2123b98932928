/*
 * Answers the app's account and shop calls from the sandbox's scripted outcomes, and keeps the
 * list of purchases not yet delivered. A purchase moves through three calls: buying adds it to
 * that list, a purchase query reports the list, and delivery takes the entry out. Buying and
 * querying answer through the same app method, so the app receives both as an array of purchase
 * records. The list lives only in this object's memory.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace JavaSide.HuaWei;

/// <summary>
/// The desktop HuaWei account and purchase manager. Login and play state are answered with the sandbox's texts;
/// the catalogue is the sandbox's product list; a purchase of a listed product stays owned until it is delivered,
/// and the owned purchases are what a purchase query answers.
/// </summary>
internal sealed class HuaWeiManager : JavaManager<HuaWeiManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.tamberin.huawei.HuaWeiManager";

    private const string Receiver = "HuaWeiSdk";
    private const string PurchasesMethod = "QueryPurchasesCallBack";

    private readonly List<Purchase> _owned = new();
    /// <summary>
    /// Not lowered by a delivery, so this manager doesn't reuse an order number: the first purchase
    /// gets SANDBOX000001 and sandbox-token-1, the next SANDBOX000002 and sandbox-token-2.
    /// </summary>
    private int _orders;

    protected override string Name => "HuaWeiManager";

    public void Orvel_login() => Answer("login", Receiver, "LoginCallBak");

    public void Orvel_getUserPlayState(string? code) => Answer("getUserPlayState", Receiver, "GetUserPlayStateBack");

    public void Orvel_queryProducts(string? productIds)
    {
        // Null or empty text asks for no products, and "a,,b" asks for a and b. Spaces are kept,
        // so " b" does not match the id "b".
        string[] wanted = (productIds ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries);
        Answer("queryProducts", Receiver, "QueryProductsCallBack", (outcome, answer) =>
        {
            if (outcome != SandboxOutcome.Success || answer is not JsonArray catalogue)
            {
                return answer;
            }

            // The listed products that were asked for, in the order asked; an unknown id is left out.
            var found = new JsonArray();
            foreach (string id in wanted)
            {
                if (catalogue.FirstOrDefault(p => (string?)p?["productId"] == id) is { } product)
                {
                    // A JSON node can have only one parent, and this one still belongs to the
                    // catalogue, so a copy is added; an id asked for twice is also answered twice.
                    found.Add(product.DeepClone());
                }
            }

            return found;
        });
    }

    public void Orvel_buy(string? productId, string? developerPayload)
    {
        Answer("buy", Receiver, PurchasesMethod, (result, answer) =>
        {
            if (result != SandboxOutcome.Success)
            {
                return answer;
            }

            if (!Listed(productId))
            {
                Note("buy", "the product is not in the catalogue, nothing bought");
                return new JsonArray();
            }

            _orders++;
            string token = "sandbox-token-" + _orders;
            var data = new JsonObject
            {
                ["orderId"] = "SANDBOX" + _orders.ToString("D6", CultureInfo.InvariantCulture),
                ["productId"] = productId,
                ["purchaseToken"] = token,
                ["developerPayload"] = developerPayload,
            };
            // The data is serialized once and kept as text, because delivery compares that exact
            // string.
            var purchase = new Purchase(productId, data.ToJsonString(), (string?)answer?["inAppPurchaseDataSignature"] ?? "sandbox-signature", token);
            _owned.Add(purchase);
            return new JsonArray(purchase.ToJson());
        });
    }

    public void Orvel_queryPurchases(string? token) =>
        Answer("queryPurchases", Receiver, PurchasesMethod, (outcome, answer) =>
            outcome == SandboxOutcome.Success ? new JsonArray(_owned.Select(p => (JsonNode?)p.ToJson()).ToArray()) : answer);

    public void Orvel_deliverProduct(string? inAppPurchaseData, string? inAppPurchaseDataSignature)
    {
        // Both texts must match exactly; the order id inside the data tells apart two purchases of
        // the same product.
        int index = _owned.FindIndex(p => p.Data == inAppPurchaseData && p.Signature == inAppPurchaseDataSignature);
        if (index < 0)
        {
            Note("deliverProduct", "no owned purchase has this data and signature");
            return;
        }

        _owned.RemoveAt(index);
        Note("deliverProduct", "purchase delivered");
    }

    /// <summary>
    /// Reads the catalogue's success answer whatever outcome queryProducts has now, so a product
    /// can be bought even while catalogue queries are scripted to fail.
    /// </summary>
    private bool Listed(string? productId) =>
        Sandbox.Current.AnswerOf(Name + ".queryProducts", SandboxOutcome.Success) is JsonArray catalogue
        && catalogue.Any(p => (string?)p?["productId"] == productId);

    private sealed record Purchase(string? ProductId, string Data, string Signature, string Token)
    {
        public JsonObject ToJson() => new()
        {
            ["inAppPurchaseData"] = Data,
            ["inAppPurchaseDataSignature"] = Signature,
            ["productId"] = ProductId,
            ["purchaseToken"] = Token,
        };
    }
}
