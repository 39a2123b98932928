namespace Tolvane.Network;

/// <summary>
/// A packet was received. Taken from the reference pool for one raising; do not keep it, nor the packet, which the
/// channel recycles once the event is over.
/// </summary>
public sealed class NetworkPackEventArgs : IReference
{
    /// <summary>The packet.</summary>
    public Packet? Packet { get; set; }

    /// <summary>The channel.</summary>
    public INetworkChannel? NetworkChannel { get; set; }

    /// <summary>A record from the pool, filled (the channel comes first).</summary>
    public static NetworkPackEventArgs Create(INetworkChannel networkChannel, Packet packet)
    {
        NetworkPackEventArgs e = ReferencePool.Acquire<NetworkPackEventArgs>();
        e.NetworkChannel = networkChannel;
        e.Packet = packet;
        return e;
    }

    /// <inheritdoc />
    public void Clear()
    {
        // The packet belongs to its channel, which recycles it itself.
        Packet = null;
        NetworkChannel = null;
    }
}
