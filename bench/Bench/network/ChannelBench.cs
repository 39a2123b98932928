using Engine;
using Tolvane;
using Tolvane.Network;

namespace Bench.Network;

/// <summary>
/// What both channel benchmarks stand on: a headless host whose frames update a network module, one channel of a
/// kind without heartbeats, and counters of its connected and packet events. Pools hold a batch of packets.
/// </summary>
internal sealed class ChannelBench : IDisposable
{
    public ChannelBench(SocketType kind, int batch)
    {
        Host = EngineHost.CreateHeadless();
        Manager = new NetworkManager();
        new SceneObject("network").Add<NetworkPump>().Manager = Manager;
        Manager.NetworkConnected += (_, _) => Connected = true;
        Manager.NetworkPack += (_, _) => Received++;
        Channel = Manager.CreateNetworkChannel("bench", kind, new BenchCodec());
        Channel.HeartBeatInterval = 0f;
        ReferencePool.Add<BenchPacket>(batch);
        ReferencePool.Add<BenchHeader>(batch);
    }

    public EngineHost Host { get; }

    public NetworkManager Manager { get; }

    public INetworkChannel Channel { get; }

    public bool Connected { get; private set; }

    public int Received { get; set; }

    /// <summary>Queues packets with ids 0, 1, 2, ... taken from the pool.</summary>
    public void Send(int count)
    {
        for (int i = 0; i < count; i++)
        {
            BenchPacket packet = ReferencePool.Acquire<BenchPacket>();
            packet.Id = (ushort)i;
            Channel.Send(packet);
        }
    }

    public void Dispose()
    {
        Manager.Shutdown();
        Host.RunFrames(3, 0f);
        Host.Dispose();
        ReferencePool.ClearAll();
    }
}
