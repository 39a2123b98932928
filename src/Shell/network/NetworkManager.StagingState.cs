namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>A channel's reusable staging stream, made once with 64 KiB of room (it grows when more is written).</summary>
    private abstract class StagingState : IDisposable
    {
        protected const int DefaultBufferLength = 1024 * 64;
        private MemoryStream? m_Stream = new(DefaultBufferLength);
        private bool m_Disposed;

        public MemoryStream Stream => m_Stream!;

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
