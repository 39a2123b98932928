namespace JavaSide.Permission;

/// <summary>
/// The desktop permission manager. A permission counts as granted as the sandbox says, and from a granted request
/// on; a request answers with the decimal result code of its outcome.
/// </summary>
internal sealed class PermissionManager : JavaManager<PermissionManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.permission.PermissionManager";

    private readonly HashSet<int> _granted = new();

    protected override string Name => "PermissionManager";

    public bool Orvel_isPermission(int permissionType) =>
        _granted.Contains(permissionType) || Decide("isPermission") == SandboxOutcome.Success;

    public void Orvel_requestPermission(int permissionType)
    {
        if (Answer("requestPermission", "PermissionSDK", "PermissionCallBack") == SandboxOutcome.Success)
        {
            _granted.Add(permissionType);
        }
    }
}
