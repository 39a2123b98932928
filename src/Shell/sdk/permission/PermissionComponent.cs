using Tolvane;

namespace GameBase;

/// <summary>Permission checks and requests (the type numbers are the Java side's); this neutral form grants everything and never answers a request.</summary>
public class PermissionComponent : SDKBase
{
    /// <summary>The receiver object of the permission answers.</summary>
    public const string GameObjectName = "PermissionSDK";

    /// <inheritdoc />
    public override string Tag => "PermissionComponent";

    /// <summary>Whether the permission is granted; true here.</summary>
    public virtual bool IsPermission(int permissionType)
    {
        Log.Debug("{0} IsPermission permissionType:{1}", Tag, permissionType);
        return true;
    }

    /// <summary>Requests the permission, answered by <see cref="PermissionCallBack"/>.</summary>
    public virtual void RequestPermission(int permissionType)
    {
        Log.Debug("{0} RequestPermission permissionType:{1}", Tag, permissionType);
    }

    /// <summary>Java answer of a request: a decimal code, posted as <c>PermissionCallBack</c>.</summary>
    public void PermissionCallBack(string permissionResult)
    {
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.PermissionCallBack, SDKJson.ParseInt(permissionResult));
    }
}
