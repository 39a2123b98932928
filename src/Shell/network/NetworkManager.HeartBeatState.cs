namespace Tolvane.Network;

public partial class NetworkManager
{
    /// <summary>Heartbeat counters of one channel; the object is also their lock.</summary>
    private sealed class HeartBeatState
    {
        public float HeartBeatElapseSeconds { get; set; }

        public int MissHeartBeatCount { get; set; }

        public void Reset(bool resetHeartBeatElapseSeconds)
        {
            if (resetHeartBeatElapseSeconds)
            {
                HeartBeatElapseSeconds = 0f;
            }

            MissHeartBeatCount = 0;
        }
    }
}
