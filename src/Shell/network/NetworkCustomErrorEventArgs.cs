namespace Tolvane.Network;

/// <summary>The channel helper handed back custom error data. Taken from the reference pool for one raising; do not keep it.</summary>
public sealed class NetworkCustomErrorEventArgs : IReference
{
    /// <summary>The channel.</summary>
    public INetworkChannel? NetworkChannel { get; set; }

    /// <summary>The data, as the helper handed it back.</summary>
    public object? CustomErrorData { get; set; }

    /// <summary>A record from the pool, filled.</summary>
    public static NetworkCustomErrorEventArgs Create(INetworkChannel networkChannel, object? customErrorData)
    {
        NetworkCustomErrorEventArgs e = ReferencePool.Acquire<NetworkCustomErrorEventArgs>();
        e.NetworkChannel = networkChannel;
        e.CustomErrorData = customErrorData;
        return e;
    }

    /// <inheritdoc />
    public void Clear()
    {
        NetworkChannel = null;
        CustomErrorData = null;
    }
}
