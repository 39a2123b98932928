namespace JavaSide.UnionPay;

/// <summary>The desktop UnionPay manager: a payment in test ("01") or production ("00") mode is answered with the sandbox's result text.</summary>
internal sealed class UnionPayManager : JavaManager<UnionPayManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.unionpay.UnionPayManager";

    protected override string Name => "UnionPayManager";

    public void Orvel_startPay(string? tn, string? serverMode)
    {
        if (serverMode is not ("00" or "01"))
        {
            throw new JavaException("java.lang.IllegalArgumentException: the server mode is \"00\" (production) or \"01\" (test)");
        }

        Answer("startPay", "UnionPaySDK", "PayCallBack");
    }
}
