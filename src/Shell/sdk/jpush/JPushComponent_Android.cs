namespace GameBase;

/// <summary>The push service through the Java manager "com.androidjni.Jpush.JPushManager".</summary>
public class JPushComponent_Android : JPushComponent
{
    /// <summary>The push permission's number in the permission manager's numbering.</summary>
    private const int PushPermissionType = 3;

    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(JPushComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "JPushComponent_Android";

    private static string androidClasseName => "com.androidjni.Jpush.JPushManager";

    /// <inheritdoc />
    public override void Init()
    {
        base.Init();
        AndroidSDK.CallVoidApi(AgentId, "init");
    }

    /// <inheritdoc />
    public override void RequestPush()
    {
        base.RequestPush();
        AndroidSDK.CallVoidApi(AgentId, "RequestPush");
    }

    /// <inheritdoc />
    public override void SetTags(string[] tags)
    {
        base.SetTags(tags);
        AndroidSDK.CallVoidApi(AgentId, "SetTags", sequence, SDKJson.ToJson(tags));
    }

    /// <inheritdoc />
    public override void DelTags(string[] tags)
    {
        base.DelTags(tags);
        AndroidSDK.CallVoidApi(AgentId, "DelTags", sequence, SDKJson.ToJson(tags));
    }

    /// <inheritdoc />
    public override void ClearTags()
    {
        base.ClearTags();
        AndroidSDK.CallVoidApi(AgentId, "ClearTags", sequence);
    }

    /// <inheritdoc />
    public override void GetAllTags()
    {
        base.GetAllTags();
        AndroidSDK.CallVoidApi(AgentId, "GetAllTags", sequence);
    }

    /// <inheritdoc />
    public override void ClearBrage()
    {
        base.ClearBrage();
        AndroidSDK.CallVoidApi(AgentId, "ClearBrage");
    }

    /// <summary>Asks the permission component and answers through <see cref="JPushComponent.OnPermission"/>.</summary>
    public override void HasPermission()
    {
        base.HasPermission();
        bool granted = SDKComponent.Instance!.permission.IsPermission(PushPermissionType);
        OnPermission(granted ? "1" : "0");
    }

    /// <inheritdoc />
    public override void AddLocalMessage(JPushMessage jPushMessage)
    {
        base.AddLocalMessage(jPushMessage);
        AndroidSDK.CallVoidApi(AgentId, "AddLocalNotification", SDKJson.ToJson(jPushMessage));
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClasseName, "Instance");
    }
}
