namespace Tolvane.Network;

/// <summary>
/// One named connection to a game server, created through <see cref="NetworkManager"/>. Packets go out through
/// <see cref="Send{T}"/> and come back through the manager's events; everything but <see cref="Send{T}"/> is for the
/// main thread.
/// </summary>
public interface INetworkChannel : IDisposable
{
    /// <summary>The channel's name.</summary>
    string Name { get; }

    /// <summary>Whether the underlying socket is connected right now.</summary>
    bool Connected { get; }

    /// <summary>Packets waiting in the send queue.</summary>
    int SendPacketCount { get; }

    /// <summary>Transmissions completed since the last connect (TCP: one per batch; WebSocket: one per packet).</summary>
    int SentPacketCount { get; }

    /// <summary>Received packets waiting for delivery.</summary>
    int ReceivePacketCount { get; }

    /// <summary>Packets received since the last connect.</summary>
    int ReceivedPacketCount { get; }

    /// <summary>Whether a received packet also restarts the heartbeat interval (it always clears the miss count).</summary>
    bool ResetHeartBeatElapseSecondsWhenReceivePacket { get; set; }

    /// <summary>Heartbeats sent in a row without an answer.</summary>
    int MissHeartBeatCount { get; }

    /// <summary>Seconds of unscaled time between heartbeats; 0 or less switches them off.</summary>
    float HeartBeatInterval { get; set; }

    /// <summary>Unscaled seconds since the last heartbeat.</summary>
    float HeartBeatElapseSeconds { get; }

    /// <summary>
    /// Largest body length a received header may announce, in bytes (16 MiB by default). A header announcing more is
    /// reported as <see cref="NetworkErrorCode.DeserializePacketHeaderError"/> and ends receiving; nothing is reserved for it.
    /// </summary>
    int MaxPacketLength { get; set; }

    /// <summary>Connects without user data; see the four-argument form.</summary>
    Task<bool> Connect(SocketType socketType, string urlOrIp, int port);

    /// <summary>
    /// Connects (TCP: a literal IP address and a port; WebSocket: the whole URL, the port unused). The socket kind is
    /// the one the channel was created with; the argument is not used.
    /// </summary>
    Task<bool> Connect(SocketType socketType, string urlOrIp, int port, object? userData);

    /// <summary>Ends the connection; the closed event follows at once.</summary>
    void Close();

    /// <summary>Queues a packet for sending; callable from any thread. The channel owns the packet from now on.</summary>
    void Send<T>(T packet)
        where T : Packet;
}
