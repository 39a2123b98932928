using Engine;

namespace GameBase;

/// <summary>
/// The start scene's logo: its child "logoweb" shows only on the app's own store channel and on the app store. The
/// store is asked once, on the first frame.
/// </summary>
public sealed class LogoGo : ObjectComponent
{
    /// <summary>The child "logoweb", hidden from creation until the first frame decides.</summary>
    public SceneObject? LogWeb;

    /// <summary>
    /// Supplies the store code: the core platform service's, once the launcher's start-up made the SDK holder; where
    /// no launcher started the app, the install's start-up options.
    /// </summary>
    internal static Func<string?> Store { get; set; } = static () => StartupOptions.Instance?.storeType;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        LogWeb = Owner.FindChild("logoweb")
            ?? throw new InvalidDataException($"The logo object \"{Owner.Name}\" has no child \"logoweb\".");
        LogWeb.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (Store() == StoreType.Default)
        {
            LogWeb!.SetActive(true);
        }
        else
        {
            LogWeb!.SetActive(Store() == StoreType.AppStore);
        }
    }
}
