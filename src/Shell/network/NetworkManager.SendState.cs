namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>Staging of outgoing bytes: one reusable stream that the send step fills and the transmission empties.</summary>
    private sealed class SendState : IDisposable
    {
        private const int DefaultBufferLength = 1024 * 64;
        private MemoryStream? m_Stream;
        private bool m_Disposed;

        public SendState()
        {
            m_Stream = new MemoryStream(DefaultBufferLength);
            m_Disposed = false;
        }

        public MemoryStream Stream => m_Stream!;

        public void Reset()
        {
            m_Stream!.Position = 0L;
            m_Stream.SetLength(0L);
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
    }
}
