using System.Net;
using System.Net.Sockets;

namespace Tolvane.Testing;

/// <summary>Ports on 127.0.0.1 for tests that need one nothing listens on, or a server of their own to start there.</summary>
public static class LoopbackPorts
{
    /// <summary>A port on 127.0.0.1 where nothing listens (the system's pick, given back at once).</summary>
    public static int Free()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
