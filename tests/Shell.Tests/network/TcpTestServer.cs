using System.Net;
using System.Net.Sockets;

namespace Shell.Tests.Network;

/// <summary>A TcpListener on 127.0.0.1 (a free port); every accepted connection becomes a <see cref="TcpPeer"/>.</summary>
public sealed class TcpTestServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpPeer> _peers = new();

    public TcpTestServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    /// <summary>The next accepted connection (runs off the main thread).</summary>
    public Task<TcpPeer> AcceptAsync() => Task.Run(async () =>
    {
        Socket socket = await _listener.AcceptSocketAsync().ConfigureAwait(false);
        socket.NoDelay = true;
        var peer = new TcpPeer(socket);
        lock (_peers)
        {
            _peers.Add(peer);
        }

        return peer;
    });

    public void Dispose()
    {
        _listener.Stop();
        lock (_peers)
        {
            foreach (TcpPeer peer in _peers)
            {
                peer.Drop();
            }
        }
    }
}

/// <summary>The server side of one TCP connection.</summary>
public sealed class TcpPeer : IChannelPeer
{
    private readonly byte[] _buffer = new byte[64 * 1024];

    internal TcpPeer(Socket socket)
    {
        Socket = socket;
    }

    public Socket Socket { get; }

    public void Send(byte[] bytes)
    {
        int sent = 0;
        while (sent < bytes.Length)
        {
            sent += Socket.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
        }
    }

    public Task<byte[]?> ReceiveChunkAsync() => Task.Run<byte[]?>(async () =>
    {
        try
        {
            int count = await Socket.ReceiveAsync(_buffer.AsMemory(), SocketFlags.None).ConfigureAwait(false);
            return count == 0 ? null : _buffer.AsSpan(0, count).ToArray();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return null;
        }
    });

    /// <summary>An orderly end: both directions shut down, then closed.</summary>
    public void Close()
    {
        try
        {
            Socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // Already reset by the client.
        }

        Socket.Close();
    }

    /// <summary>An abrupt end: the connection is reset.</summary>
    public void Drop()
    {
        try
        {
            Socket.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already closed.
        }

        Socket.Close();
    }
}
