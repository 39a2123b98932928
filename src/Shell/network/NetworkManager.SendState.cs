namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>Staging of outgoing bytes: the send step fills the stream and the transmission empties it.</summary>
    private sealed class SendState : StagingState
    {
        public void Reset()
        {
            Stream.Position = 0L;
            Stream.SetLength(0L);
        }
    }
}
