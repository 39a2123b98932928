/*
 * Passes marked values through the SDK components and then searches the log for the markers.
 * MakeHolder sets the store that puts the wanted Android classes in place, a few frames let the
 * answers arrive, and AssertNotLogged compares each logged message with each marker.
 */
using GameBase;
using JavaSide;

namespace Shell.Tests.Sdk;

/// <summary>Codes, tokens, payment data, signatures, share content and clipboard text never reach the log (and so the log file).</summary>
public sealed class LogPrivacyTests : SdkTest
{
    [Fact]
    public void Secrets_that_pass_through_the_SDK_components_are_not_logged()
    {
        SDKComponent kelo = MakeHolder();
        kelo.wechat.PayReq("app-S1", "partner-S2", "prepay-S3", "nonce-S4", "time-S5", "package-S6", "sign-S7");
        kelo.alipay.PayReq("alipay-order-S8");
        kelo.unionPay.Pay("tn-S9", true);
        kelo.core.WriteClipBoard("clip-S10");
        kelo.core.ReadClipBoard();
        kelo.share.Share(new ShareContent { url = "https://x.example/?invite=S11", shareParam = "param-S12", miniUserId = "mini-S13", shareTag = "tag" });
        kelo.ysdk.Share(new ShareContent { url = "https://x.example/?invite=S14" });
        kelo.wechat.Login();
        JavaMessages.Send("AppleSignSDK", "LoginCallBack", """{"userID":"apple-S15","errCode":0}""");
        // Answers are delivered on later frames, so the log is checked only after their callbacks
        // have had time to write to it.
        Frames(3);

        // These two lines show that the components did log, so the absent markers are not just the
        // effect of a silent log.
        Assert.Contains("UnionPayComponent_Android ServerMode=01", InfoLines);
        Assert.Contains("WeChatComponent_Android LoginCallBack errCode:0", InfoLines);
        AssertNotLogged("S1", "S2", "S3", "S4", "S5", "S6", "S7", "S8", "S9", "S10", "S11", "S12", "S13", "S14", "S15", "sandbox-openid", "sandbox-unionid");
    }

    [Fact]
    public void HuaWei_purchase_data_signatures_and_tokens_are_not_logged()
    {
        // With the default store the huaWei child is the neutral class, and the values would not
        // pass through the Android one.
        SDKComponent huawei = MakeHolder(StoreType.HuaWei);
        huawei.huaWei.GetUserPlayState("code-H1");
        huawei.huaWei.Buy("gold_60", "payload-H2");
        huawei.huaWei.QueryPurchases("token-H3");
        huawei.huaWei.DeliverProduct("data-H4", "signature-H5");
        Frames(3);

        AssertNotLogged("H1", "H2", "H3", "H4", "H5", "sandbox-token", "sandbox-signature");
    }

    /// <summary>
    /// Matches by ordinal substring, so S1 also hits S10 to S15; a marker must therefore be text
    /// that ordinary log lines do not contain.
    /// </summary>
    private void AssertNotLogged(params string[] markers)
    {
        foreach ((string message, string stack, _) in Logs.Lines)
        {
            foreach (string marker in markers)
            {
                Assert.False(message.Contains(marker, StringComparison.Ordinal), $"\"{marker}\" was logged: {message}");
            }
        }
    }
}
