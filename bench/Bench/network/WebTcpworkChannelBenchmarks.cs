using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using Engine;
using Tolvane;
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
    private EngineHost _host = null!;
    private NetworkManager _manager = null!;
    private INetworkChannel _channel = null!;
    private BenchWebSocketServer _server = null!;
    private WebSocket _channelPeer = null!;
    private ClientWebSocket _rawClient = null!;
    private WebSocket _rawPeer = null!;
    private Func<bool> _allReceived = null!;
    private Func<bool> _allSent = null!;
    private int _received;
    private int _sentTarget;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        _manager = new NetworkManager();
        new SceneObject("network").Add<NetworkPump>().Manager = _manager;
        bool connected = false;
        _manager.NetworkConnected += (_, _) => connected = true;
        _manager.NetworkPack += (_, _) => _received++;
        _channel = _manager.CreateNetworkChannel("bench", SocketType.WebSocket, new BenchCodec());
        _channel.HeartBeatInterval = 0f;
        _server = BenchWebSocketServer.Start();

        Task<WebSocket> accepted = _server.AcceptAsync();
        _channel.Connect(SocketType.WebSocket, _server.Url, 0);
        BenchLoop.FramesUntil(_host, () => connected && accepted.IsCompleted);
        _channelPeer = accepted.Result;

        accepted = _server.AcceptAsync();
        _rawClient = new ClientWebSocket();
        Task.Run(() => _rawClient.ConnectAsync(new Uri(_server.Url), CancellationToken.None)).GetAwaiter().GetResult();
        _rawPeer = accepted.GetAwaiter().GetResult();

        _allReceived = () => _received >= Packets;
        _allSent = () => _channel.SentPacketCount >= _sentTarget;

        ReferencePool.Add<BenchPacket>(Packets);
        ReferencePool.Add<BenchHeader>(Packets);
        for (int i = 0; i < 3; i++)
        {
            ChannelEcho();
            ChannelReceive();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.Shutdown();
        _host.RunFrames(3, 0f);
        _rawClient.Abort();
        _rawClient.Dispose();
        _server.Dispose();
        _host.Dispose();
        ReferencePool.ClearAll();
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
        _received = 0;
        _sentTarget = _channel.SentPacketCount + Packets;
        for (int i = 0; i < Packets; i++)
        {
            BenchPacket packet = ReferencePool.Acquire<BenchPacket>();
            packet.Id = (ushort)i;
            _channel.Send(packet);
        }

        BenchLoop.FramesUntil(_host, _allSent);
        Echo(_channelPeer);
        BenchLoop.FramesUntil(_host, _allReceived);
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public void ChannelReceive()
    {
        _received = 0;
        using (BenchLoop.WithoutContext())
        {
            for (int i = 0; i < Packets; i++)
            {
                BenchLoop.Block(_channelPeer.SendAsync(Unit(i), WebSocketMessageType.Binary, true, CancellationToken.None));
            }
        }

        BenchLoop.FramesUntil(_host, _allReceived);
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
