using AssetPackages;

namespace OrvelGame;

/// <summary>The hosts of one package's files: the main host and the fallback host, each a package folder URL.</summary>
public class RemoteServices : IRemoteServices
{
    private readonly string _defaultHostServer;
    private readonly string _fallbackHostServer;

    /// <summary>The two package folders, used as given.</summary>
    public RemoteServices(string defaultHostServer, string fallbackHostServer)
    {
        _defaultHostServer = defaultHostServer;
        _fallbackHostServer = fallbackHostServer;
    }

    /// <summary>The main host's folder, "/" and the file name, joined as they are.</summary>
    public string MainUrl(string fileName) => _defaultHostServer + "/" + fileName;

    /// <summary>The fallback host's folder, "/" and the file name, joined as they are.</summary>
    public string FallbackUrl(string fileName) => _fallbackHostServer + "/" + fileName;
}
