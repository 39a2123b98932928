using System.Buffers.Binary;
using System.Net.WebSockets;
using Tolvane.Network;

namespace Shell.Tests.Network;

/// <summary>The server side of one connection, as the channel tests drive it, whatever the channel kind.</summary>
public interface IChannelPeer
{
    /// <summary>Sends bytes: one write on TCP, one binary message on WebSocket.</summary>
    void Send(byte[] bytes);

    /// <summary>The next bytes from the client (a read on TCP, a message on WebSocket), or null once it ended.</summary>
    Task<byte[]?> ReceiveChunkAsync();

    /// <summary>Ends the connection in order.</summary>
    void Close();

    /// <summary>Ends the connection abruptly.</summary>
    void Drop();
}

/// <summary>A test server for one channel kind: where to connect and the next accepted connection.</summary>
public interface IChannelServer : IDisposable
{
    SocketType Kind { get; }

    string Address { get; }

    int Port { get; }

    Task<IChannelPeer> AcceptAsync();
}

public sealed class TcpChannelServer : IChannelServer
{
    private readonly TcpTestServer _server = new();

    public SocketType Kind => SocketType.Socket;

    public string Address => "127.0.0.1";

    public int Port => _server.Port;

    public async Task<IChannelPeer> AcceptAsync() => await _server.AcceptAsync().ConfigureAwait(false);

    public void Dispose() => _server.Dispose();
}

public sealed class WebSocketChannelServer : IChannelServer
{
    private readonly WebSocketTestServer _server = WebSocketTestServer.StartAsync().GetAwaiter().GetResult();

    public SocketType Kind => SocketType.WebSocket;

    public string Address => _server.Url;

    public int Port => 0;

    public WebSocketTestServer Server => _server;

    public async Task<IChannelPeer> AcceptAsync() => new WebSocketChannelPeer(await _server.AcceptAsync().ConfigureAwait(false));

    public void Dispose() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

public sealed class WebSocketChannelPeer(WebSocketPeer peer) : IChannelPeer
{
    public WebSocketPeer Peer => peer;

    public void Send(byte[] bytes) => Wait(peer.SendBinaryAsync(bytes));

    public async Task<byte[]?> ReceiveChunkAsync()
    {
        (WebSocketMessageType Type, byte[] Data)? message = await peer.ReceiveAsync().ConfigureAwait(false);
        return message?.Data;
    }

    public void Close() => Wait(peer.CloseAsync(WebSocketCloseStatus.NormalClosure, "done"));

    public void Drop() => peer.Drop();

    private static void Wait(Task task)
    {
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            throw new TimeoutException("the WebSocket server did not finish a send in time");
        }
    }
}

/// <summary>Reads the test codec's packets from what a client sent, across reads or messages.</summary>
public sealed class PacketReader(IChannelPeer peer)
{
    private readonly List<byte> _pending = new();

    /// <summary>All bytes received so far, in order.</summary>
    public List<byte> Bytes { get; } = new();

    public Task<List<TestPacket>> ReadAsync(int count) => Task.Run(async () =>
    {
        var packets = new List<TestPacket>();
        while (packets.Count < count)
        {
            if (TryCut() is { } packet)
            {
                packets.Add(packet);
                continue;
            }

            byte[] chunk = await peer.ReceiveChunkAsync().ConfigureAwait(false)
                ?? throw new EndOfStreamException($"the client's connection ended after {packets.Count} of {count} packets");
            Bytes.AddRange(chunk);
            _pending.AddRange(chunk);
        }

        return packets;
    });

    private TestPacket? TryCut()
    {
        if (_pending.Count < TestChannelHelper.HeaderLength)
        {
            return null;
        }

        byte[] header = _pending.GetRange(0, TestChannelHelper.HeaderLength).ToArray();
        int length = BinaryPrimitives.ReadInt32LittleEndian(header);
        if (_pending.Count < TestChannelHelper.HeaderLength + length)
        {
            return null;
        }

        var packet = TestPacket.Of(BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(4)), _pending.GetRange(TestChannelHelper.HeaderLength, length).ToArray());
        _pending.RemoveRange(0, TestChannelHelper.HeaderLength + length);
        return packet;
    }
}
