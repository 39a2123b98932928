namespace Tolvane.Network;

/// <summary>A channel has connected. Taken from the reference pool for one raising; do not keep it.</summary>
public sealed class NetworkConnectedEventArgs : IReference
{
    /// <summary>The channel.</summary>
    public INetworkChannel? NetworkChannel { get; set; }

    /// <summary>The user data given to the channel's connect.</summary>
    public object? UserData { get; set; }

    /// <summary>A record from the pool, filled.</summary>
    public static NetworkConnectedEventArgs Create(INetworkChannel networkChannel, object? userData)
    {
        NetworkConnectedEventArgs e = ReferencePool.Acquire<NetworkConnectedEventArgs>();
        e.NetworkChannel = networkChannel;
        e.UserData = userData;
        return e;
    }

    /// <inheritdoc />
    public void Clear()
    {
        NetworkChannel = null;
        UserData = null;
    }
}
