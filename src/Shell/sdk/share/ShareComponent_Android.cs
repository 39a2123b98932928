namespace GameBase;

/// <summary>Sharing through the Java manager "com.androidjni.Share.ShareManager".</summary>
public class ShareComponent_Android : ShareComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(ShareComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "ShareComponent_Android";

    private static string androidClassName => "com.androidjni.Share.ShareManager";

    /// <inheritdoc />
    public override void Share(ShareContent shareContent)
    {
        base.Share(shareContent);
        AndroidSDK.CallVoidApi(AgentId, "share", SDKJson.ToJson(shareContent));
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
