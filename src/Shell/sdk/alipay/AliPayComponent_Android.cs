namespace GameBase;

/// <summary>AliPay through the Java manager "com.androidjni.alipay.AliPayManager".</summary>
public class AliPayComponent_Android : AliPayComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(AliPayComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "AliPayComponent_Android";

    private static string androidClassName => "com.androidjni.alipay.AliPayManager";

    /// <summary>Passes the order string to the Java side unchanged (and not to the log).</summary>
    public override void PayReq(string data)
    {
        AndroidSDK.CallVoidApi(AgentId, "payReq", data);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
