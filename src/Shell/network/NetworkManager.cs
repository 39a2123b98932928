namespace Tolvane.Network;

/// <summary>
/// The network module: it owns the named channels, updates each once per frame, and relays the reports of every
/// channel (connected, closed, missed heartbeat, error, custom error, packet) to its own six events. Each event is
/// raised under a re-entrant lock of its own with a record from the reference pool, returned after the last handler.
/// </summary>
public partial class NetworkManager : TolvaneModule, INetworkManager
{
    // Creation order is kept (also across removals), so listings are stable.
    private readonly OrderedDictionary<string, NetworkChannelBase> m_NetworkChannels;
    private readonly List<NetworkChannelBase> m_UpdateSnapshot;
    private readonly Lock m_ConnectedLock = new();
    private readonly Lock m_ClosedLock = new();
    private readonly Lock m_MissHeartBeatLock = new();
    private readonly Lock m_ErrorLock = new();
    private readonly Lock m_CustomErrorLock = new();
    private readonly Lock m_PackLock = new();
    private EventHandler<NetworkConnectedEventArgs>? m_NetworkConnectedEventHandler;
    private EventHandler<NetworkClosedEventArgs>? m_NetworkClosedEventHandler;
    private EventHandler<NetworkMissHeartBeatEventArgs>? m_NetworkMissHeartBeatEventHandler;
    private EventHandler<NetworkErrorEventArgs>? m_NetworkErrorEventHandler;
    private EventHandler<NetworkCustomErrorEventArgs>? m_NetworkCustomErrorEventHandler;
    private EventHandler<NetworkPackEventArgs>? m_NetworkPackEventHandler;
    private float m_WebSocketHandshakeTimeout;

    /// <summary>Creates the module and registers it with the module registry.</summary>
    public NetworkManager()
    {
        m_NetworkChannels = new OrderedDictionary<string, NetworkChannelBase>(StringComparer.Ordinal);
        m_UpdateSnapshot = new List<NetworkChannelBase>();
        m_WebSocketHandshakeTimeout = 10f;
        TolvaneEntry.RegisterModule(this);
    }

    /// <inheritdoc />
    public int NetworkChannelCount => m_NetworkChannels.Count;

    /// <summary>
    /// Seconds a WebSocket channel's connect may take until the server has answered the upgrade (10 by default),
    /// taken by each connect; a server that takes longer is reported as a socket error, and the channel closes.
    /// </summary>
    public float WebSocketHandshakeTimeout
    {
        get => m_WebSocketHandshakeTimeout;
        set
        {
            // Without a limit a server that never answers would leave the channel connecting for good; the client
            // counts the limit in whole milliseconds of an int.
            if (!(value > 0f) || value > int.MaxValue / 1000f)
            {
                throw new TolvaneException("WebSocket handshake timeout is invalid.");
            }

            m_WebSocketHandshakeTimeout = value;
        }
    }

