using Tolvane;

namespace GameBase;

/// <summary>Start-up options of the install ("GameSetting/StartupOptions" in the built-in resources).</summary>
[ScriptablePath("Assets/Resources/GameSetting/StartupOptions.asset", true)]
public sealed class StartupOptions : SingleScriptable<StartupOptions>
{
    /// <summary>
    /// The store codes an install may be built for. The mini-game and the app-store codes are not among them: those
    /// editions are built from other projects.
    /// </summary>
    public static string[] StoreTypes =
    [
        StoreType.Default,
        StoreType.YingYongBao,
        StoreType.HuaWei,
        StoreType.XiaoMi,
        StoreType.Vivo,
        StoreType.BaiDu,
        StoreType.WanDouJia,
        StoreType.Taptap,
        StoreType.Steam,
        StoreType.GooglePlay,
        StoreType.GalaxyStore,
        StoreType.Harmony,
    ];

    /// <summary>The store code this install was built for.</summary>
    public string storeType = StoreType.Default;
}
