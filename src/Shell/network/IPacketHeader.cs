namespace Tolvane.Network;

/// <summary>A received packet header, made by the channel helper and recycled through the reference pool.</summary>
public interface IPacketHeader : IReference
{
    /// <summary>Number of body bytes that follow the header.</summary>
    int PacketLength { get; }
}
