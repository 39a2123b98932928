namespace Engine;

/// <summary>Process-wide view of the running host's application services (see <see cref="AppServices"/>).</summary>
public static class App
{
    /// <summary>The app's name.</summary>
    public static string Name => EngineHost.Running.App.Name;

    /// <summary>The app's version text.</summary>
    public static string Version => EngineHost.Running.App.Version;

    /// <summary>The platform the app reports.</summary>
    public static PlatformKind Platform => EngineHost.Running.App.Platform;

    /// <summary>
    /// The app's data path in the engine's form: the app's own folder (where the executable and its built-in
    /// resources lie) followed by "Assets", with "/" separators. It names a place, not a folder that exists.
    /// </summary>
    public static string DataPath { get; } = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory).Replace('\\', '/') + "/Assets";

    /// <summary>The app's writable data folder.</summary>
    public static string PersistentDataFolder => EngineHost.Running.App.PersistentDataFolder;

    /// <summary>The app's configuration folder (stored preferences, device identifier).</summary>
    public static string ConfigFolder => EngineHost.Running.App.ConfigFolder;

    /// <summary>A stable identifier of this installation.</summary>
    public static string DeviceId => EngineHost.Running.App.DeviceId;

    /// <summary>Whether the app has the input focus.</summary>
    public static bool HasFocus => EngineHost.Running.App.HasFocus;

    /// <summary>Whether the app is paused.</summary>
    public static bool IsPaused => EngineHost.Running.App.IsPaused;

    /// <summary>The system clipboard's text.</summary>
    public static string ClipboardText
    {
        get => EngineHost.Running.App.ClipboardText;
        set => EngineHost.Running.App.ClipboardText = value;
    }

    /// <summary>Asks the app to quit.</summary>
    public static void Quit() => EngineHost.Running.App.Quit();

    /// <summary>Opens an http or https link; false for anything else.</summary>
    public static bool OpenUrl(string url) => EngineHost.Running.App.OpenUrl(url);
}
