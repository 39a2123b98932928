using System.Collections.Concurrent;
using Tolvane;

namespace GameBase;

/// <summary>
/// Analytics and deep links: once-only start-up, install parameters, sign-in profile, page tracking, events, and
/// the queue of deep-link parameter sets for the hot-update modules. This neutral form only logs.
/// </summary>
public class UmengComponent : SDKBase
{
    /// <summary>The receiver object of the deep links.</summary>
    public const string GameObjectName = "UmengSDK";

    /// <summary>"_scene_" of a deep link that installed the app.</summary>
    private const string SceneKey = "_scene_";

    private bool isInit;

    /// <summary>Deep-link parameter sets in arrival order; the hot-update modules take them out, from any thread.</summary>
    public ConcurrentQueue<Dictionary<string, string>> LaunchDatas { get; } = new();

    /// <inheritdoc />
    public override string Tag => "UmengComponent";

    /// <summary>Starts analytics; true the first time only.</summary>
    public virtual bool Init()
    {
        if (isInit)
        {
            return false;
        }

        isInit = true;
        Log.Debug(Tag + " Init");
        return true;
    }

    /// <summary>Asks for the parameters the app was installed with, answered by <see cref="OnLinkInstall"/>.</summary>
    public virtual void GetInstallParams()
    {
        Log.Debug(Tag + " GetInstallParams");
    }

    /// <summary>Records a sign-in.</summary>
    public virtual void OnProfileSignIn(string id)
    {
        Log.Debug(Tag + " OnProfileSignIn id:" + id);
    }

    /// <summary>Records a sign-in through a provider.</summary>
    public virtual void OnProfileSignIn(string provider, string id)
    {
        Log.Debug(Tag + " OnProfileSignIn provider:" + provider + ",id:" + id);
    }

    /// <summary>Records a sign-off.</summary>
    public virtual void OnProfileSignOff()
    {
        Log.Debug(Tag + " OnProfileSignOff");
    }

    /// <summary>Records that a page opened.</summary>
    public virtual void OnPageStart(string viewName)
    {
        Log.Debug(Tag + " OnPageStart viewName:" + viewName);
    }

    /// <summary>Records that a page closed.</summary>
    public virtual void OnPageEnd(string viewName)
    {
        Log.Debug(Tag + " OnPageEnd viewName:" + viewName);
    }

    /// <summary>Records an event.</summary>
    public virtual void OnEvent(string key)
    {
        Log.Debug(Tag + " key:" + key);
    }

    /// <summary>Records an event with one parameter.</summary>
    public virtual void OnEvent(string key, string param)
    {
        Log.Debug(Tag + " key:" + key + " param:" + param);
    }

    /// <summary>Records an event with named parameters (not logged).</summary>
    public virtual void OnEvent(string key, Dictionary<string, string> eventParams)
    {
        Log.Debug(Tag + " key:" + key + " eventParams");
    }

    /// <summary>Java deep link that opened the app: a JSON object of string members, queued in <see cref="LaunchDatas"/>.</summary>
    public void OnLinkOpen(string linkparams)
    {
        try
        {
            LaunchDatas.Enqueue(SDKJson.ParseStringMap(linkparams) ?? new Dictionary<string, string>());
        }
        catch (Exception e)
        {
            Log.Error("OnLinkOpen error, msg:" + e);
        }
    }

    /// <summary>Java deep link the app was installed with: queued like <see cref="OnLinkOpen"/>, with "_scene_" = "install".</summary>
    public void OnLinkInstall(string linkparams)
    {
        try
        {
            Dictionary<string, string> map = SDKJson.ParseStringMap(linkparams)
                ?? throw new InvalidDataException("The install parameters are null.");
            map[SceneKey] = "install";
            LaunchDatas.Enqueue(map);
        }
        catch (Exception e)
        {
            Log.Error("OnLinkInstall error, msg:" + e);
        }
    }
}
