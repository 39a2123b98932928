namespace GameBase;

/// <summary>The distribution-store codes an install can report as its store.</summary>
public static class StoreType
{
    /// <summary>The app's own store channel.</summary>
    public const string Default = "kelo";
    public const string YingYongBao = "yyb";
    public const string WXMiniGame = "WXMiniGame";
    public const string DYMiniGame = "DYMiniGame";
    public const string AppStore = "AppStore";
    public const string HuaWei = "HuaWei";
    public const string XiaoMi = "XiaoMi";
    public const string Vivo = "Vivo";
    public const string BaiDu = "BaiDu";
    public const string WanDouJia = "WanDouJia";
    public const string Taptap = "Taptap";
    public const string Steam = "Steam";
    public const string GooglePlay = "GooglePlay";
    public const string GalaxyStore = "GalaxyStore";
    public const string Harmony = "Harmony";
}
