using System.Runtime.InteropServices;
using Engine;
using Tolvane.WebRequest;

namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>
    /// A channel over a WebSocket client: connecting returns as soon as the client has started, every packet leaves as
    /// one binary message (one per update), and incoming binary messages are cut into header and body units as far as
    /// they are complete; a text message goes whole to the helper. Notifications of a client that a connect or close
    /// has replaced are only logged.
    /// </summary>
    private sealed class WebTcpworkChannel : NetworkChannelBase<WebSocketConnection>
    {
        // The "not connected" socket error, reported when a connection could not even be started.
        private const int NotConnectedSocketErrorCode = 10057;

        // The generic socket error, reported for a message that could not be handled.
        private const int GenericSocketErrorCode = -1;

        // What the reassembly buffer keeps between messages; more is taken only while a large message is cut.
        private const int KeptReassemblyCapacity = 64 * 1024;

        private readonly MemoryStream memoryStream = new();
        private readonly NetworkManager m_Owner;
        private readonly Action<WebSocketConnection> m_OnOpen;
        private readonly Action<WebSocketConnection, WebSocketMessage> m_OnMessage;
        private readonly Action<WebSocketConnection, ushort, string> m_OnClose;
        private readonly Action<WebSocketConnection, string> m_OnError;
        private bool Sending;
        private IPacketHeader? packetHeader;
        private CancellationTokenSource? cts;
        private object? UserData;

        public WebTcpworkChannel(string? name, INetworkChannelHelper networkChannelHelper, NetworkManager owner)
            : base(name, networkChannelHelper)
        {
            m_Owner = owner;

            // The same delegate instances are subscribed and unsubscribed.
            m_OnOpen = OnOpen;
            m_OnMessage = Socket_OnMessage;
            m_OnClose = Socket_OnClose;
            m_OnError = Socket_OnError;
        }

        public override bool Connected => m_Socket != null && m_Socket.ReadyState == WebSocketReadyState.Open;

        public override Task<bool> Connect(SocketType socketType, string urlOrIp, int port, object? userData)
        {
            try
            {
                ObjectDisposedException.ThrowIf(IsDisposed, this);
                if (m_Socket != null)
                {
                    // The old client stays subscribed, so whatever it still reports meets the replaced-client check.
                    cts?.Cancel();
                    cts = null;
                    m_Socket.RequestClose();
                    m_Socket = null;
                }

                m_SendState.Reset();
                m_ReceiveState.PrepareForPacketHeader(m_NetworkChannelHelper.PacketHeaderLength);
                lock (memoryStream)
                {
                    memoryStream.Position = 0L;
                    memoryStream.SetLength(0L);
                    memoryStream.Capacity = Math.Min(memoryStream.Capacity, KeptReassemblyCapacity);
                    packetHeader = null;
                }

                var socket = new WebSocketConnection(urlOrIp) { HandshakeTimeout = TimeSpan.FromSeconds(m_Owner.WebSocketHandshakeTimeout) };
                m_Socket = socket;

                // The caller's user data stays out of the log: it may carry tokens or account details.
                EngineLog.Info(Utility.Text.Format("Connect: {0} {1}", Name, socket.GetHashCode()));
                UserData = userData;
                socket.Opened += m_OnOpen;
                socket.MessageReceived += m_OnMessage;
                socket.Closed += m_OnClose;
                socket.Failed += m_OnError;
                m_NetworkChannelHelper.PrepareForConnecting();
                socket.StartConnecting();
                cts = socket.Cancellation;
                return s_True;
            }
            catch (Exception e)
            {
                if (HasErrorSubscriber)
                {
                    RaiseError(NetworkErrorCode.ConnectError, NotConnectedSocketErrorCode, e.ToString());
                    Log.Debug("链接失败!");
                    return s_False;
                }

                Log.Debug("Throw:" + e.Message);
                return Task.FromException<bool>(e);
            }
        }

        public override void Close()
        {
            WebSocketConnection? socket = m_Socket;
            if (socket == null)
            {
                return;
            }

            m_Active = false;
            if (socket.ReadyState is WebSocketReadyState.Connecting or WebSocketReadyState.Open)
            {
                socket.RequestClose();
            }

            // The client's own close notification will meet the replaced-client check: the closed report is this one.
            m_Socket = null;
            RaiseClosed();
            ResetConnection();
        }

        protected override async Task<bool> ProcessSend()
        {
            if (Sending)
            {
                return false;
            }

            if (!await ProcessSendOld())
            {
                return false;
            }

            Sending = true;
            try
            {
                await SendAsync();
            }
            finally
            {
                Sending = false;
            }

            return true;
        }

        /// <summary>The send step for exactly one packet: at most one message leaves per update.</summary>
        private Task<bool> ProcessSendOld()
        {
            try
            {
                MemoryStream stream = m_SendState.Stream;
                if (stream.Length > 0 || TakeSendPacket() is not { } packet)
                {
                    return s_False;
                }

                if (!SerializePacket(packet, stream) || stream.Length == 0)
                {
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

        private Task SendAsync()
        {
            try
            {
                // The client keeps the array until it is sent, so it gets a copy of its own.
                byte[] message = m_SendState.Stream.ToArray();
                m_Socket!.SendBinary(message);
                m_SentPacketCount++;
                m_SendState.Reset();
                return Task.CompletedTask;
            }
            catch (Exception e)
            {
                return ReportStepFailure(NetworkErrorCode.SendError, e) ? Task.CompletedTask : Task.FromException(e);
            }
        }

        private void OnOpen(WebSocketConnection sender)
        {
            if (sender != m_Socket)
            {
                EngineLog.Warning("OnOpen 不是本链接!");
                return;
            }

            ResetConnection();
            RaiseConnected(UserData);
            m_Active = true;
        }

        private void Socket_OnMessage(WebSocketConnection sender, WebSocketMessage e)
        {
            if (sender != m_Socket)
            {
                EngineLog.Warning("收到消息不是本链接!");
                return;
            }

            // After a failure the buffer no longer lines up with unit boundaries: nothing more is read from this
            // client until the next connect.
            if (!m_Active)
            {
                return;
            }

            // Every message counts as an answer, whether or not it completes a packet.
            ResetHeartBeat();
            object? customErrorData = null;
            try
            {
                if (e.IsBinary)
                {
                    lock (memoryStream)
                    {
                        if (memoryStream.Length == 0 && MemoryMarshal.TryGetArray(e.Memory, out ArraySegment<byte> lent) && lent.Array is { } array)
                        {
                            // Nothing is kept from earlier messages: the units are cut from the message's own bytes,
                            // and only an unfinished tail is kept (the next message is appended behind it), so a large
                            // message is not copied whole.
                            using var message = new MemoryStream(array, lent.Offset, lent.Count, writable: false);
                            if (CutUnits(message, ref customErrorData))
                            {
                                memoryStream.Write(lent.AsSpan((int)message.Position));
                            }
                        }
                        else
                        {
                            memoryStream.Write(e.Bytes);
                            memoryStream.Position = 0L;
                            if (CutUnits(memoryStream, ref customErrorData))
                            {
                                Compact();
                            }
                        }
                    }
                }
                else if (e.Text is { } text)
                {
                    Packet? packet = m_NetworkChannelHelper.DeserializePacket(text, ref customErrorData);
                    if (packet != null)
                    {
                        QueueReceivedPacket(packet);
                    }
                }

                if (customErrorData != null)
                {
                    RaiseCustomError(customErrorData);
                }
            }
            catch (Exception failure)
            {
                // Nothing is thrown on: the client raised this notification, and there is no one to catch it there.
                ReportStepFailure(NetworkErrorCode.DeserializePacketError, failure, GenericSocketErrorCode);
            }
        }

        /// <summary>
        /// Cuts as many header and body units from the source as are complete; a custom error stops the cutting. False
        /// when receiving stopped on a header that cannot be framed.
        /// </summary>
        private bool CutUnits(MemoryStream source, ref object? customErrorData)
        {
            int packetHeaderLength = m_NetworkChannelHelper.PacketHeaderLength;
            if (packetHeaderLength <= 0)
            {
                // A header of no bytes would be cut from the same place for ever.
                StopReceiving("Packet header length is invalid.");
                return false;
            }

            while (true)
            {
                long unread = source.Length - source.Position;
                if (packetHeader != null)
                {
                    if (unread < packetHeader.PacketLength)
                    {
                        return true;
                    }

                    Packet? packet = m_NetworkChannelHelper.DeserializePacket(packetHeader, source, ref customErrorData);
                    packetHeader = null;
                    if (packet != null)
                    {
                        QueueReceivedPacket(packet);
                    }

                    if (customErrorData != null)
                    {
                        return true;
                    }

                    continue;
                }

                if (unread < packetHeaderLength)
                {
                    return true;
                }

                packetHeader = m_NetworkChannelHelper.DeserializePacketHeader(source, ref customErrorData);
                if (packetHeader is { PacketLength: < 0 })
                {
                    // Reported as the byte-stream channel reports it: the failure's whole text, stack included.
                    int packetLength = packetHeader.PacketLength;
                    packetHeader = null;
                    try
                    {
                        ReceiveState.CheckTargetLength(packetLength);
                    }
                    catch (TolvaneException failure)
                    {
                        if (!ReportStepFailure(NetworkErrorCode.DeserializePacketHeaderError, failure))
                        {
                            throw;
                        }
                    }

                    return false;
                }

                if (packetHeader != null && ExceedsMaxPacketLength(packetHeader.PacketLength))
                {
                    // Waiting for such a body would buffer far more than any packet may hold.
                    int packetLength = packetHeader.PacketLength;
                    packetHeader = null;
                    StopReceiving(PacketLengthRefusal(packetLength));
                    return false;
                }

                if (customErrorData != null)
                {
                    return true;
                }

                if (packetHeader == null)
                {
                    RaiseError(NetworkErrorCode.DeserializePacketHeaderError, 0, "Packet header is invalid.");
                    throw new TolvaneException("Packet header is invalid.");
                }
            }
        }

        /// <summary>
        /// Moves the bytes not yet cut to the front; the next message is appended behind them. Room a large message
        /// needed is given back once its bytes are cut.
        /// </summary>
        private void Compact()
        {
            long unreadCount = memoryStream.Length - memoryStream.Position;
            if (unreadCount <= 0)
            {
                memoryStream.Position = 0L;
                memoryStream.SetLength(0L);
            }
            else
            {
                byte[] buffer = memoryStream.GetBuffer();
                Buffer.BlockCopy(buffer, (int)memoryStream.Position, buffer, 0, (int)unreadCount);
                memoryStream.SetLength(unreadCount);
                memoryStream.Position = unreadCount;
            }

            if (memoryStream.Capacity > KeptReassemblyCapacity && unreadCount <= KeptReassemblyCapacity)
            {
                memoryStream.Capacity = KeptReassemblyCapacity;
            }
        }

        private void Socket_OnClose(WebSocketConnection sender, ushort code, string reason)
        {
            if (sender != m_Socket)
            {
                EngineLog.Warning("OnClose 不是本链接!");
                return;
            }

            sender.Opened -= m_OnOpen;
            sender.MessageReceived -= m_OnMessage;
            sender.Closed -= m_OnClose;
            sender.Failed -= m_OnError;
            if (code != WebSocketConnection.NormalClosureCode)
            {
                // The reason is the server's own text.
                EngineLog.Error(Utility.Text.Format("Socket_OnClose : Reason: {0} code: {1} thread: {2}", AnswerQuote.For(reason), code, Environment.CurrentManagedThreadId));
            }

            RaiseClosed();
        }

        private void Socket_OnError(WebSocketConnection sender, string message)
        {
            if (sender != m_Socket)
            {
                EngineLog.Warning("OnError 不是本链接!");
                return;
            }

            if (HasErrorSubscriber)
            {
                Log.Debug("链接错误事件!");
                RaiseError(NetworkErrorCode.SocketError, 0, message);
            }
        }
    }
}
