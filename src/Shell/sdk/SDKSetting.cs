using Tolvane;

namespace GameBase;

/// <summary>The SDK build settings ("GameSetting/SDKSetting" in the built-in resources).</summary>
[ScriptablePath("Assets/Resources/GameSetting/SDKSetting.asset", true)]
public sealed class SDKSetting : SingleScriptable<SDKSetting>
{
    /// <summary>The master switch: false gives every SDK child its neutral class, so no Java manager is ever bound.</summary>
    public bool SDKEnable = true;

    /// <summary>The app's page in the HuaWei app store; the download page of installs from that store.</summary>
    public string huaWeiDownloadUrl = string.Empty;

    /// <summary>The loaded settings; a missing asset is a broken install.</summary>
    internal static SDKSetting Loaded => SettingsAsset.Required(Instance);
}
