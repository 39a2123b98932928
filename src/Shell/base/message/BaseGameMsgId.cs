namespace GameBase;

/// <summary>
/// Message ids carried by <see cref="GameDispatcher"/>, numbered from 1 in declared order. The numbers are the
/// contract with the hot-update modules: never reorder, insert or remove a field.
/// </summary>
public static class BaseGameMsgId
{
    // Declared first and without an initialiser: static initialisers run in text order, and each id below takes the
    // next number from it. After initialisation it holds the last id.
    private static uint curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint RegisterSession = ++curSor;

    /// <summary>Posted by the hot-update modules; the launcher lays the screen out again.</summary>
    public static readonly uint WxInitSuccess = ++curSor;

    /// <summary>Dispatched by the launcher after every screen layout; payload null.</summary>
    public static readonly uint ScreenChange = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GameLoadSceneStart = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GameLoadSceneProgressUpdate = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GameLoadComplete = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GetUpdateInfoSuccess = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GameStateExit = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GameStateEnterBefore = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GameStateEnterOver = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint OnGameStateBack = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint LoadBarAnimOver = ++curSor;

    /// <summary>Sent by the hot-update modules at login; payload the user id as a boxed int.</summary>
    public static readonly uint GameLogin = ++curSor;

    /// <summary>Dispatched when a preference value changed; payload a pooled PreferenceChangeData, valid during the dispatch only.</summary>
    public static readonly uint PreferenceChange = ++curSor;

    /// <summary>Posted with the answer of a system dialog of the platform.</summary>
    public static readonly uint PlatSystemDialog = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint SoundEffectMute = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint BgAudioMute = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint AllSoundMute = ++curSor;

    /// <summary>Posted with the YSDK login answer.</summary>
    public static readonly uint YSDKLoginResult = ++curSor;

    /// <summary>Posted with the WeChat login answer.</summary>
    public static readonly uint WeChatLoginResult = ++curSor;

    /// <summary>Posted with the HuaWei login answer (its JSON text).</summary>
    public static readonly uint HuaWeiLoginResult = ++curSor;

    /// <summary>Posted with the HuaWei purchase query answer.</summary>
    public static readonly uint HuaWeiPayResult = ++curSor;

    /// <summary>Posted with the HuaWei play statistics answer (its JSON text).</summary>
    public static readonly uint GetUserPlayStatResult = ++curSor;

    /// <summary>Posted with the Apple sign-in answer.</summary>
    public static readonly uint AppleLoginResult = ++curSor;

    /// <summary>Posted with the YSDK payment code (boxed int).</summary>
    public static readonly uint YSDKPayResult = ++curSor;

    /// <summary>Posted with the WeChat payment code (boxed int).</summary>
    public static readonly uint WxPayResult = ++curSor;

    /// <summary>Posted with the HuaWei product query answer.</summary>
    public static readonly uint HuaWeiQueryProductsResult = ++curSor;

    /// <summary>Posted with the AliPay payment code (boxed int).</summary>
    public static readonly uint AliPayResult = ++curSor;

    /// <summary>Posted with the UnionPay answer text.</summary>
    public static readonly uint UnionPayResult = ++curSor;

    /// <summary>Posted with the App Store purchase answer.</summary>
    public static readonly uint AppStorePayResult = ++curSor;

    /// <summary>Posted with a share answer.</summary>
    public static readonly uint ShareResult = ++curSor;

    /// <summary>Posted with a location answer.</summary>
    public static readonly uint LocationResult = ++curSor;

    /// <summary>Posted with a permission answer code (boxed int).</summary>
    public static readonly uint PermissionCallBack = ++curSor;

    /// <summary>Posted with the push permission answer (boxed bool).</summary>
    public static readonly uint PushPermissionResult = ++curSor;

    /// <summary>Sent by the hot-update modules with their start-up progress (boxed float).</summary>
    public static readonly uint HotFixInitProgress = ++curSor;

    /// <summary>Sent by the hot-update modules when they are ready; the launch screen closes.</summary>
    public static readonly uint HotFixInitOver = ++curSor;

    /// <summary>Dispatched once per loaded ahead-of-time file with its asset address (string).</summary>
    public static readonly uint AotDllLoadDone = ++curSor;

    /// <summary>Posted when the platform's configuration changed; the launcher lays the screen out again.</summary>
    public static readonly uint OnConfigurationChange = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint UIBaseButtonClickEvent = ++curSor;

    /// <summary>Dispatched by the launcher when the app gains or loses the focus (boxed bool: has focus).</summary>
    public static readonly uint OnApplicationFocus = ++curSor;

    /// <summary>Dispatched by the launcher when the app is paused or resumed (boxed bool: paused).</summary>
    public static readonly uint OnApplicationPause = ++curSor;

    /// <summary>Dispatched by the launcher when the app quits; payload null.</summary>
    public static readonly uint OnApplicationQuit = ++curSor;

    /// <summary>Dispatched by the launcher every frame after the framework update; payload null.</summary>
    public static readonly uint OnAppUpdate = ++curSor;

    /// <summary>Dispatched by the launcher when its component is enabled; payload null.</summary>
    public static readonly uint OnAppEnable = ++curSor;

    /// <summary>Dispatched by the launcher when its component is disabled; payload null.</summary>
    public static readonly uint OnAppDisable = ++curSor;
}
