namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>What the network window shows of one channel, and how it ends the channel's connection.</summary>
    public readonly record struct ChannelFacts(
        string Name,
        string SocketKind,
        bool Connected,
        int SendPacketCount,
        int SentPacketCount,
        int ReceivePacketCount,
        int ReceivedPacketCount,
        int MissHeartBeatCount,
        float HeartBeatInterval,
        float HeartBeatElapseSeconds,
        Action Close);
}
