using System.Text.Json.Nodes;

namespace JavaSide.Tests.Vendors;

public sealed class HuaWeiManagerTests : JavaSideTest
{
    private readonly Recorder _app;

    public HuaWeiManagerTests()
    {
        _app = Receiver("HuaWeiSdk");
    }

    private static JavaObject HuaWei => Manager("com.tamberin.huawei.HuaWeiManager");

    [Fact]
    public void The_catalogue_answers_the_listed_products_asked_for_in_the_order_asked()
    {
        HuaWei.Call("Orvel_queryProducts", "gold_980,unknown,gold_60");
        Frames();

        JsonArray products = JsonNode.Parse(Assert.Single(_app.Texts("QueryProductsCallBack")))!.AsArray();
        Assert.Equal(["gold_980", "gold_60"], products.Select(p => (string?)p!["productId"]));
        Assert.Equal(9800, (long)products[0]!["price"]!);
    }

    [Fact]
    public void A_failed_catalogue_query_answers_null()
    {
        JavaSide.Sandbox.Current.Script("HuaWeiManager.queryProducts", SandboxOutcome.Failure);

        HuaWei.Call("Orvel_queryProducts", "gold_60");
        Frames();

        Assert.Equal(["null"], _app.Texts("QueryProductsCallBack"));
    }

    [Fact]
    public void A_purchase_stays_owned_until_it_is_delivered()
    {
        HuaWei.Call("Orvel_buy", "gold_300", "order-77");
        Frames();
        JsonObject bought = JsonNode.Parse(Assert.Single(_app.Texts("QueryPurchasesCallBack")))!.AsArray().Single()!.AsObject();
        JsonObject data = JsonNode.Parse((string)bought["inAppPurchaseData"]!)!.AsObject();
        Assert.Equal("gold_300", (string?)bought["productId"]);
        Assert.Equal("sandbox-signature", (string?)bought["inAppPurchaseDataSignature"]);
        Assert.Equal(((string?)bought["purchaseToken"], "order-77", "gold_300"), ((string?)data["purchaseToken"], (string?)data["developerPayload"], (string?)data["productId"]));

        HuaWei.Call("Orvel_queryPurchases", "t");
        HuaWei.Call("Orvel_deliverProduct", (string)bought["inAppPurchaseData"]!, "forged");
        HuaWei.Call("Orvel_queryPurchases", "t");
        HuaWei.Call("Orvel_deliverProduct", (string)bought["inAppPurchaseData"]!, "sandbox-signature");
        HuaWei.Call("Orvel_queryPurchases", "t");
        Frames();

        string[] answers = _app.Texts("QueryPurchasesCallBack").Skip(1).ToArray();
        Assert.Single(JsonNode.Parse(answers[0])!.AsArray());
        Assert.Single(JsonNode.Parse(answers[1])!.AsArray());
        Assert.Equal("[]", answers[2]);
    }

    [Theory]
    [InlineData(SandboxOutcome.Cancel)]
    [InlineData(SandboxOutcome.Failure)]
    public void A_purchase_that_does_not_go_through_answers_an_empty_list_and_owns_nothing(SandboxOutcome outcome)
    {
        JavaSide.Sandbox.Current.Script("HuaWeiManager.buy", outcome);

        HuaWei.Call("Orvel_buy", "gold_60", "p");
        HuaWei.Call("Orvel_queryPurchases", "t");
        Frames();

        Assert.Equal(["[]", "[]"], _app.Texts("QueryPurchasesCallBack"));
    }

    [Fact]
    public void A_product_outside_the_catalogue_cannot_be_bought()
    {
        HuaWei.Call("Orvel_buy", "diamond_1", "p");
        Frames();

        Assert.Equal(["[]"], _app.Texts("QueryPurchasesCallBack"));
        Assert.Contains(Logs.Messages(Engine.LogKind.Log), m => m.Contains("not in the catalogue"));
    }

    [Fact]
    public void No_purchase_data_token_or_payload_is_logged()
    {
        HuaWei.Call("Orvel_getUserPlayState", "auth-code-5521");
        HuaWei.Call("Orvel_buy", "gold_60", "payload-9931");
        HuaWei.Call("Orvel_queryPurchases", "token-7713");
        Frames();

        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("5521") || l.Message.Contains("9931") || l.Message.Contains("7713") || l.Message.Contains("sandbox-token"));
    }
}
