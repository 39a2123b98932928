using Tolvane;

namespace GameBase;

/// <summary>The app's built-in version settings ("GameSetting/GameBaseSetting" in the built-in resources).</summary>
[ScriptablePath("Assets/Resources/GameSetting/GameBaseSetting.asset", true)]
public sealed class GameBaseSetting : SingleScriptable<GameBaseSetting>
{
    /// <summary>Resource version folder on the hosts for the desktop build.</summary>
    public string assetVer_pc = string.Empty;

    /// <summary>Resource version folder on the hosts for the Android build (the one this build reads).</summary>
    public string assetVer_android = string.Empty;

    public string assetVer_ios = string.Empty;

    public string assetVer_webgl = string.Empty;

    public string assetVer_miniGame = string.Empty;

    /// <summary>Kept for the hot-update modules; the shell does not read it.</summary>
    public string localWebServer = string.Empty;

    /// <summary>The app's version code.</summary>
    public int AppVer;

    /// <summary>The hot-update version shown by the debugger.</summary>
    public int HotFixVer;

    /// <summary>The resource version folder of this build.</summary>
    public string assetVer => assetVer_android;
}
