using AssetPackages;

namespace Ploxasset.Tests;

/// <summary>A package's two hosts: base URLs to which "/" and the file name are added.</summary>
public sealed class TestHosts(string main, string fallback) : IRemoteServices
{
    public string MainUrl(string fileName) => main + "/" + fileName;

    public string FallbackUrl(string fileName) => fallback + "/" + fileName;
}
