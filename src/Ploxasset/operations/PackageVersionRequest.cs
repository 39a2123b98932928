using System.Globalization;
using System.Text;

namespace AssetPackages;

/// <summary>
/// Asks the package's hosts for the package's current version: the text of "NAME.version" (main host, then
/// fallback), optionally with a time stamp in the query so no cache on the way answers an old one. Surrounding
/// white space is dropped; the rest must be a safe name.
/// </summary>
public sealed class PackageVersionRequest : PackageOperation
{
    private readonly AssetPackage _package;
    private readonly bool _appendTimeStamp;
    private readonly int _timeoutSeconds;
    private HostFetch? _fetch;

    internal PackageVersionRequest(AssetPackage package, bool appendTimeStamp, int timeoutSeconds)
    {
        _package = package;
        _appendTimeStamp = appendTimeStamp;
        _timeoutSeconds = timeoutSeconds;
    }

    /// <summary>The version the host named, once succeeded; empty otherwise.</summary>
    public string PackageVersion { get; private set; } = string.Empty;

    internal override void Start()
    {
        IRemoteServices? remote = _package.RemoteServices;
        if (remote is null)
        {
            Fail($"Package {_package.PackageName} is not initialised.");
            return;
        }

        // The query only defeats caches on the way; the time it carries is not frame logic.
        string query = _appendTimeStamp ? "?" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture) : string.Empty;
        _fetch = new HostFetch(remote, ManifestFormat.VersionFileName(_package.PackageName), query, _timeoutSeconds, _package.Options!.CacheFileSystem.MaxManifestBytes);
        _fetch.Start();
    }

    internal override void Update()
    {
        if (_fetch is null || !_fetch.Update())
        {
            return;
        }

        if (_fetch.Body is null)
        {
            Fail($"Package {_package.PackageName}: the version request failed: {_fetch.Error}");
            return;
        }

        string version = Encoding.UTF8.GetString(_fetch.Body).Trim();
        string? problem = SafeName.Problem(version, "The version named");
        if (problem is not null)
        {
            // A page or a cut file served in place of the version file: the other host may have the real one.
            if (!_fetch.Refuse(problem))
            {
                Fail($"Package {_package.PackageName}: no host named a usable version: {_fetch.Error}");
            }

            return;
        }

        PackageVersion = version;
        AssetSystem.Log.WriteLine($"Package {_package.PackageName}: the host's version is {version}.");
        Succeed();
    }

    internal override void Abort()
    {
        _fetch?.Abort();
        base.Abort();
    }
}
