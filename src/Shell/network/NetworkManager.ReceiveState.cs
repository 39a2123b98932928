namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>
    /// Staging of incoming bytes: the stream's length is the current target (a header or a body) and the bytes still to
    /// read lie between its position and its length. While a body is awaited the state holds its header.
    /// </summary>
    private sealed class ReceiveState : StagingState
    {
        private IPacketHeader? m_PacketHeader;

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

        private void Reset(int targetLength, IPacketHeader? packetHeader)
        {
            if (targetLength < 0)
            {
                throw new TolvaneException("Target length is invalid.");
            }

            Stream.Position = 0L;
            Stream.SetLength(targetLength);
            m_PacketHeader = packetHeader;
        }
    }
}
