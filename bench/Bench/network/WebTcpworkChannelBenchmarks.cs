using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using Tolvane.Network;

namespace Bench.Network;

/// <summary>
/// Packets through a WebSocket channel over loopback (one 64-byte packet per message) with the frame pump running as
/// fast as it can, against the same messages echoed by a plain client WebSocket. One operation is one packet; the
/// server side is driven in line. The channel sends one message per update and copies each packet into an array of its
/// own; the receive alone shows the reassembly path.
/// </summary>
[MemoryDiagnoser]
public class WebTcpworkChannelBenchmarks
{
    private const int Packets = 1000;

    private readonly byte[] _wire = BenchCodec.Wire(Packets);
    private readonly byte[] _buffer = new byte[64 * 1024];
    private ChannelBench _bench = null!;
    private WebSocketTestServer _server = null!;
    private WebSocket _channelPeer = null!;
    private ClientWebSocket _rawClient = null!;
    private WebSocket _rawPeer = null!;
    private Func<bool> _allReceived = null!;
    private Func<bool> _allSent = null!;
    private int _sentTarget;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new ChannelBench(SocketType.WebSocket, Packets);
        _server = WebSocketTestServer.StartAsync(handOver: true).GetAwaiter().GetResult();

        Task<WebSocketPeer> accepted = _server.AcceptAsync();
        _bench.Channel.Connect(SocketType.WebSocket, _server.Url, 0);
        BenchLoop.FramesUntil(_bench.Host, () => _bench.Connected && accepted.IsCompleted);
        _channelPeer = accepted.Result.Socket;

        accepted = _server.AcceptAsync();
        _rawClient = new ClientWebSocket();
        Task.Run(() => _rawClient.ConnectAsync(new Uri(_server.Url), CancellationToken.None)).GetAwaiter().GetResult();
        _rawPeer = accepted.GetAwaiter().GetResult().Socket;

        _allReceived = () => _bench.Received >= Packets;
        _allSent = () => _bench.Channel.SentPacketCount >= _sentTarget;
        for (int i = 0; i < 3; i++)
        {
            ChannelEcho();
            ChannelReceive();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
        _rawClient.Abort();
        _rawClient.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Packets)]
    public void RawWebSocketEcho()
    {
        using NoContextScope scope = BenchLoop.WithoutContext();
        for (int i = 0; i < Packets; i++)
        {
            BenchLoop.Block(_rawClient.SendAsync(Unit(i), WebSocketMessageType.Binary, true, CancellationToken.None));
        }

        Echo(_rawPeer);
        for (int i = 0; i < Packets; i++)
        {
            BenchLoop.Block(_rawClient.ReceiveAsync(_buffer.AsMemory(), CancellationToken.None));
        }
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public void ChannelEcho()
    {
        _bench.Received = 0;
        _sentTarget = _bench.Channel.SentPacketCount + Packets;
        _bench.Send(Packets);
        BenchLoop.FramesUntil(_bench.Host, _allSent);
        Echo(_channelPeer);
        BenchLoop.FramesUntil(_bench.Host, _allReceived);
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public void ChannelReceive()
    {
        _bench.Received = 0;
        using (BenchLoop.WithoutContext())
        {
            for (int i = 0; i < Packets; i++)
            {
                BenchLoop.Block(_channelPeer.SendAsync(Unit(i), WebSocketMessageType.Binary, true, CancellationToken.None));
            }
        }

        BenchLoop.FramesUntil(_bench.Host, _allReceived);
    }

    private ReadOnlyMemory<byte> Unit(int index) => _wire.AsMemory(index * BenchPacket.WireLength, BenchPacket.WireLength);

    /// <summary>The server side: takes the batch of messages and sends each straight back.</summary>
    private void Echo(WebSocket peer)
    {
        using NoContextScope scope = BenchLoop.WithoutContext();
        for (int i = 0; i < Packets; i++)
        {
            ValueWebSocketReceiveResult message = BenchLoop.Block(peer.ReceiveAsync(_buffer.AsMemory(), CancellationToken.None));
            BenchLoop.Block(peer.SendAsync(_buffer.AsMemory(0, message.Count), WebSocketMessageType.Binary, true, CancellationToken.None));
        }
    }
}
