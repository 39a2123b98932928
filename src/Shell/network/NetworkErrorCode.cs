namespace Tolvane.Network;

/// <summary>What failed on a network channel; handed to the error callback with a socket error code and a message.</summary>
public enum NetworkErrorCode : byte
{
    /// <summary>Not known.</summary>
    Unknown = 0,

    /// <summary>The address family was wrong.</summary>
    AddressFamilyError = 1,

    /// <summary>The WebSocket client reported a failure.</summary>
    SocketError = 2,

    /// <summary>Connecting failed.</summary>
    ConnectError = 3,

    /// <summary>A send was refused or a transmission failed.</summary>
    SendError = 4,

    /// <summary>A read failed.</summary>
    ReceiveError = 5,

    /// <summary>A packet could not be turned into bytes.</summary>
    SerializeError = 6,

    /// <summary>A received packet header could not be read or announced an impossible length.</summary>
    DeserializePacketHeaderError = 7,

    /// <summary>A received packet body could not be read.</summary>
    DeserializePacketError = 8,
}
