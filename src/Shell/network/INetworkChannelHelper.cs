namespace Tolvane.Network;

/// <summary>
/// The packet codec a channel is created with: the only place where the bytes of packets are understood. A received
/// stream is a sequence of units, each a header of <see cref="PacketHeaderLength"/> bytes followed by a body of the
/// length the header announces.
/// </summary>
public interface INetworkChannelHelper
{
    /// <summary>The fixed length of a packet header in bytes.</summary>
    int PacketHeaderLength { get; }

    /// <summary>Called once, when the channel has been made.</summary>
    void Initialize(INetworkChannel networkChannel);

    /// <summary>Called when the channel shuts down, after it closed.</summary>
    void Shutdown();

    /// <summary>Called by every connect, just before the connection attempt starts.</summary>
    void PrepareForConnecting();

    /// <summary>Sends a heartbeat (normally through the channel's Send); true when one was sent.</summary>
    bool SendHeartBeat();

    /// <summary>Appends the packet's complete bytes to the destination; false on failure.</summary>
    bool Serialize<T>(T packet, Stream destination)
        where T : Packet;

    /// <summary>Reads one header from the source and leaves it behind the header; null for an invalid header.</summary>
    IPacketHeader? DeserializePacketHeader(Stream source, ref object? customErrorData);

    /// <summary>Reads the body of the header from the source and leaves it behind the body; null for nothing to deliver.</summary>
    Packet? DeserializePacket(IPacketHeader packetHeader, Stream source, ref object? customErrorData);

    /// <summary>Makes a packet from a whole WebSocket text message; null for nothing to deliver.</summary>
    Packet? DeserializePacket(string message, ref object? customErrorData);
}
