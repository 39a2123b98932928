namespace GameBase;

/// <summary>An Apple sign-in answer.</summary>
public sealed class AppleSignUserInfo
{
    /// <summary>The user's id for this app.</summary>
    public string? userID;

    /// <summary>The result code (0 = success).</summary>
    public int errCode;
}
