namespace AssetPackages;

/// <summary>The files a package downloads into the persistent-data folder: from where, how they are checked, how they download.</summary>
public sealed class CacheFileSystemOptions
{
    /// <summary>The default of <see cref="MaxManifestBytes"/>: 4 MiB.</summary>
    public const long DefaultMaxManifestBytes = 4 * 1048576;

    private readonly long _maxManifestBytes = DefaultMaxManifestBytes;

    /// <summary>The hosts of the package's files.</summary>
    public IRemoteServices? RemoteServices { get; init; }

    /// <summary>The folder holding one folder per package; null: "PackageCache" in the app's persistent-data folder.</summary>
    public string? Root { get; init; }

    /// <summary>How cached files are checked at initialisation.</summary>
    public CacheVerifyLevel VerifyLevel { get; init; } = CacheVerifyLevel.Size;

    /// <summary>Most files checked at once (never more than the machine has cores).</summary>
    public int MaxVerifiesAtOnce { get; init; } = 32;

    /// <summary>What to remove from the cache after the app version changed.</summary>
    public AppChangeClearMode AppChangeClear { get; init; } = AppChangeClearMode.Keep;

    /// <summary>Most downloads running at once, whatever a downloader asks for; retries included.</summary>
    public int MaxDownloadsAtOnce { get; init; } = 10;

    /// <summary>Most downloads started in one frame.</summary>
    public int MaxNewRequestsPerFrame { get; init; } = 10;

    /// <summary>Seconds of unscaled frame time without a byte after which a download is given up and tried again; 0: never.</summary>
    public float WatchdogSeconds { get; init; }

    /// <summary>
    /// Together with <see cref="MinimumProgressSeconds"/>: an attempt that, in any such span of unscaled frame time
    /// from its start, receives fewer bytes than this is given up and tried again, as a host that trickles a byte now
    /// and then keeps the watchdog quiet without ever bringing the file.
    /// </summary>
    public long MinimumProgressBytes { get; init; }

    /// <summary>The span over which <see cref="MinimumProgressBytes"/> must arrive, in seconds of unscaled frame time; 0: no such floor.</summary>
    public float MinimumProgressSeconds { get; init; }

    /// <summary>Files of at least this many bytes keep what arrived when a download breaks, and go on from there.</summary>
    public long ResumeMinimumBytes { get; init; } = 1048576;

    /// <summary>
    /// The longest manifest or version file taken from a host, in bytes (positive). A longer answer is refused once
    /// its announced length or its received bytes pass it, before the rest is read, and the fallback host is asked.
    /// </summary>
    public long MaxManifestBytes
    {
        get => _maxManifestBytes;
        init => _maxManifestBytes = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(MaxManifestBytes), value, "The manifest limit must be positive.");
    }
}
