namespace GameBase;

/// <summary>A WeChat or YSDK login answer.</summary>
public sealed class TencentUserInfo
{
    /// <summary>The user's id for this app.</summary>
    public string? openid;

    /// <summary>The user's nickname.</summary>
    public string? nickName;

    /// <summary>The user's sex as the vendor codes it.</summary>
    public int sex;

    /// <summary>The user's picture.</summary>
    public string? photoUrl;

    /// <summary>The user's id across the vendor's apps.</summary>
    public string? unionid;

    /// <summary>The login platform as the vendor codes it.</summary>
    public int platform;

    /// <summary>The vendor's result code (0 = success).</summary>
    public int errCode;
}
