namespace Tolvane.Network;

/// <summary>
/// Base of every packet that travels over a channel. Packets are recycled through the reference pool: a channel
/// returns a sent packet once it is serialised and a received one once the receive callback has returned.
/// </summary>
public abstract class Packet : IReference
{
    /// <summary>Resets the packet for reuse.</summary>
    public abstract void Clear();
}
