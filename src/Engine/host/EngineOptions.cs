namespace Engine;

/// <summary>Settings of an <see cref="EngineHost"/>. Folders left null take their defaults (see each member).</summary>
public sealed record EngineOptions
{
    /// <summary>The app's name, used for its folders.</summary>
    public string AppName { get; init; } = "Tolvane";

    /// <summary>The app's version text.</summary>
    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>The platform the app reports; this build emulates the Android phone build.</summary>
    public PlatformKind Platform { get; init; } = PlatformKind.Android;

    /// <summary>The built-in resources folder; default: "Resources" beside the executable.</summary>
    public string? ResourcesFolder { get; init; }

    /// <summary>The configuration folder (stored preferences, device id); default: $XDG_CONFIG_HOME/AppName, else ~/.config/AppName.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>The persistent-data folder; default: $XDG_DATA_HOME/AppName, else ~/.local/share/AppName.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Main-thread milliseconds per frame that every transfer together may spend handing received bytes over, and
    /// the work that follows at once (writing them, starting the next files); what does not fit waits for the next
    /// frame (<see cref="EngineHost.TransferBudget"/>). The budget is looked at between 64 KiB segments, so a frame may
    /// pass it by one segment's work: 7.5 keeps a frame that moves bytes as fast as the link brings them within 8 ms.
    /// </summary>
    public double TransferMillisecondsPerFrame { get; init; } = 7.5;

    /// <summary>When set, turns the engine log's console echo on or off for the host's lifetime.</summary>
    public bool? EchoLogToConsole { get; init; }

    /// <summary>Options whose three folders lie under one root ("resources", "config", "data"), for tests and tools.</summary>
    public static EngineOptions InFolder(string root) => new()
    {
        ResourcesFolder = Path.Combine(root, "resources"),
        ConfigFolder = Path.Combine(root, "config"),
        DataFolder = Path.Combine(root, "data"),
    };
}
