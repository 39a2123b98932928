namespace GameBase;

/// <summary>Permissions through the Java manager "com.androidjni.permission.PermissionManager".</summary>
public class PermissionComponent_Android : PermissionComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(PermissionComponent_Android));

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "PermissionComponent_Android";

    private static string androidClassName => "com.androidjni.permission.PermissionManager";

    /// <inheritdoc />
    public override bool IsPermission(int permissionType)
    {
        base.IsPermission(permissionType);
        return AndroidSDK.CallReturnApi<bool>(AgentId, "isPermission", permissionType);
    }

    /// <inheritdoc />
    public override void RequestPermission(int permissionType)
    {
        base.RequestPermission(permissionType);
        AndroidSDK.CallVoidApi(AgentId, "requestPermission", permissionType);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
