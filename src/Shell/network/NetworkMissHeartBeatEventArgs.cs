namespace Tolvane.Network;

/// <summary>A heartbeat went out while earlier ones were unanswered. Taken from the reference pool for one raising; do not keep it.</summary>
public sealed class NetworkMissHeartBeatEventArgs : IReference
{
    /// <summary>The channel.</summary>
    public INetworkChannel? NetworkChannel { get; set; }

    /// <summary>Heartbeats unanswered before this one.</summary>
    public int MissCount { get; set; }

    /// <summary>A record from the pool, filled.</summary>
    public static NetworkMissHeartBeatEventArgs Create(INetworkChannel networkChannel, int missCount)
    {
        NetworkMissHeartBeatEventArgs e = ReferencePool.Acquire<NetworkMissHeartBeatEventArgs>();
        e.NetworkChannel = networkChannel;
        e.MissCount = missCount;
        return e;
    }

    /// <inheritdoc />
    public void Clear()
    {
        NetworkChannel = null;
        MissCount = 0;
    }
}
