using Tolvane;

namespace GameBase;

/// <summary>UnionPay through the Java manager "com.androidjni.unionpay.UnionPayManager".</summary>
public class UnionPayComponent_Android : UnionPayComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(UnionPayComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "UnionPayComponent_Android";

    private static string androidClassName => "com.androidjni.unionpay.UnionPayManager";

    /// <summary>Server mode "01" for a test payment, "00" for production; the transaction number is not logged.</summary>
    public override void Pay(string tn, bool isTestMode)
    {
        string serverMode = isTestMode ? "01" : "00";
        Log.Debug(Tag + " ServerMode=" + serverMode);
        AndroidSDK.CallVoidApi(AgentId, "startPay", tn, serverMode);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
