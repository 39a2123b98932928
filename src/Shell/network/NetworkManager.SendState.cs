namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>Staging of outgoing bytes: the send step fills the stream and the transmission empties it.</summary>
    private sealed class SendState : StagingState
    {
        public void Reset()
        {
            MemoryStream stream = Stream;
            stream.Position = 0L;
            stream.SetLength(0L);

            // As on the receiving side: a large packet is not kept for the rest of the connection once it is out.
            if (stream.Capacity > DefaultBufferLength)
            {
                stream.Capacity = DefaultBufferLength;
            }
        }
    }
}
