namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>The kind of socket a channel of this manager runs over (the debugger shows it).</summary>
    /// <exception cref="ArgumentException">The channel was not made by a network manager.</exception>
    internal static SocketType SocketKindOf(INetworkChannel channel) => channel switch
    {
        TcpNetworkChannel => SocketType.Socket,
        WebTcpworkChannel => SocketType.WebSocket,
        null => throw new ArgumentNullException(nameof(channel)),
        _ => throw new ArgumentException("The channel was not made by a network manager.", nameof(channel)),
    };
}
