namespace Tolvane.Network;

/// <summary>A channel failed. Taken from the reference pool for one raising; do not keep it.</summary>
public sealed class NetworkErrorEventArgs : IReference
{
    /// <summary>The channel.</summary>
    public INetworkChannel? NetworkChannel { get; set; }

    /// <summary>What failed.</summary>
    public NetworkErrorCode ErrorCode { get; set; }

    /// <summary>The socket error code (Windows Sockets numbering on every system), 0 when the failure is no socket error.</summary>
    public int SocketErrorCode { get; set; }

    /// <summary>The message, or the failure's full text.</summary>
    public string? ErrorMessage { get; set; }

    /// <summary>A record from the pool, filled.</summary>
    public static NetworkErrorEventArgs Create(INetworkChannel networkChannel, NetworkErrorCode errorCode, int socketErrorCode, string errorMessage)
    {
        NetworkErrorEventArgs e = ReferencePool.Acquire<NetworkErrorEventArgs>();
        e.NetworkChannel = networkChannel;
        e.ErrorCode = errorCode;
        e.SocketErrorCode = socketErrorCode;
        e.ErrorMessage = errorMessage;
        return e;
    }

    /// <inheritdoc />
    public void Clear()
    {
        NetworkChannel = null;
        ErrorCode = NetworkErrorCode.Unknown;
        SocketErrorCode = 0;
        ErrorMessage = null;
    }
}
