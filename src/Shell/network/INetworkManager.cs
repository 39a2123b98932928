namespace Tolvane.Network;

/// <summary>The network module: named channels, created by socket kind with a packet codec, and one place to hear them all.</summary>
public interface INetworkManager
{
    /// <summary>Number of channels.</summary>
    int NetworkChannelCount { get; }

    /// <summary>A channel has connected.</summary>
    event EventHandler<NetworkConnectedEventArgs> NetworkConnected;

    /// <summary>A channel has closed.</summary>
    event EventHandler<NetworkClosedEventArgs> NetworkClosed;

    /// <summary>A channel sent a heartbeat while earlier ones were unanswered.</summary>
    event EventHandler<NetworkMissHeartBeatEventArgs> NetworkMissHeartBeat;

    /// <summary>A channel failed.</summary>
    event EventHandler<NetworkErrorEventArgs> NetworkError;

    /// <summary>A channel's helper handed back custom error data.</summary>
    event EventHandler<NetworkCustomErrorEventArgs> NetworkCustomError;

    /// <summary>Whether a channel of that name exists (names are compared exactly).</summary>
    bool HasNetworkChannel(string name);

    /// <summary>The channel of that name, or null.</summary>
    INetworkChannel? GetNetworkChannel(string name);

    /// <summary>All channels, in the order they were created.</summary>
    INetworkChannel[] GetAllNetworkChannels();

    /// <summary>Empties the list and fills it with all channels, in the order they were created.</summary>
    void GetAllNetworkChannels(List<INetworkChannel> results);

    /// <summary>Makes a channel of the kind with the helper; it is not connected yet.</summary>
    INetworkChannel CreateNetworkChannel(string name, SocketType socketType, INetworkChannelHelper networkChannelHelper);

    /// <summary>Shuts the channel down (no closed event reaches the subscribers) and forgets it; false when there is none.</summary>
    bool DestroyNetworkChannel(string name);
}
