namespace Tolvane.Network;

/// <summary>A channel has closed. Taken from the reference pool for one raising; do not keep it.</summary>
public sealed class NetworkClosedEventArgs : IReference
{
    /// <summary>The channel.</summary>
    public INetworkChannel? NetworkChannel { get; set; }

    /// <summary>A record from the pool, filled.</summary>
    public static NetworkClosedEventArgs Create(INetworkChannel networkChannel)
    {
        NetworkClosedEventArgs e = ReferencePool.Acquire<NetworkClosedEventArgs>();
        e.NetworkChannel = networkChannel;
        return e;
    }

    /// <inheritdoc />
    public void Clear()
    {
        NetworkChannel = null;
    }
}