    /// <inheritdoc />
    public event EventHandler<NetworkConnectedEventArgs> NetworkConnected
    {
        add => m_NetworkConnectedEventHandler += value;
        remove => m_NetworkConnectedEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<NetworkClosedEventArgs> NetworkClosed
    {
        add => m_NetworkClosedEventHandler += value;
        remove => m_NetworkClosedEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<NetworkMissHeartBeatEventArgs> NetworkMissHeartBeat
    {
        add => m_NetworkMissHeartBeatEventHandler += value;
        remove => m_NetworkMissHeartBeatEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<NetworkErrorEventArgs> NetworkError
    {
        add => m_NetworkErrorEventHandler += value;
        remove => m_NetworkErrorEventHandler -= value;
    }

    /// <inheritdoc />
    public event EventHandler<NetworkCustomErrorEventArgs> NetworkCustomError
    {
        add => m_NetworkCustomErrorEventHandler += value;
        remove => m_NetworkCustomErrorEventHandler -= value;
    }

    /// <summary>A channel received a packet; the packet is recycled after the event, so do not keep it.</summary>
    public event EventHandler<NetworkPackEventArgs> NetworkPack
    {
        add => m_NetworkPackEventHandler += value;
        remove => m_NetworkPackEventHandler -= value;
    }

    /// <summary>Updates every channel; one created during this pass is first updated in the next frame.</summary>
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        List<NetworkChannelBase> snapshot = m_UpdateSnapshot;
        snapshot.Clear();
        foreach (KeyValuePair<string, NetworkChannelBase> networkChannel in m_NetworkChannels)
        {
            snapshot.Add(networkChannel.Value);
        }

        for (int i = 0; i < snapshot.Count; i++)
        {
            // A subscriber may have destroyed this channel during the pass, or put a new one under its name.
            NetworkChannelBase networkChannel = snapshot[i];
            if (m_NetworkChannels.TryGetValue(networkChannel.Name, out NetworkChannelBase? current) && current == networkChannel)
            {
                networkChannel.Update(elapseSeconds, realElapseSeconds);
            }
        }

        snapshot.Clear();
    }

    /// <summary>Shuts every channel down (no closed event reaches the subscribers) and forgets them.</summary>
    public override void Shutdown()
    {
        // A helper's shutdown may reach back into the manager; walk a copy.
        List<NetworkChannelBase> snapshot = m_UpdateSnapshot;
        snapshot.Clear();
        foreach (KeyValuePair<string, NetworkChannelBase> networkChannel in m_NetworkChannels)
        {
            snapshot.Add(networkChannel.Value);
        }

        foreach (NetworkChannelBase networkChannel in snapshot)
        {
            Detach(networkChannel);
            networkChannel.Shutdown();
        }

        m_NetworkChannels.Clear();
        snapshot.Clear();
    }

    /// <inheritdoc />
    public bool HasNetworkChannel(string name)
    {
        return m_NetworkChannels.ContainsKey(name ?? string.Empty);
    }

    /// <inheritdoc />
    public INetworkChannel? GetNetworkChannel(string name)
    {
        return m_NetworkChannels.TryGetValue(name ?? string.Empty, out NetworkChannelBase? networkChannel) ? networkChannel : null;
    }

    /// <inheritdoc />
    public INetworkChannel[] GetAllNetworkChannels()
    {
        var results = new INetworkChannel[m_NetworkChannels.Count];
        int index = 0;
        foreach (KeyValuePair<string, NetworkChannelBase> networkChannel in m_NetworkChannels)
        {
            results[index++] = networkChannel.Value;
        }

        return results;
    }

    /// <inheritdoc />
    public void GetAllNetworkChannels(List<INetworkChannel> results)
    {
        if (results == null)
        {
            throw new TolvaneException("Results is invalid.");
        }

        results.Clear();
        foreach (KeyValuePair<string, NetworkChannelBase> networkChannel in m_NetworkChannels)
        {
            results.Add(networkChannel.Value);
        }
    }

    /// <inheritdoc />
    public INetworkChannel CreateNetworkChannel(string name, SocketType socketType, INetworkChannelHelper networkChannelHelper)
    {
        if (networkChannelHelper == null)
        {
            throw new TolvaneException("Network channel helper is invalid.");
        }

        if (networkChannelHelper.PacketHeaderLength < 0)
        {
            throw new TolvaneException("Packet header length is invalid.");
        }

        string key = name ?? string.Empty;
        if (HasNetworkChannel(key))
        {
            throw new TolvaneException(Utility.Text.Format("Already exist network channel '{0}'.", key));
        }

        NetworkChannelBase networkChannel = socketType switch
        {
            SocketType.WebSocket => new WebTcpworkChannel(key, networkChannelHelper, this),
            SocketType.Socket => new TcpNetworkChannel(key, networkChannelHelper),
            _ => throw new TolvaneException(Utility.Text.Format("Socket type '{0}' is invalid.", socketType)),
        };

        networkChannel.NetworkChannelConnected += OnNetworkChannelConnected;
        networkChannel.NetworkChannelClosed += OnNetworkChannelClosed;
        networkChannel.NetworkChannelMissHeartBeat += OnNetworkChannelMissHeartBeat;
        networkChannel.NetworkChannelError += OnNetworkChannelError;
        networkChannel.NetworkChannelCustomError += OnNetworkChannelCustomError;
        networkChannel.NetWorkChannelReveiceEvent += OnNetWorkChannelReveiceEvent;
        m_NetworkChannels.Add(key, networkChannel);
        return networkChannel;
    }

    /// <inheritdoc />
    public bool DestroyNetworkChannel(string name)
    {
        string key = name ?? string.Empty;
        if (!m_NetworkChannels.TryGetValue(key, out NetworkChannelBase? networkChannel))
        {
            return false;
        }

        Detach(networkChannel);
        networkChannel.Shutdown();
        m_NetworkChannels.Remove(key);
        return true;
    }

    private void Detach(NetworkChannelBase networkChannel)
    {
        networkChannel.NetworkChannelConnected -= OnNetworkChannelConnected;
        networkChannel.NetworkChannelClosed -= OnNetworkChannelClosed;
        networkChannel.NetworkChannelMissHeartBeat -= OnNetworkChannelMissHeartBeat;
        networkChannel.NetworkChannelError -= OnNetworkChannelError;
        networkChannel.NetworkChannelCustomError -= OnNetworkChannelCustomError;
        networkChannel.NetWorkChannelReveiceEvent -= OnNetWorkChannelReveiceEvent;
    }

    // Each relay: nothing at all without a subscriber; otherwise the record is made, handed to every subscriber and
    // recycled under that event's lock. A subscriber that throws leaves its record unrecycled.
    private void OnNetworkChannelConnected(NetworkChannelBase networkChannel, object? userData)
    {
        if (m_NetworkConnectedEventHandler == null)
        {
            return;
        }

        lock (m_ConnectedLock)
        {
            Deliver(m_NetworkConnectedEventHandler, NetworkConnectedEventArgs.Create(networkChannel, userData));
        }
    }

    private void OnNetworkChannelClosed(NetworkChannelBase networkChannel)
    {
        if (m_NetworkClosedEventHandler == null)
        {
            return;
        }

        lock (m_ClosedLock)
        {
            Deliver(m_NetworkClosedEventHandler, NetworkClosedEventArgs.Create(networkChannel));
        }
    }

    private void OnNetworkChannelMissHeartBeat(NetworkChannelBase networkChannel, int missHeartBeatCount)
    {
        if (m_NetworkMissHeartBeatEventHandler == null)
        {
            return;
        }

        lock (m_MissHeartBeatLock)
        {
            Deliver(m_NetworkMissHeartBeatEventHandler, NetworkMissHeartBeatEventArgs.Create(networkChannel, missHeartBeatCount));
        }
    }

    private void OnNetworkChannelError(NetworkChannelBase networkChannel, NetworkErrorCode errorCode, int socketErrorCode, string errorMessage)
    {
        if (m_NetworkErrorEventHandler == null)
        {
            return;
        }

        lock (m_ErrorLock)
        {
            Deliver(m_NetworkErrorEventHandler, NetworkErrorEventArgs.Create(networkChannel, errorCode, socketErrorCode, errorMessage));
        }
    }

    private void OnNetworkChannelCustomError(NetworkChannelBase networkChannel, object? customErrorData)
    {
        if (m_NetworkCustomErrorEventHandler == null)
        {
            return;
        }

        lock (m_CustomErrorLock)
        {
            Deliver(m_NetworkCustomErrorEventHandler, NetworkCustomErrorEventArgs.Create(networkChannel, customErrorData));
        }
    }

    private void OnNetWorkChannelReveiceEvent(NetworkChannelBase networkChannel, Packet packet)
    {
        if (m_NetworkPackEventHandler == null)
        {
            return;
        }

        lock (m_PackLock)
        {
            Deliver(m_NetworkPackEventHandler, NetworkPackEventArgs.Create(networkChannel, packet));
        }
    }

    private void Deliver<T>(EventHandler<T>? handler, T e)
        where T : class, IReference
    {
        handler?.Invoke(this, e);
        ReferencePool.Release(e);
    }
}
