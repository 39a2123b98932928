namespace GameBase;

/// <summary>Platform names as they appear in content paths on the resource hosts.</summary>
public static class PlatConst
{
    public const string AndroidName = "Android";
    public const string StandaloneName = "StandaloneWindows";
    public const string IPhoneName = "IPhone";
    public const string MiniGame = "MiniGame";
    public const string WebGLName = "WebGL";

    /// <summary>
    /// The platform folder of this build. The desktop build emulates the Android phone build, so it reads the
    /// Android content tree.
    /// </summary>
    public static string GetPlatName() => AndroidName;
}
