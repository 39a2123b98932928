namespace Tolvane.Network;

/// <summary>The kind of a network channel, chosen when the channel is created.</summary>
public enum SocketType
{
    /// <summary>A TCP byte stream to a literal IP address and port.</summary>
    Socket = 0,

    /// <summary>A WebSocket connection to a URL.</summary>
    WebSocket = 1,
}
