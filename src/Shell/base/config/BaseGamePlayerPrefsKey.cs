namespace GameBase;

/// <summary>Keys of the stored preferences that the shell and the hot-update modules share.</summary>
public static class BaseGamePlayerPrefsKey
{
    /// <summary>Override of the primary resource host (string).</summary>
    public const string MainAssetHost = "MainAssetHost";

    /// <summary>Override of the backup resource host (string).</summary>
    public const string BakAssetHost = "BakAssetHost";

    /// <summary>Privacy consent (int, 1 = given).</summary>
    public const string ReadCarefully = "ReadCarefully";

    public const string IsMute0 = "isMute0";
    public const string IsMute1 = "isMute1";
    public const string IsMute2 = "isMute2";

    // There has never been a key 3; stored installs only know these five.
    public const string IsMute4 = "isMute4";
    public const string IsMute5 = "isMute5";
}
