namespace GameBase;

/// <summary>Analytics through the Java manager "com.androidjni.umeng.UMengManager".</summary>
public class UmengComponent_Android : UmengComponent
{
    /// <summary>This class's key in the agent registry.</summary>
    public static readonly int AgentId = AndroidSDK.AgentIdOf(typeof(UmengComponent_Android));

    private string pageName = string.Empty;

    /// <inheritdoc />
    public override bool isExtend => true;

    /// <inheritdoc />
    public override string Tag => "UmengComponent_Android";

    private static string androidClassName => "com.androidjni.umeng.UMengManager";

    /// <summary>Starts the Java SDK the first time only.</summary>
    public override bool Init()
    {
        if (!base.Init())
        {
            return false;
        }

        AndroidSDK.CallVoidApi(AgentId, "init");
        return true;
    }

    /// <inheritdoc />
    public override void GetInstallParams()
    {
        base.GetInstallParams();
        AndroidSDK.CallVoidApi(AgentId, "getInstallParams");
    }

    /// <inheritdoc />
    public override void OnProfileSignIn(string id)
    {
        base.OnProfileSignIn(id);
        AndroidSDK.CallVoidApi(AgentId, "onProfileSignIn", id);
    }

    /// <inheritdoc />
    public override void OnProfileSignIn(string provider, string id)
    {
        base.OnProfileSignIn(provider, id);
        AndroidSDK.CallVoidApi(AgentId, "onProfileSignIn", provider, id);
    }

    /// <inheritdoc />
    public override void OnProfileSignOff()
    {
        base.OnProfileSignOff();
        AndroidSDK.CallVoidApi(AgentId, "onProfileSignOff");
    }

    /// <summary>Ends the page started last (again, even when it was ended already), then starts this one.</summary>
    public override void OnPageStart(string viewName)
    {
        base.OnPageStart(viewName);
        if (!string.IsNullOrEmpty(pageName))
        {
            OnPageEnd(pageName);
        }

        pageName = viewName;
        AndroidSDK.CallVoidApi(AgentId, "onPageStart", viewName);
    }

    /// <inheritdoc />
    public override void OnPageEnd(string viewName)
    {
        base.OnPageEnd(viewName);
        AndroidSDK.CallVoidApi(AgentId, "onPageEnd", viewName);
    }

    /// <inheritdoc />
    public override void OnEvent(string key)
    {
        base.OnEvent(key);
        AndroidSDK.CallVoidApi(AgentId, "onEvent", key);
    }

    /// <inheritdoc />
    public override void OnEvent(string key, string param)
    {
        base.OnEvent(key, param);
        AndroidSDK.CallVoidApi(AgentId, "onEvent", key, param);
    }

    /// <summary>The parameters cross as a String map (the Java side gets its own copy), so this is not the one-parameter overload.</summary>
    public override void OnEvent(string key, Dictionary<string, string> eventParams)
    {
        base.OnEvent(key, eventParams);
        AndroidSDK.CallVoidApi(AgentId, "onEvent", key, eventParams);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        AndroidSDK.Init(AgentId, androidClassName, "Instance");
    }
}
