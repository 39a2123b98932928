using System.Net;
using System.Net.Sockets;

namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>
    /// A channel over a TCP byte stream: every packet queued since the last step leaves in one transmission, and each
    /// update reads at most the rest of one header or one body, and only when bytes are waiting.
    /// </summary>
    private sealed class TcpNetworkChannel : NetworkChannelBase<Socket>
    {
        private const int SocketBufferLength = 1024 * 64;

        private bool Receiveing;
        private bool Sending;

        public TcpNetworkChannel(string? name, INetworkChannelHelper networkChannelHelper)
            : base(name, networkChannelHelper)
        {
        }

        public override bool Connected => m_Socket != null && m_Socket.Connected;

        public override void Close()
        {
            Socket? socket = m_Socket;
            if (socket == null)
            {
                return;
            }

            m_Active = false;
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // A socket that never connected, or one the peer already reset, has nothing to shut down; it is
                // closed below all the same.
            }
            finally
            {
                socket.Close();
                socket.Dispose();
                m_Socket = null;
            }

            RaiseClosed();
            ResetConnection();
        }

        public override async Task<bool> Connect(SocketType socketType, string urlOrIp, int port, object? userData)
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            if (m_Socket != null)
            {
                Close();
                m_Socket = null;
            }

            m_SendState.Reset();
            m_ReceiveState.PrepareForPacketHeader(m_NetworkChannelHelper.PacketHeaderLength);

            // Host names are not resolved: the address must be a literal.
            IPAddress ipAddress = IPAddress.Parse(urlOrIp);
            var socket = new Socket(ipAddress.AddressFamily, System.Net.Sockets.SocketType.Stream, ProtocolType.Tcp);
            socket.ReceiveBufferSize = SocketBufferLength;
            socket.SendBufferSize = SocketBufferLength;
            m_Socket = socket;
            m_NetworkChannelHelper.PrepareForConnecting();
            return await ConnectAsync(ipAddress, port, userData);
        }

        protected override async Task<bool> ProcessSend()
        {
            if (Sending)
            {
                return false;
            }

            if (!await base.ProcessSend())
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

        protected override async Task ProcessReceive()
        {
            if (Receiveing)
            {
                return;
            }

            Receiveing = true;
            try
            {
                await base.ProcessReceive();
                Socket? socket = m_Socket;
                if (socket == null || socket.Available <= 0)
                {
                    return;
                }

                await ReceiveSync();
            }
            finally
            {
                Receiveing = false;
            }
        }

        private async Task<bool> ConnectAsync(IPAddress ipAddress, int port, object? userData)
        {
            Socket socket = m_Socket!;
            try
            {
                await socket.ConnectAsync(ipAddress, port);
                if (socket != m_Socket)
                {
                    // Replaced while it connected: this attempt is over and must not touch the connection that replaced it.
                    return false;
                }

                ResetConnection();
                RaiseConnected(userData);

                // Only now, after the callback: a Send from inside it is refused.
                m_Active = true;
                Log.Debug("链接成功:{0}", Connected);
                return true;
            }
            catch (Exception e)
            {
                if (HasErrorSubscriber)
                {
                    RaiseError(NetworkErrorCode.ConnectError, SocketErrorCodeOf(e), e.ToString());
                }

                return false;
            }
        }

        private async Task SendAsync()
        {
            Socket socket = m_Socket!;
            MemoryStream stream = m_SendState.Stream;
            try
            {
                while (true)
                {
                    int position = (int)stream.Position;
                    var bytes = new ReadOnlyMemory<byte>(stream.GetBuffer(), position, (int)stream.Length - position);
                    int count = await socket.SendAsync(bytes, SocketFlags.None);
                    if (socket != m_Socket)
                    {
                        return;
                    }

                    if (count <= 0)
                    {
                        throw new InvalidOperationException("send data is zero");
                    }

                    stream.Position += count;
                    if (stream.Position < stream.Length)
                    {
                        continue;
                    }

                    m_SentPacketCount++;
                    m_SendState.Reset();
                    return;
                }
            }
            catch (Exception e)
            {
                // A connection closed or replaced meanwhile fails its pending send; that is not this connection's failure.
                if (socket != m_Socket)
                {
                    return;
                }

                if (!ReportStepFailure(NetworkErrorCode.SendError, e))
                {
                    throw;
                }
            }
        }

        private async Task<bool> ReceiveSync()
        {
            Socket socket = m_Socket!;
            MemoryStream stream = m_ReceiveState.Stream;
            if (m_ReceiveState.PacketHeader == null && m_ReceiveState.TargetLength == 0)
            {
                // With headers of no length nothing can be framed, and every read would ask for no bytes.
                StopReceiving("Packet header length is invalid.");
                return false;
            }

            try
            {
                Memory<byte> target = m_ReceiveState.NextReadRoom();
                int count = await socket.ReceiveAsync(target, SocketFlags.None);
                if (socket != m_Socket)
                {
                    return false;
                }

                if (count < 1)
                {
                    Close();
                    return false;
                }

                stream.Position += count;
                if (!m_ReceiveState.IsComplete)
                {
                    return false;
                }

                stream.Position = 0L;
                if (m_ReceiveState.PacketHeader != null)
                {
                    bool processed = ProcessPacket();
                    m_ReceivedPacketCount++;
                    return processed;
                }

                return ProcessPacketHeader();
            }
            catch (Exception e)
            {
                // A connection closed or replaced meanwhile fails its pending read; that is not this connection's failure.
                if (socket != m_Socket)
                {
                    return false;
                }

                if (!ReportStepFailure(NetworkErrorCode.ReceiveError, e))
                {
                    throw;
                }

                return false;
            }
        }
    }
}
