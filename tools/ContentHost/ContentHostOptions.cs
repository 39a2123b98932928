using System.Net;

namespace Tolvane.ContentHost;

/// <summary>How a <see cref="ContentHostServer"/> is started.</summary>
public sealed class ContentHostOptions
{
    /// <summary>The folder whose files are served; requests can never reach outside it.</summary>
    public required string RootPath { get; init; }

    /// <summary>TCP port to listen on; 0 picks any free port (read it back from <see cref="ContentHostServer.BaseUrl"/>).</summary>
    public int Port { get; init; }

    /// <summary>Address to bind; loopback unless a caller deliberately exposes the tree.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>Most request-log entries and most reports kept in memory; the oldest go first.</summary>
    public int MemoryLimit { get; init; } = 10_000;
}
