namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>
    /// Staging of incoming bytes: the stream's length is the current target (a header or a body) and the bytes still to
    /// read lie between its position and its length. While a body is awaited the state holds its header.
    /// </summary>
    private sealed class ReceiveState : IDisposable
    {
        private const int DefaultBufferLength = 1024 * 64;
        private MemoryStream? m_Stream;
        private IPacketHeader? m_PacketHeader;
        private bool m_Disposed;

        public ReceiveState()
        {
            m_Stream = new MemoryStream(DefaultBufferLength);
            m_PacketHeader = null;
            m_Disposed = false;
        }

        public MemoryStream Stream => m_Stream!;

        public IPacketHeader? PacketHeader => m_PacketHeader;

        public void PrepareForPacketHeader(int packetHeaderLength)
        {
            if (m_PacketHeader != null)
            {
                ReferencePool.Release(m_PacketHeader);
            }

            Reset(packetHeaderLength, null);
        }

        public void PrepareForPacket(IPacketHeader? packetHeader)
        {
            if (packetHeader == null)
            {
                throw new TolvaneException("Packet header is invalid.");
            }

            Reset(packetHeader.PacketLength, packetHeader);
        }

        public void Dispose()
        {
            if (m_Disposed)
            {
                return;
            }

            m_Stream?.Dispose();
            m_Stream = null;
            m_Disposed = true;
        }

        private void Reset(int targetLength, IPacketHeader? packetHeader)
        {
            if (targetLength < 0)
            {
                throw new TolvaneException("Target length is invalid.");
            }

            m_Stream!.Position = 0L;
            m_Stream.SetLength(targetLength);
            m_PacketHeader = packetHeader;
        }
    }
}
