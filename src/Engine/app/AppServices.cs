namespace Engine;

/// <summary>Application-level services of a host: identity, folders, quitting, links and the clipboard.</summary>
public sealed class AppServices
{
    private readonly EngineHost _host;
    private string? _deviceId;

    internal AppServices(EngineHost host, EngineOptions options, string configFolder, string dataFolder)
    {
        _host = host;
        Name = options.AppName;
        Version = options.AppVersion;
        Platform = options.Platform;
        ConfigFolder = configFolder;
        PersistentDataFolder = dataFolder;
    }

    /// <summary>The app's name (also the name of its folders).</summary>
    public string Name { get; }

    /// <summary>The app's version text.</summary>
    public string Version { get; }

    /// <summary>The platform the app reports; Android for this build.</summary>
    public PlatformKind Platform { get; }

    /// <summary>The app's writable data folder that survives restarts.</summary>
    public string PersistentDataFolder { get; }

    /// <summary>The app's configuration folder (stored preferences, device identifier).</summary>
    public string ConfigFolder { get; }

    /// <summary>A stable identifier of this installation, made on first use and kept in the configuration folder.</summary>
    public string DeviceId => _deviceId ??= DeviceIdentity.LoadOrCreate(Path.Combine(ConfigFolder, "device-id"));

    /// <summary>Whether the app has the input focus.</summary>
    public bool HasFocus => _host.HasFocus;

    /// <summary>Whether the app is paused.</summary>
    public bool IsPaused => _host.IsPaused;

    /// <summary>True once the app has quit (after the quit callbacks ran).</summary>
    public bool HasQuit => _host.HasQuit;

    /// <summary>The system clipboard's text (empty when it holds none).</summary>
    public string ClipboardText
    {
        get => _host.Backend.ClipboardText ?? string.Empty;
        set => _host.Backend.ClipboardText = value ?? string.Empty;
    }

    /// <summary>Asks the app to quit: at the end of the current frame, or at once between frames.</summary>
    public void Quit() => _host.RequestQuit();

    /// <summary>Opens an http or https link in the browser; any other text is refused with a warning line and false.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !IsWebLink(uri))
        {
            EngineLog.Warning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }

        _host.Backend.OpenUrl(uri);
        return true;
    }

    internal static bool IsWebLink(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
