/*
 * Gives the manager one non-generic type for channels, whatever socket they run over. Derived
 * classes do the transport work and report results through the protected Raise methods, since C#
 * lets only the declaring class invoke an event. They check the two Has properties first: without
 * a receiver, packets stay queued, and without an error listener, a failed send or receive step
 * throws instead.
 */
namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>
    /// A channel as the manager sees it: the six callbacks through which it reports, and the operations the manager
    /// calls. Only the manager subscribes to the callbacks.
    /// </summary>
    private abstract class NetworkChannelBase : INetworkChannel
    {
        /// <summary>
        /// The packet returns to the reference pool once the callback ends, so a subscriber must
        /// not keep it.
        /// </summary>
        public event Action<NetworkChannelBase, Packet>? NetWorkChannelReveiceEvent;

        public event Action<NetworkChannelBase, object?>? NetworkChannelConnected;

        public event Action<NetworkChannelBase>? NetworkChannelClosed;

        /// <summary>
        /// The count leaves out the interval just ended: at 30 seconds without an answer nothing is
        /// raised, at 60 it passes 1.
        /// </summary>
        public event Action<NetworkChannelBase, int>? NetworkChannelMissHeartBeat;

        public event Action<NetworkChannelBase, NetworkErrorCode, int, string>? NetworkChannelError;

        public event Action<NetworkChannelBase, object?>? NetworkChannelCustomError;

        public abstract string Name { get; }

        public abstract bool Connected { get; }

        public abstract int SendPacketCount { get; }

        /// <summary>
        /// Over TCP this counts completed transmissions: three packets sent in one batch add 1.
        /// </summary>
        public abstract int SentPacketCount { get; }

        public abstract int ReceivePacketCount { get; }

        public abstract int ReceivedPacketCount { get; }

        public abstract bool ResetHeartBeatElapseSecondsWhenReceivePacket { get; set; }

        public abstract int MissHeartBeatCount { get; }

        /// <summary>
        /// Zero or less turns the heartbeat off.
        /// </summary>
        public abstract float HeartBeatInterval { get; set; }

        public abstract float HeartBeatElapseSeconds { get; }

        public abstract int MaxPacketLength { get; set; }

        protected bool HasReceiveSubscriber => NetWorkChannelReveiceEvent != null;

        protected bool HasErrorSubscriber => NetworkChannelError != null;

        public abstract void Update(float elapseSeconds, float realElapseSeconds);

        public abstract void Shutdown();

        public abstract void Close();

        public abstract Task<bool> Connect(SocketType socketType, string urlOrIp, int port);

        public abstract Task<bool> Connect(SocketType socketType, string urlOrIp, int port, object? userData);

        /// <summary>
        /// Only queues the packet; a later Update serialises it and releases it to the pool, so the
        /// caller must not reuse it.
        /// </summary>
        public abstract void Send<T>(T packet)
            where T : Packet;

        public abstract void Dispose();

        protected void RaiseReceived(Packet packet) => NetWorkChannelReveiceEvent?.Invoke(this, packet);

        protected void RaiseConnected(object? userData) => NetworkChannelConnected?.Invoke(this, userData);

        protected void RaiseClosed() => NetworkChannelClosed?.Invoke(this);

        protected void RaiseMissHeartBeat(int missCount) => NetworkChannelMissHeartBeat?.Invoke(this, missCount);

        protected void RaiseError(NetworkErrorCode errorCode, int socketErrorCode, string errorMessage) =>
            NetworkChannelError?.Invoke(this, errorCode, socketErrorCode, errorMessage);

        protected void RaiseCustomError(object? customErrorData) => NetworkChannelCustomError?.Invoke(this, customErrorData);
    }
}
