/*
 * Tests the HuaWei component of a holder: its product catalogue, login and play state answers, and
 * purchases. Answers come either from a request the Java side handles or from JavaMessages.Send,
 * which injects the text directly; Frames must run before their effects are checked. The catalogue
 * tests turn on ProductInfos, whose being null or not decides whether QueryProducts asks the Java
 * side again.
 */
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk.HuaWei;

public sealed class HuaWeiComponentTests : SdkTest
{
    [Fact]
    public void After_any_products_answer_the_Android_catalogue_query_asks_nothing_logs_nothing_and_posts_nothing()
    {
        SDKComponent holder = MakeHolder(StoreType.HuaWei);
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.HuaWeiQueryProductsResult);
        // An empty list still counts as an answer: ProductInfos becomes empty but not null, and
        // that is enough to stop the later query.
        JavaMessages.Send("HuaWeiSdk", "QueryProductsCallBack", "[]");
        Frames(2);
        Logs.Clear();
        int before = Calls.Count;

        holder.huaWei.QueryProducts(["gold_60"]);
        Frames(3);

        Assert.Empty(Calls.Skip(before));
        Assert.Empty(Logs.Lines);
        // The single message belongs to the "[]" answer sent earlier; the query added none.
        Assert.Single(posted);
        Assert.Empty(holder.huaWei.ProductInfos!);
    }

    [Fact]
    public void A_null_products_answer_clears_the_catalogue_so_the_next_query_asks_again()
    {
        SDKComponent holder = MakeHolder(StoreType.HuaWei);
        // The text null sets the catalogue to null, logged as 0 products, so the query below goes
        // out and its answer logs 2.
        JavaMessages.Send("HuaWeiSdk", "QueryProductsCallBack", "null");
        Frames(2);

        holder.huaWei.QueryProducts(["gold_60", "gold_980"]);
        Frames(2);

        Assert.Contains("商品个数：0", InfoLines);
        Assert.Contains("商品个数：2", InfoLines);
        Assert.Equal(["gold_60", "gold_980"], holder.huaWei.ProductInfos!.Select(p => p.productId));
    }

    [Fact]
    public void A_products_answer_that_is_not_a_list_keeps_the_catalogue_it_had()
    {
        SDKComponent holder = MakeHolder(StoreType.HuaWei);
        holder.huaWei.QueryProducts(["gold_60"]);
        Frames(2);

        // This is valid JSON but an object, not an array, so the catalogue loaded before must
        // survive.
        JavaMessages.Send("HuaWeiSdk", "QueryProductsCallBack", "{\"productId\":\"x\"}");
        Frames(2);

        Assert.Equal("gold_60", Assert.Single(holder.huaWei.ProductInfos!).productId);
    }

    [Fact]
    public void The_neutral_catalogue_query_logs_how_many_ids_and_never_answers()
    {
        SDKComponent holder = MakeHolder(StoreType.HuaWei, sdkEnable: false);
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.HuaWeiQueryProductsResult);

        holder.huaWei.QueryProducts(["a", "b", "c"]);
        Frames(3);

        Assert.Contains("HuaWeiManagerComponent QueryProducts :3", InfoLines);
        // Three ids are logged as ":3", but no result message follows, so a caller cannot wait for
        // one here.
        Assert.Empty(posted);
    }

    [Fact]
    public void Login_and_play_state_answers_are_posted_as_they_came_even_when_they_are_not_JSON()
    {
        MakeHolder(StoreType.HuaWei);
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.HuaWeiLoginResult, BaseGameMsgId.GetUserPlayStatResult);

        // Neither text parses as JSON; both must pass through unchanged, without being read.
        JavaMessages.Send("HuaWeiSdk", "LoginCallBak", "login failed: 2012");
        JavaMessages.Send("HuaWeiSdk", "GetUserPlayStateBack", "<state>");
        Frames(2);

        Assert.Equal(
            [(BaseGameMsgId.HuaWeiLoginResult, "text:login failed: 2012"), (BaseGameMsgId.GetUserPlayStatResult, "text:<state>")],
            posted.Select(p => (p.Id, Describe(p.Payload))));
    }

    [Fact]
    public void The_play_state_has_no_value_after_an_Android_play_state_request()
    {
        SDKComponent holder = MakeHolder(StoreType.HuaWei);

        holder.huaWei.GetUserPlayState("code");

        Assert.Null(holder.huaWei.playerState);
    }

    [Fact]
    public void A_bought_product_is_delivered_with_the_data_and_signature_of_its_purchase()
    {
        SDKComponent holder = MakeHolder(StoreType.HuaWei);
        List<PurchasesInfo> owned = new();
        // Each result replaces the list, so owned holds one purchase after Buy and must be empty
        // after the later query.
        Listen(BaseGameMsgId.HuaWeiPayResult, p => owned = (List<PurchasesInfo>)p!);

        holder.huaWei.Buy("gold_300", "order-8");
        Frames(2);
        PurchasesInfo purchase = Assert.Single(owned);
        // Delivery needs the data and signature from the same purchase; once it is delivered,
        // QueryPurchases no longer returns the product.
        holder.huaWei.DeliverProduct(purchase.inAppPurchaseData!, purchase.inAppPurchaseDataSignature!);
        holder.huaWei.QueryPurchases("token");
        Frames(2);

        Assert.Empty(owned);
        Assert.Contains("HuaWeiManager_Android Bug productId：gold_300", InfoLines);
    }
}
