namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>
    /// Staging of incoming bytes for the current target (a header or a body): the bytes read so far lie before the
    /// stream's position, and the room for the next read between its position and its length. The room grows as bytes
    /// arrive, so a header that announces a large body reserves nothing; once the target is complete the stream holds
    /// it from 0 to its length. While a body is awaited the state holds its header.
    /// </summary>
    private sealed class ReceiveState : StagingState
    {
        private IPacketHeader? m_PacketHeader;
        private int m_TargetLength;

        public IPacketHeader? PacketHeader => m_PacketHeader;

        /// <summary>The length of the current header or body.</summary>
        public int TargetLength => m_TargetLength;

        /// <summary>Whether every byte of the current target has been read.</summary>
        public bool IsComplete => Stream.Position >= m_TargetLength;

        /// <summary>Throws the failure a negative length is reported with, on every channel kind.</summary>
        public static void CheckTargetLength(int targetLength)
        {
            if (targetLength < 0)
            {
                throw new TolvaneException("Target length is invalid.");
            }
        }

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

        /// <summary>
        /// The room the next read lands in, made larger first when the bytes read so far have filled it: doubled, up to
        /// what the target still needs. Empty once the target is complete.
        /// </summary>
        public Memory<byte> NextReadRoom()
        {
            MemoryStream stream = Stream;
            if (stream.Position == stream.Length && stream.Length < m_TargetLength)
            {
                int grown = (int)Math.Min(Math.Max(stream.Length * 2, DefaultBufferLength), m_TargetLength);
                if (stream.Capacity < grown)
                {
                    stream.Capacity = grown;
                }

                stream.SetLength(grown);
            }

            int position = (int)stream.Position;
            return new Memory<byte>(stream.GetBuffer(), position, (int)stream.Length - position);
        }

        private void Reset(int targetLength, IPacketHeader? packetHeader)
        {
            CheckTargetLength(targetLength);
            MemoryStream stream = Stream;
            stream.Position = 0L;
            stream.SetLength(0L);

            // A large body is not kept for the rest of the connection: what it needed goes back.
            if (stream.Capacity > DefaultBufferLength)
            {
                stream.Capacity = DefaultBufferLength;
            }

            stream.SetLength(Math.Min(targetLength, DefaultBufferLength));
            m_TargetLength = targetLength;
            m_PacketHeader = packetHeader;
        }
    }
}
