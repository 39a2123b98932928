namespace JavaSide.UMeng;

/// <summary>
/// The desktop analytics manager: events, pages and sign-ins are logged by name; the install parameters are
/// answered as a deep link of the sandbox.
/// </summary>
internal sealed class UMengManager : JavaManager<UMengManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.umeng.UMengManager";

    protected override string Name => "UMengManager";

    public void Orvel_init() => Note("init", "analytics started");

    public void Orvel_getInstallParams() => Answer("getInstallParams", "UmengSDK", "OnLinkInstall");

    public void Orvel_onProfileSignIn(string? id) => Note("onProfileSignIn", "signed in");

    public void Orvel_onProfileSignIn(string? provider, string? id) => Note("onProfileSignIn", "signed in through " + provider);

    public void Orvel_onProfileSignOff() => Note("onProfileSignOff", "signed off");

    public void Orvel_onPageStart(string? viewName) => Note("onPageStart", "page " + viewName);

    public void Orvel_onPageEnd(string? viewName) => Note("onPageEnd", "page " + viewName);

    public void Orvel_onEvent(string? key) => Note("onEvent", "event " + key);

    public void Orvel_onEvent(string? key, string? param) => Note("onEvent", "event " + key + " with a parameter");

    public void Orvel_onEvent(string? key, IReadOnlyDictionary<string, string>? eventParams) =>
        Note("onEvent", "event " + key + " with " + (eventParams?.Count ?? 0) + " parameters");
}
