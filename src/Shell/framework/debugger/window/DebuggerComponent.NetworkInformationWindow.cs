using Engine;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>Every network channel with its connection state, packet counts and heartbeat, and a disconnect button.</summary>
    internal sealed class NetworkInformationWindow : ScrollableDebuggerWindowBase
    {
        /// <summary>The button that ends a channel's connection.</summary>
        public const string DisconnectButton = "Disconnect";

        private readonly List<ChannelFacts> m_Channels = new();

        /// <summary>
        /// Fills the list with the channels of the network module, cleared first: the launcher's start-up points it
        /// at the network module; while it is null the window shows the count as unknown.
        /// </summary>
        internal static Action<List<ChannelFacts>>? Channels { get; set; }

        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            gui.Label("<b>Network Information</b>");
            m_Channels.Clear();
            if (Channels == null)
            {
                DrawItem(gui, "Network Channel Count", Unknown);
                return;
            }

            Channels(m_Channels);
            DrawItem(gui, "Network Channel Count", m_Channels.Count);
            foreach (ChannelFacts channel in m_Channels)
            {
                gui.Label("<b>Network Channel: " + channel.Name + "</b>");
                DrawItem(gui, "Socket Kind", channel.SocketKind);
                DrawItem(gui, "Connected", channel.Connected);
                DrawItem(gui, "Send Packet", channel.SendPacketCount + " / " + channel.SentPacketCount);
                DrawItem(gui, "Receive Packet", channel.ReceivePacketCount + " / " + channel.ReceivedPacketCount);
                DrawItem(gui, "Miss Heart Beat Count", channel.MissHeartBeatCount);
                DrawItem(gui, "Heart Beat", channel.HeartBeatElapseSeconds.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " / " + channel.HeartBeatInterval.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
                if (channel.Connected && gui.Button(DisconnectButton))
                {
                    channel.Close();
                }
            }
        }
    }
}
