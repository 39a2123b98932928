namespace GameBase;

/// <summary>
/// Where the app's content lies: the primary and backup resource hosts, the resource folder of this build on them,
/// the download page, and the design resolution. The built-in hosts and the download page come from
/// <see cref="DeploySetting"/>; a run may replace the built-in hosts through the environment
/// ("TOLVANE_CONTENT_HOST"), and <see cref="Init"/> applies the stored host overrides on top.
/// </summary>
public static class BaseGameConfig
{
    private static string? s_MainAssetHost;
    private static string? s_BakAssetHost;
    private static string? s_DownloadUrl;

    /// <summary>The primary resource host: the built-in one until a stored override replaced it.</summary>
    public static string mainAssetHost
    {
        get => s_MainAssetHost ?? defaultMainAssetHost;
        private set => s_MainAssetHost = value;
    }

    /// <summary>The built-in primary resource host (also the host of the app-version file).</summary>
    public static string defaultMainAssetHost => ContentHostOverride.Apply(DeploySetting.Loaded.defaultMainAssetHost);

    /// <summary>The backup resource host: the built-in one until a stored override replaced it.</summary>
    public static string bakAssetHost
    {
        get => s_BakAssetHost ?? defaultBakAssetHost;
        private set => s_BakAssetHost = value;
    }

    /// <summary>The built-in backup resource host.</summary>
    public static string defaultBakAssetHost => ContentHostOverride.Apply(DeploySetting.Loaded.defaultBakAssetHost);

    /// <summary>The page where a newer app can be downloaded; the built-in page until someone sets another.</summary>
    public static string DownloadUrl
    {
        get => s_DownloadUrl ?? DeploySetting.Loaded.DownloadUrl;
        set => s_DownloadUrl = value;
    }

    /// <summary>The design resolution.</summary>
    public static readonly (int x, int y) DefaultResolution = (1334, 750);

    /// <summary>The resolution the canvas is designed for.</summary>
    public static readonly (int x, int y) DesignHighResolution = DefaultResolution;

    /// <summary>The resource folder of this build on a host, from the current resource version.</summary>
    public static string CdnPath =>
        "GameRes/" + SettingsAsset.Required(GameBaseSetting.Instance).assetVer_android + "/Bundles/" + PlatConst.GetPlatName();

    /// <summary>
    /// Applies the stored host overrides ("MainAssetHost", "BakAssetHost"), each independently and unchanged. A
    /// stored value that is not an absolute http or https address is ignored with a warning, so the built-in host
    /// stays. Called once at start-up, before any request to a resource host.
    /// </summary>
    public static void Init()
    {
        string? main = StoredHost(BaseGamePlayerPrefsKey.MainAssetHost);
        if (main != null)
        {
            mainAssetHost = main;
        }

        string? bak = StoredHost(BaseGamePlayerPrefsKey.BakAssetHost);
        if (bak != null)
        {
            bakAssetHost = bak;
        }
    }

    // A host that cannot be requested would make every resource request fail and the retry dialog come for good.
    private static string? StoredHost(string key)
    {
        if (!GamePlayerPrefs.HasKey(key))
        {
            return null;
        }

        string stored = GamePlayerPrefs.GetString(key, string.Empty);
        if (Uri.TryCreate(stored, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0)
        {
            return stored;
        }

        Tolvane.Log.Warning("The stored " + key + " '" + AddressText.WithoutCredentials(stored) + "' is not an absolute http or https address and is ignored; the built-in host is used.");
        return null;
    }

    /// <summary><see cref="CdnPath"/>.</summary>
    public static string GetCndPath() => CdnPath;

    /// <summary><see cref="CdnPath"/> joined with the name by "/"; a name beginning with "/" is returned alone.</summary>
    public static string GetCndPath(string packageName)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        if (packageName.Length == 0)
        {
            return CdnPath;
        }

        return packageName[0] == '/' ? packageName : CdnPath + "/" + packageName;
    }

    /// <summary>The resource folder on the primary host.</summary>
    public static string GetAssetCDN() => mainAssetHost + "/" + CdnPath;

    /// <summary>A package's folder on the primary host.</summary>
    public static string GetAssetCDN(string packageName) => mainAssetHost + "/" + CdnPath + "/" + packageName;

    /// <summary>The resource folder on the backup host.</summary>
    public static string GetAssetBakCDN() => bakAssetHost + "/" + CdnPath;

    /// <summary>A package's folder on the backup host.</summary>
    public static string GetAssetBakCDN(string packageName) => bakAssetHost + "/" + CdnPath + "/" + packageName;

    /// <summary>Forgets the stored host overrides and a replaced download page, as at process start.</summary>
    internal static void ResetOverrides()
    {
        s_MainAssetHost = null;
        s_BakAssetHost = null;
        s_DownloadUrl = null;
    }
}
