namespace GameBase;

/// <summary>The analytics event names of the launch; each value is its own name, which the analytics back end keys on.</summary>
public static class BaseStatisticsCount
{
    /// <summary>Not sent by the launch; kept for the hot-update modules.</summary>
    public const string LaunchDownload = "LaunchDownload";

    /// <summary>The last launch state was entered.</summary>
    public const string LaunchGameReady = "LaunchGameReady";

    /// <summary>Not sent by the launch; kept for the hot-update modules.</summary>
    public const string LaunchUpdateManifest = "LaunchUpdateManifest";

    /// <summary>Not sent by the launch; kept for the hot-update modules.</summary>
    public const string LaunchUpdateVersion = "LaunchUpdateVersion";

    /// <summary>Not sent by the launch; kept for the hot-update modules.</summary>
    public const string LaunchInitialize = "LaunchInitialize";

    /// <summary>The preparation state was entered.</summary>
    public const string LaunchPrepare = "LaunchPrepare";

    /// <summary>The cache clearing state was entered.</summary>
    public const string LaunchClearCache = "LaunchClearCache";

    /// <summary>The app update dialog was shown (once per showing).</summary>
    public const string UpdatePageOpen = "UpdatePageOpen";

    /// <summary>The player put a non-forced app update off.</summary>
    public const string UpdateRefuse = "UpdateRefuse";
}
