/*
 * Feeds unreadable, null and unusual answers to the SDK components through JavaMessages.Send and
 * checks which game messages come out. Each test builds the holder and starts watching message ids
 * before it sends, then pumps two frames so that an answer can be delivered and dispatched.
 * Describe turns payloads into text for comparison.
 */
using Engine;
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk;

/// <summary>Answers the components cannot read: rejected with an error line, nothing posted, and the next answers still delivered.</summary>
public sealed class AnswerFaultTests : SdkTest
{
    /// <summary>
    /// The rows break the expected form in different ways: text that is not JSON, an unclosed
    /// object, an array or object of the wrong shape, a member of the wrong type, and codes that
    /// are not whole numbers, such as "9000.0" or an empty text.
    /// </summary>
    [Theory]
    [InlineData("CoreSDK", "DialogCallBack", "{\"Id\":\"zero\"}")]
    [InlineData("WeChatSDK", "LoginCallBack", "not json")]
    [InlineData("WeChatSDK", "PayCallBack", "ok")]
    [InlineData("AliPaySDK", "PayCallBack", "9000.0")]
    [InlineData("Ysdk", "PayCallBack", "")]
    [InlineData("Ysdk", "LoginCallBack", "[1]")]
    [InlineData("AppleSignSDK", "LoginCallBack", "{")]
    [InlineData("AppleStoreSDK", "PayCallBack", "{\"payState\":true}")]
    [InlineData("HuaWeiSdk", "QueryProductsCallBack", "{\"productId\":\"p\"}")]
    [InlineData("HuaWeiSdk", "QueryPurchasesCallBack", "[{\"purchaseToken\":5}]")]
    [InlineData("LocationSDK", "LocationCallBack", "{\"weidu\":\"north\"}")]
    [InlineData("PermissionSDK", "PermissionCallBack", "granted")]
    [InlineData("ShareSDK", "ShareCallBack", "state=0")]
    public void An_answer_that_is_not_of_its_kind_posts_nothing_and_the_next_one_still_arrives(string receiver, string method, string bad)
    {
        MakeHolder();
        // The ids of all the receivers in the rows are watched, so a bad answer posted under any
        // of them would show up beside the UnionPay one.
        List<(uint Id, object? Payload)> posted = Watch(
            BaseGameMsgId.PlatSystemDialog, BaseGameMsgId.WeChatLoginResult, BaseGameMsgId.WxPayResult, BaseGameMsgId.AliPayResult,
            BaseGameMsgId.YSDKPayResult, BaseGameMsgId.YSDKLoginResult, BaseGameMsgId.AppleLoginResult, BaseGameMsgId.AppStorePayResult,
            BaseGameMsgId.HuaWeiQueryProductsResult, BaseGameMsgId.HuaWeiPayResult, BaseGameMsgId.LocationResult,
            BaseGameMsgId.PermissionCallBack, BaseGameMsgId.ShareResult, BaseGameMsgId.UnionPayResult);

        JavaMessages.Send(receiver, method, bad);
        // UnionPay takes any text, so this second message must arrive. It shows that the failure
        // before it did not stop delivery.
        JavaMessages.Send("UnionPaySDK", "PayCallBack", "success");
        Frames(2);

        Assert.Equal([(BaseGameMsgId.UnionPayResult, "text:success")], posted.Select(p => (p.Id, Describe(p.Payload))));
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.StartsWith($"Java message {receiver}.{method} failed: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text "null" is valid JSON, so it is not rejected like the answers above: exactly one
    /// message is posted, with no payload.
    /// </summary>
    [Theory]
    [InlineData("WeChatSDK", "LoginCallBack")]
    [InlineData("LocationSDK", "LocationCallBack")]
    [InlineData("ShareSDK", "ShareCallBack")]
    [InlineData("HuaWeiSdk", "QueryPurchasesCallBack")]
    public void A_JSON_null_answer_is_posted_as_an_empty_payload(string receiver, string method)
    {
        MakeHolder(StoreType.HuaWei);
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.WeChatLoginResult, BaseGameMsgId.LocationResult, BaseGameMsgId.ShareResult, BaseGameMsgId.HuaWeiPayResult);

        JavaMessages.Send(receiver, method, "null");
        Frames(2);

        Assert.Null(Assert.Single(posted).Payload);
    }

    [Fact]
    public void Answers_are_read_by_member_name_without_regard_to_case_ignoring_unknown_members()
    {
        MakeHolder();
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.ShareResult, BaseGameMsgId.LocationResult);

        // STATE and ShareTag match state and shareTag despite their case, and "extra" is dropped.
        // In the next answer only the city is given, so numbers come out as 0 and the other texts
        // as null.
        JavaMessages.Send("ShareSDK", "ShareCallBack", """{"STATE":3,"ShareTag":"t","extra":{"x":1}}""");
        JavaMessages.Send("LocationSDK", "LocationCallBack", """{"city":"上海市"}""");
        Frames(2);

        Assert.Equal("""{"state":3,"shareTag":"t"}""", Describe(posted[0].Payload));
        Assert.Equal("""{"weidu":0,"jingdu":0,"province":null,"city":"上海市","district":null,"address":null,"street":null}""", Describe(posted[1].Payload));
    }

    [Fact]
    public void A_UnionPay_answer_is_posted_as_it_came_whatever_it_is()
    {
        MakeHolder();
        List<(uint Id, object? Payload)> posted = Watch(BaseGameMsgId.UnionPayResult);

        // The braces make it look like broken JSON, yet it passes unchanged because this component
        // does not parse its answer.
        JavaMessages.Send("UnionPaySDK", "PayCallBack", "{ not a code }");
        Frames(2);

        Assert.Equal("text:{ not a code }", Describe(Assert.Single(posted).Payload));
    }
}
