namespace JavaSide.AliPay;

/// <summary>The desktop AliPay manager: a payment is answered with the sandbox's result code.</summary>
internal sealed class AliPayManager : JavaManager<AliPayManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.alipay.AliPayManager";

    protected override string Name => "AliPayManager";

    public void Orvel_payReq(string? orderInfo) => Answer("payReq", "AliPaySDK", "PayCallBack");
}
