/*
 * Compares a 1000-packet batch through a channel with the same bytes over two plain sockets, all
 * on loopback. Setup opens both connections through one listener and warms the channel up. The
 * channel benchmarks then alternate between blocking calls on the server-side socket and frames
 * run until a predicate holds. Those predicates read counters that each benchmark must reset
 * first, and the echoes share one scratch buffer, so the methods cannot run side by side.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using ChannelKind = Tolvane.Network.SocketType;

namespace Bench.Network;

/// <summary>
/// Packets through a TCP channel over loopback with the frame pump running as fast as it can, against the same bytes
/// echoed over a plain socket pair. One operation is one 64-byte packet; the server side is driven in line, so the
/// allocation column is the channel's own (send and receive, or receive alone).
/// </summary>
[MemoryDiagnoser]
public class TcpNetworkChannelBenchmarks
{
    private const int Packets = 1000;

    private readonly byte[] _wire = BenchCodec.Wire(Packets);
    private readonly byte[] _scratch = new byte[Packets * BenchPacket.WireLength];
    private ChannelBench _bench = null!;
    private TcpListener _listener = null!;
    private Socket _channelPeer = null!;
    private Socket _rawClient = null!;
    private Socket _rawPeer = null!;
    /// <summary>
    /// Both predicates are built once in Setup, so no closure allocated per invocation shows up in
    /// the allocation column.
    /// </summary>
    private Func<bool> _allReceived = null!;
    private Func<bool> _batchAtServer = null!;
    private int _atServer;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new ChannelBench(ChannelKind.Socket, Packets);
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        int port = ((IPEndPoint)_listener.LocalEndpoint).Port;

        Task<Socket> accepted = _listener.AcceptSocketAsync();
        Task<bool> connecting = _bench.Channel.Connect(ChannelKind.Socket, "127.0.0.1", port);
        // The channel's connect is awaited by running frames rather than by blocking, since this
        // thread also drives the pump.
        BenchLoop.FramesUntil(_bench.Host, () => connecting.IsCompleted && accepted.IsCompleted);
        _channelPeer = accepted.Result;
        _channelPeer.NoDelay = true;

        _rawClient = new Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // The first connection has already been taken off the listener, so this accept yields the
        // peer of the raw client.
        accepted = _listener.AcceptSocketAsync();
        _rawClient.Connect(IPAddress.Loopback, port);
        _rawPeer = accepted.GetAwaiter().GetResult();
        _rawPeer.NoDelay = true;

        _allReceived = () => _bench.Received >= Packets;
        _batchAtServer = () =>
        {
            // Reading only what has already arrived keeps Receive from blocking the thread that
            // must go on running frames to push the rest out.
            int available = _channelPeer.Available;
            if (available > 0)
            {
                _atServer += _channelPeer.Receive(_scratch, _atServer, Math.Min(available, _scratch.Length - _atServer), SocketFlags.None);
            }

            return _atServer >= _scratch.Length;
        };

        // Past the first rounds every pool, buffer and queue has its working size.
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
        _rawClient.Dispose();
        _rawPeer.Dispose();
        _channelPeer.Dispose();
        _listener.Stop();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Packets)]
    public void RawSocketEcho()
    {
        // The whole batch, 1000 x 64 = 64,000 bytes, is sent before this same thread reads any of
        // it, so it has to fit in the kernel's socket buffers; a much larger Packets could block
        // here.
        SendAll(_rawClient, _wire);
        ReceiveAll(_rawPeer, _scratch);
        SendAll(_rawPeer, _scratch);
        ReceiveAll(_rawClient, _scratch);
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public void ChannelEcho()
    {
        _bench.Received = 0;
        _atServer = 0;
        _bench.Send(Packets);
        BenchLoop.FramesUntil(_bench.Host, _batchAtServer);
        SendAll(_channelPeer, _scratch);
        BenchLoop.FramesUntil(_bench.Host, _allReceived);
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public void ChannelReceive()
    {
        _bench.Received = 0;
        // The bytes were encoded in advance, so the channel's send path takes no part in this
        // figure.
        SendAll(_channelPeer, _wire);
        BenchLoop.FramesUntil(_bench.Host, _allReceived);
    }

    private static void SendAll(Socket socket, byte[] bytes)
    {
        int sent = 0;
        while (sent < bytes.Length)
        {
            sent += socket.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
        }
    }

    private static void ReceiveAll(Socket socket, byte[] buffer)
    {
        int received = 0;
        while (received < buffer.Length)
        {
            // TCP keeps no packet boundaries, so one call may return any part of the batch; the
            // offset moves on until the buffer is full.
            received += socket.Receive(buffer, received, buffer.Length - received, SocketFlags.None);
        }
    }
}
