using System.Diagnostics;
using System.Net.Sockets;
using Engine;

namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>
    /// What both channel kinds share: the locked send queue, the receive queue delivered on the main thread, the
    /// header-then-body framing through the helper, heartbeat accounting on unscaled time and the error rule (report to
    /// the error callback when it has a subscriber, throw otherwise). T is the socket.
    /// </summary>
    private abstract class NetworkChannelBase<T> : NetworkChannelBase
        where T : class
    {
        protected const float DefaultHeartBeatInterval = 30f;

        private const int DefaultMaxPacketLength = 16 * 1024 * 1024;

        protected static readonly Task<bool> s_True = Task.FromResult(true);
        protected static readonly Task<bool> s_False = Task.FromResult(false);

        protected readonly INetworkChannelHelper m_NetworkChannelHelper;
        protected readonly SendState m_SendState;
        protected readonly ReceiveState m_ReceiveState;
        protected T? m_Socket;
        protected int m_SentPacketCount;
        protected int m_ReceivedPacketCount;
        protected bool m_Active;

        private readonly string m_Name;
        private readonly Queue<Packet> m_SendPacketPool;
        private readonly Queue<Packet> m_ReceivePacketPool;
        private readonly HeartBeatState m_HeartBeatState;
        private bool m_ResetHeartBeatElapseSecondsWhenReceivePacket;
        private float m_HeartBeatInterval;
        private int m_MaxPacketLength;
        private bool m_Disposed;

        protected NetworkChannelBase(string? name, INetworkChannelHelper networkChannelHelper)
        {
            m_Name = name ?? string.Empty;
            m_SendPacketPool = new Queue<Packet>();
            m_ReceivePacketPool = new Queue<Packet>();
            m_NetworkChannelHelper = networkChannelHelper;
            m_ResetHeartBeatElapseSecondsWhenReceivePacket = false;
            m_HeartBeatInterval = DefaultHeartBeatInterval;
            m_Socket = null;
            m_SendState = new SendState();
            m_ReceiveState = new ReceiveState();
            m_HeartBeatState = new HeartBeatState();
            m_SentPacketCount = 0;
            m_ReceivedPacketCount = 0;
            m_Active = false;
            m_MaxPacketLength = DefaultMaxPacketLength;
            m_Disposed = false;

            // Last, so that the helper meets a finished channel.
            networkChannelHelper.Initialize(this);
        }

        public override string Name => m_Name;

        public override int SendPacketCount
        {
            get
            {
                lock (m_SendPacketPool)
                {
                    return m_SendPacketPool.Count;
                }
            }
        }

        public override int SentPacketCount => m_SentPacketCount;

        public override int ReceivePacketCount => m_ReceivePacketPool.Count;

        public override int ReceivedPacketCount => m_ReceivedPacketCount;

        public override bool ResetHeartBeatElapseSecondsWhenReceivePacket
        {
            get => m_ResetHeartBeatElapseSecondsWhenReceivePacket;
            set => m_ResetHeartBeatElapseSecondsWhenReceivePacket = value;
        }

        public override int MissHeartBeatCount => m_HeartBeatState.MissHeartBeatCount;

        public override float HeartBeatInterval
        {
            get => m_HeartBeatInterval;
            set => m_HeartBeatInterval = value;
        }

        public override float HeartBeatElapseSeconds => m_HeartBeatState.HeartBeatElapseSeconds;

        public override int MaxPacketLength
        {
            get => m_MaxPacketLength;
            set
            {
                if (value < 0)
                {
                    throw new TolvaneException("Max packet length is invalid.");
                }

                m_MaxPacketLength = value;
            }
        }

        protected bool IsDisposed => m_Disposed;

        public override void Update(float elapseSeconds, float realElapseSeconds)
        {
            if (m_Socket == null || !m_Active)
            {
                return;
            }

            // Neither step is awaited: a slow socket never holds the frame up. A step that ends with a failure is
            // written to the engine log by the task library.
            ProcessSend().FireAndForget();
            ProcessReceive().FireAndForget();
            if (m_Socket == null || !m_Active)
            {
                return;
            }

            while (m_ReceivePacketPool.Count > 0)
            {
                if (!HasReceiveSubscriber)
                {
                    EngineLog.Error("没有包裹接收器!");
                    break;
                }

                Packet packet = m_ReceivePacketPool.Dequeue();
                RaiseReceived(packet);
                ReferencePool.Release(packet);
            }

            if (m_HeartBeatInterval > 0f)
            {
                bool sendHeartBeat = false;
                int missHeartBeatCount = 0;
                lock (m_HeartBeatState)
                {
                    if (m_Socket == null || !m_Active)
                    {
                        return;
                    }

                    m_HeartBeatState.HeartBeatElapseSeconds += realElapseSeconds;
                    if (m_HeartBeatState.HeartBeatElapseSeconds >= m_HeartBeatInterval)
                    {
                        sendHeartBeat = true;
                        missHeartBeatCount = m_HeartBeatState.MissHeartBeatCount;
                        m_HeartBeatState.HeartBeatElapseSeconds = 0f;
                        m_HeartBeatState.MissHeartBeatCount = missHeartBeatCount + 1;
                    }
                }

                // Outside the lock: the helper sends through Send, and a subscriber may do anything.
                if (sendHeartBeat && m_NetworkChannelHelper.SendHeartBeat() && missHeartBeatCount > 0)
                {
                    RaiseMissHeartBeat(missHeartBeatCount);
                }
            }
        }

        public override void Shutdown()
        {
            Close();
            m_NetworkChannelHelper.Shutdown();
        }

        public override void Close()
        {
        }

        public override Task<bool> Connect(SocketType socketType, string urlOrIp, int port)
        {
            return Connect(socketType, urlOrIp, port, null);
        }

        public override Task<bool> Connect(SocketType socketType, string urlOrIp, int port, object? userData)
        {
            return s_True;
        }

        public override void Send<TPacket>(TPacket packet)
        {
            if (m_Socket == null)
            {
                ReportOrThrow(NetworkErrorCode.SendError, "You must connect first.");
                return;
            }

            if (!m_Active)
            {
                ReportOrThrow(NetworkErrorCode.SendError, "Socket is not active.");
                return;
            }

            if (packet == null)
            {
                ReportOrThrow(NetworkErrorCode.SendError, "Packet is invalid.");
                return;
            }

            lock (m_SendPacketPool)
            {
                m_SendPacketPool.Enqueue(packet);
            }
        }

        public override void Dispose()
        {
            Dispose(true);
            GC.SuppressFinalize(this);
        }

        /// <summary>The socket error code a failure carries (Windows Sockets numbering on every system), else 0.</summary>
        protected static int SocketErrorCodeOf(Exception failure)
        {
            return failure is SocketException socketException ? (int)socketException.SocketErrorCode : 0;
        }

        protected virtual void Dispose(bool disposing)
        {
            if (m_Disposed)
            {
                return;
            }

            if (disposing)
            {
                Close();
                m_SendState.Dispose();
                m_ReceiveState.Dispose();
            }

            m_Disposed = true;
        }

        /// <summary>
        /// The send step: serialises every queued packet, in queue order, into the send stream. True when the stream
        /// now holds bytes to transmit from position 0.
        /// </summary>
        protected virtual Task<bool> ProcessSend()
        {
            try
            {
                MemoryStream stream = m_SendState.Stream;
                if (stream.Length > 0 || SendPacketCount <= 0)
                {
                    return s_False;
                }

                while (TakeSendPacket() is { } packet)
                {
                    if (!SerializePacket(packet, stream))
                    {
                        return s_False;
                    }
                }

                if (stream.Length == 0)
                {
                    // Every packet of the batch failed and was reported; there is nothing to transmit.
                    return s_False;
                }

                stream.Position = 0L;
                return s_True;
            }
            catch (Exception e)
            {
                return Task.FromException<bool>(e);
            }
        }

        /// <summary>The receive step; this form does nothing.</summary>
        protected virtual Task ProcessReceive()
        {
            return Task.CompletedTask;
        }

        /// <summary>The receive stream holds one whole header at position 0: read it and expect its body.</summary>
        protected virtual bool ProcessPacketHeader()
        {
            IPacketHeader? packetHeader;
            try
            {
                object? customErrorData = null;
                packetHeader = m_NetworkChannelHelper.DeserializePacketHeader(m_ReceiveState.Stream, ref customErrorData);
                if (customErrorData != null)
                {
                    RaiseCustomError(customErrorData);
                }

                if (packetHeader != null && !ExceedsMaxPacketLength(packetHeader.PacketLength))
                {
                    m_ReceiveState.PrepareForPacket(packetHeader);
                    if (packetHeader.PacketLength > 0)
                    {
                        return true;
                    }

                    bool processed = ProcessPacket();
                    m_ReceivedPacketCount++;
                    return processed;
                }
            }
            catch (Exception e)
            {
                if (!ReportStepFailure(NetworkErrorCode.DeserializePacketHeaderError, e))
                {
                    throw;
                }

                return false;
            }

            // The bytes after a header that could not be read cannot be framed any more, and a body above the limit is
            // never reserved: stop rather than misread what follows.
            if (packetHeader == null)
            {
                StopReceiving("Packet header is invalid.");
                return false;
            }

            string refusal = PacketLengthRefusal(packetHeader.PacketLength);
            ReferencePool.Release(packetHeader);
            StopReceiving(refusal);
            return false;
        }

        /// <summary>The receive stream holds one whole body at position 0: make the packet and expect the next header.</summary>
        protected virtual bool ProcessPacket()
        {
            // Before the body is looked at: a body that fails still counts as an answer.
            ResetHeartBeat();

            try
            {
                object? customErrorData = null;
                Packet? packet = m_NetworkChannelHelper.DeserializePacket(m_ReceiveState.PacketHeader!, m_ReceiveState.Stream, ref customErrorData);
                if (customErrorData != null)
                {
                    RaiseCustomError(customErrorData);
                }

                if (packet != null)
                {
                    m_ReceivePacketPool.Enqueue(packet);
                }

                m_ReceiveState.PrepareForPacketHeader(m_NetworkChannelHelper.PacketHeaderLength);
            }
            catch (Exception e)
            {
                if (!ReportStepFailure(NetworkErrorCode.DeserializePacketError, e))
                {
                    throw;
                }

                return false;
            }

            return true;
        }

        /// <summary>Puts a received packet into the receive queue, counted; the next update delivers it.</summary>
        protected void QueueReceivedPacket(Packet packet)
        {
            // Unlike the send queue, the receive queue has no lock: the update drains it on the main thread.
            Debug.Assert(MainThread.IsCurrent, "received packets are queued on the main thread");
            m_ReceivedPacketCount++;
            m_ReceivePacketPool.Enqueue(packet);
        }

        /// <summary>Takes the oldest packet out of the send queue, or null.</summary>
        protected Packet? TakeSendPacket()
        {
            lock (m_SendPacketPool)
            {
                return m_SendPacketPool.TryDequeue(out Packet? packet) ? packet : null;
            }
        }

        /// <summary>
        /// Appends one packet to the send stream through the helper and recycles it. A packet the helper refused, or
        /// turned into no bytes, is reported and leaves nothing behind, so the rest of the queue still goes out.
        /// False when the step must end (the helper threw; the channel is then inactive).
        /// </summary>
        protected bool SerializePacket(Packet packet, MemoryStream stream)
        {
            long start = stream.Length;
            bool serialized;
            try
            {
                serialized = m_NetworkChannelHelper.Serialize(packet, stream);
            }
            catch (Exception e)
            {
                if (!ReportStepFailure(NetworkErrorCode.SerializeError, e))
                {
                    throw;
                }

                return false;
            }

            ReferencePool.Release(packet);
            if (serialized && stream.Length > start)
            {
                return true;
            }

            stream.SetLength(start);
            stream.Position = start;
            string message = serialized ? "Serialized packet is empty." : "Serialized packet failure.";
            if (HasErrorSubscriber)
            {
                RaiseError(NetworkErrorCode.SerializeError, 0, message);
                return true;
            }

            // Nobody hears it: drop the batch so far, or the stream would stay filled and block every later step.
            m_SendState.Reset();
            throw new TolvaneException(message);
        }

        /// <summary>Zeroes the counters, empties both queues and the heartbeat: a connection starts or ends.</summary>
        protected void ResetConnection()
        {
            m_SentPacketCount = 0;
            m_ReceivedPacketCount = 0;
            lock (m_SendPacketPool)
            {
                m_SendPacketPool.Clear();
            }

            m_ReceivePacketPool.Clear();
            lock (m_HeartBeatState)
            {
                m_HeartBeatState.HeartBeatElapseSeconds = 0f;
                m_HeartBeatState.MissHeartBeatCount = 0;
            }
        }

        /// <summary>Clears the heartbeat miss count (and the elapsed time when the flag says so): the peer answered.</summary>
        protected void ResetHeartBeat()
        {
            lock (m_HeartBeatState)
            {
                m_HeartBeatState.Reset(m_ResetHeartBeatElapseSecondsWhenReceivePacket);
            }
        }

        /// <summary>Whether a header announces more body bytes than the limit allows.</summary>
        protected bool ExceedsMaxPacketLength(int packetLength) => packetLength > m_MaxPacketLength;

        /// <summary>Why a header's body length is refused.</summary>
        protected string PacketLengthRefusal(int packetLength)
        {
            return Utility.Text.Format("Packet length '{0}' is above the limit of '{1}' bytes.", packetLength, m_MaxPacketLength);
        }

        /// <summary>
        /// A step failed: the channel stops until the next connect or close, and the failure goes to the error callback
        /// with its full text. False when the callback has no subscriber, for the caller to throw the failure on.
        /// </summary>
        protected bool ReportStepFailure(NetworkErrorCode errorCode, Exception failure, int? socketErrorCode = null)
        {
            m_Active = false;
            if (!HasErrorSubscriber)
            {
                return false;
            }

            RaiseError(errorCode, socketErrorCode ?? SocketErrorCodeOf(failure), failure.ToString());
            return true;
        }

        /// <summary>
        /// The received stream can no longer be framed: the channel stops (inactive until the next connect or close) and
        /// says why as a header error; without a subscriber the reason is thrown.
        /// </summary>
        protected void StopReceiving(string message)
        {
            m_Active = false;
            ReportOrThrow(NetworkErrorCode.DeserializePacketHeaderError, message);
        }

        private void ReportOrThrow(NetworkErrorCode errorCode, string message)
        {
            if (HasErrorSubscriber)
            {
                RaiseError(errorCode, 0, message);
                return;
            }

            throw new TolvaneException(message);
        }
    }
}
