namespace Tolvane.Network;

/// <summary>A handler for the packets of one id, offered to the code built on the channels.</summary>
public interface IPacketHandler
{
    /// <summary>The packet id this handler takes.</summary>
    int Id { get; }

    /// <summary>Handles one packet.</summary>
    void Handle(object sender, Packet packet);
}
