/*
 * Runs the shared channel contract over WebSocket connections to a loopback server and adds the
 * cases of that transport: the handshake, close codes, packets cut out of messages, and memory for
 * very large messages. Connect only starts the handshake here, so its outcome is awaited through
 * Events while the client is pumped. The server side can hold back its answer, send messages in
 * fragments, close with a code or drop the connection. Checks then read Events, Errors, Received
 * and the log, where the close code is written.
 */
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Engine;
using Tolvane;
using Tolvane.Network;
using Xunit.Abstractions;

namespace Shell.Tests.Network;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. The figures below count
/// allocations of the whole process, so a neighbour running at the same time would spoil them.
/// </summary>
[Collection(HeldMemoryCollection.Name)]
public sealed class WebTcpworkChannelTests : NetworkChannelContract
{
    private const int MiB = 1024 * 1024;

    private readonly WebSocketChannelServer _server;
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// Creates the server and hands it to the private constructor, so that the base class and the
    /// _server field share one instance. A base initializer could not read the field itself.
    /// </summary>
    public WebTcpworkChannelTests(ITestOutputHelper output)
        : this(new WebSocketChannelServer(), output)
    {
    }

    private WebTcpworkChannelTests(WebSocketChannelServer server, ITestOutputHelper output)
        : base(server)
    {
        _server = server;
        _output = output;
    }

    /// <summary>
    /// A second connect raises only the new "connected game", as the test of two connects at the
    /// end shows.
    /// </summary>
    protected override bool ReconnectRaisesClosed => false;

    protected override int BodyFailureSocketCode => -1;

    [Fact]
    public void Connect_returns_before_the_server_has_answered_and_connected_follows_with_the_user_data()
    {
        // Must come before Connect, or the answer could arrive before the checks of the waiting
        // state.
        _server.Server.HoldAccepts();
        Task<bool> connecting = Channel.Connect(SocketType.WebSocket, _server.Address, 0, "token-9");

        // The result true means that the attempt has started, not that a connection exists;
        // Connected stays false until the server answers.
        Assert.True(connecting.IsCompletedSuccessfully);
        Assert.True(connecting.Result);
        // Waiting for the request to reach the server makes the empty event list mean something:
        // the client is now waiting for the answer.
        PumpUntil(() => _server.Server.UpgradeRequests == 1, "the upgrade request");
        Assert.Empty(Events);
        Assert.False(Channel.Connected);

        _server.Server.ReleaseAccepts();
        PumpUntil(() => Events.Count > 0, "the connected event");
        Assert.Equal(["connected game token-9"], Events);
        Assert.True(Channel.Connected);
    }

    [Fact]
    public void The_connect_log_line_names_the_channel_but_not_the_user_data()
    {
        Connect("secret-session-token");

        string line = Assert.Single(Logs.Messages(LogKind.Log), m => m.StartsWith("Connect: ", StringComparison.Ordinal));
        // The pattern is anchored at both ends, so nothing may follow the number, user data
        // included.
        Assert.Matches(@"^Connect: game -?\d+$", line);
        // Searches the lines of every kind, not just the one found above.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("secret-session-token", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_connection_reports_a_socket_error_then_closes_abnormally()
    {
        Channel.Connect(SocketType.WebSocket, $"ws://127.0.0.1:{LoopbackPorts.Free()}/ws", 0);
        PumpUntil(() => Events.Contains("closed game"), "the closed event");

        Assert.Equal(["error SocketError", "closed game"], Events);
        Assert.Equal(0, Errors.Single().SocketCode);
        // 1006 is the WebSocket code for a connection that ended without a close frame. The reason
        // is empty, hence the two spaces, and only the start is compared because the thread
        // varies.
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.StartsWith("Socket_OnClose : Reason:  code: 1006 thread: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_the_upgrade_is_given_up_with_an_error_and_an_abnormal_close()
    {
        // A plain TCP listener takes the connection but sends nothing back, so it is the handshake
        // that stalls and not the connecting.
        using var silent = new TcpTestServer();
        Task<TcpPeer> accepted = silent.AcceptAsync();
        // Set before the connect that it is to limit, and short so that the test does not wait for
        // the usual 10 seconds.
        Manager.WebSocketHandshakeTimeout = 0.3f;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Assert.True(Await(Channel.Connect(SocketType.WebSocket, $"ws://127.0.0.1:{silent.Port}/ws", 0), "the connect to start"));
        Await(accepted, "the silent server to take the connection");
        PumpUntil(() => Events.Contains("closed game"), "the closed event");

        // Only the lower bound is checked, since a busy machine may notice the end of the time
        // later.
        Assert.True(clock.ElapsedMilliseconds >= 300, $"given up after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(["error SocketError", "closed game"], Events);
        Assert.Equal(new ChannelError(NetworkErrorCode.SocketError, 0, "The server did not finish the WebSocket handshake within 0.3 s."), Errors.Single());
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.StartsWith("Socket_OnClose : Reason:  code: 1006 thread: ", StringComparison.Ordinal));
        Assert.False(Channel.Connected);
    }

    /// <summary>
    /// NaN and infinity need their own cases: a comparison such as seconds &lt;= 0 is false for
    /// both and would let them through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_handshake_time_limit_that_is_not_a_positive_number_of_seconds_is_refused(float seconds)
    {
        var refused = Assert.Throws<TolvaneException>(() => Manager.WebSocketHandshakeTimeout = seconds);

        Assert.Equal("WebSocket handshake timeout is invalid.", refused.Message);
        // The refused value must leave the earlier setting of 10 seconds in place.
        Assert.Equal(10f, Manager.WebSocketHandshakeTimeout);
    }

    [Fact]
    public void A_url_that_cannot_be_connected_to_is_a_connect_error_with_the_not_connected_code()
    {
        Log.level = TolvaneLogLevel.Debug;

        // The scheme is http instead of ws. The task's result is read below without running a
        // frame, unlike a refused connection, which is reported later through events.
        Task<bool> connecting = Channel.Connect(SocketType.WebSocket, "http://127.0.0.1/ws", 0);

        Assert.False(connecting.Result);
        Assert.Equal(NetworkErrorCode.ConnectError, Errors.Single().Code);
        // 10057 is SocketError.NotConnected.
        Assert.Equal(10057, Errors.Single().SocketCode);
        Assert.Contains("ArgumentException", Errors.Single().Message);
        // The text means "connection failed!" and must match the log line exactly.
        Assert.Contains("链接失败!", Logs.Messages(LogKind.Log));
    }

    [Fact]
    public void A_text_message_goes_whole_to_the_helper()
    {
        IChannelPeer peer = Connect();

        // The peer interface sends bytes only, so the cast reaches the text message. The Chinese
        // characters take several bytes each in UTF-8, so a wrong decoding would show.
        Assert.True(((WebSocketChannelPeer)peer).Peer.SendTextAsync("hello 你好").Wait(IoLimit));
        PumpUntil(() => Received.Count == 1, "the text packet");

        Assert.Equal(["hello 你好"], Helper.Texts);
        // This id is given only by the helper's string overload, which proves that the message was
        // not read as a binary packet.
        Assert.Equal(TestChannelHelper.TextId, Received[0].Id);
        Assert.Equal(1, Channel.ReceivedPacketCount);
    }

    [Fact]
    public void An_orderly_close_by_the_server_is_announced_without_an_error_line()
    {
        IChannelPeer peer = Connect();
        peer.Close();
        PumpUntil(() => Events.Contains("closed game"), "the closed event");

        // An orderly close still raises the closed event but writes no Socket_OnClose error,
        // unlike the 1006 cases.
        Assert.DoesNotContain(Logs.Messages(LogKind.Error), m => m.StartsWith("Socket_OnClose", StringComparison.Ordinal));
        Assert.Empty(Errors);
        Assert.False(Channel.Connected);
    }

    [Fact]
    public void The_servers_close_reason_is_quoted_in_the_error_line_with_its_control_characters_escaped()
    {
        var peer = (WebSocketChannelPeer)Connect();
        // Codes from 4000 to 4999 are left to applications. The reason holds escape and bell
        // characters, which a terminal showing the log could act on. The continuation lets the
        // wait end even if the close handshake fails.
        Await(peer.Peer.CloseAsync((WebSocketCloseStatus)4000, "维护\u001b[2J\u001b]0;x\u0007").ContinueWith(_ => true, TaskScheduler.Default), "the server's close");
        PumpUntil(() => Events.Contains("closed game"), "the closed event");

        Assert.Contains(Logs.Messages(LogKind.Error), m => m.StartsWith("Socket_OnClose : Reason: 维护\\u001b[2J\\u001b]0;x\\u0007 code: 4000 thread: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_closes_in_the_middle_of_a_body_is_announced_and_the_half_packet_never_delivered()
    {
        IChannelPeer peer = Connect();
        // Announces 100 bytes and sends 40. Unlike over TCP, the close is noticed without a send
        // from the client.
        peer.Send([.. TestChannelHelper.Header(100, 1), .. new byte[40]]);
        peer.Close();
        PumpUntil(() => Events.Contains("closed game"), "the closed event");
        // Gives a wrongly delivered half packet time to appear before Received is found empty.
        Settle();

        Assert.Empty(Received);
        Assert.Empty(Errors);
        Assert.Equal(0, Channel.ReceivedPacketCount);
    }

    [Fact]
    public void After_the_server_dropped_the_connection_the_channel_stays_active_and_keeps_handing_packets_over()
    {
        IChannelPeer peer = Connect();
        peer.Drop();
        PumpUntil(() => Events.Contains("closed game"), "the closed event");
        // Errors from the drop itself are set aside, so that the later check covers the two sends
        // alone.
        Errors.Clear();

        Assert.Contains(Logs.Messages(LogKind.Error), m => m.StartsWith("Socket_OnClose : Reason:  code: 1006 thread: ", StringComparison.Ordinal));
        Assert.False(Channel.Connected);
        Channel.Send(TestPacket.Of(1));
        Channel.Send(TestPacket.Of(2));
        // One packet leaves per update, so three frames are enough for two packets.
        Host.RunFrames(3, 0f);
        Assert.Empty(Errors);
        // The count covers packets handed over, not packets that arrived, since the server is gone
        // by now.
        Assert.Equal(2, Channel.SentPacketCount);
    }

    [Fact]
    public void Each_update_sends_one_packet_as_one_message()
    {
        IChannelPeer peer = Connect();
        Channel.Send(TestPacket.Of(1, 1));
        Channel.Send(TestPacket.Of(2, 2));
        Channel.Send(TestPacket.Of(3, 3));

        var sent = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Host.RunFrame(0f);
            sent.Add(Channel.SentPacketCount);
        }

        // One more per update, where the TCP channel sends all queued packets together and counts
        // once.
        Assert.Equal([1, 2, 3], sent);
        for (ushort id = 1; id <= 3; id++)
        {
            byte[]? message = Await(peer.ReceiveChunkAsync(), "a message");
            Assert.Equal(TestChannelHelper.Encode(id, [(byte)id]), message);
        }
    }

    [Fact]
    public void A_message_with_two_and_a_half_packets_gives_two_and_keeps_the_half_for_the_next()
    {
        IChannelPeer peer = Connect();
        byte[] third = TestChannelHelper.Encode(3, [3, 3, 3, 3]);
        // The third packet is 6 + 4 = 10 bytes, and its first 8 are the header and half of the
        // body. The message is thus 7 + 7 + 8 = 22 bytes, and 8 of them stay unfinished.
        peer.Send([.. TestChannelHelper.Encode([TestPacket.Of(1, 1), TestPacket.Of(2, 2)]), .. third[..8]]);
        PumpUntil(() => Received.Count == 2, "two packets");
        Assert.Equal(2, Channel.ReceivedPacketCount);

        peer.Send(third[8..]);
        PumpUntil(() => Received.Count == 3, "the third packet");
        Assert.Equal([3, 3, 3, 3], Received[2].Body);
    }

    [Fact]
    public void Custom_error_data_stops_cutting_the_message_and_the_next_message_resumes()
    {
        Helper.CustomErrorOnHeader = 5;
        IChannelPeer peer = Connect();

        // The error comes up at the header of packet 5, so its body and the whole of packet 6 are
        // held back.
        peer.Send(TestChannelHelper.Encode([TestPacket.Of(5, 5), TestPacket.Of(6, 6)]));
        PumpUntil(() => Events.Contains("custom custom 5"), "the custom error");
        Settle();
        Assert.Empty(Received);

        peer.Send(TestChannelHelper.Encode(7, [7]));
        PumpUntil(() => Received.Count == 3, "the held packets");
        // The switch for id 5 is still set, yet packet 5 now arrives, ahead of 6 and 7, so nothing
        // held was lost or reordered.
        Assert.Equal([5, 6, 7], ReceivedIds.Select(id => (int)id));
    }

    [Fact]
    public void A_header_the_helper_cannot_read_raises_the_header_error_then_the_message_error()
    {
        Helper.InvalidHeader = 7;
        IChannelPeer peer = Connect();

        peer.Send(TestChannelHelper.Encode(7, [7]));
        PumpUntil(() => Errors.Count == 2, "both errors");

        // One bad header gives two errors in this order: first the header's own with code 0, then
        // one for the whole message with code -1, quoting the exception.
        Assert.Equal(new ChannelError(NetworkErrorCode.DeserializePacketHeaderError, 0, "Packet header is invalid."), Errors[0]);
        Assert.Equal(NetworkErrorCode.DeserializePacketError, Errors[1].Code);
        Assert.Equal(-1, Errors[1].SocketCode);
        Assert.Contains("TolvaneException: Packet header is invalid.", Errors[1].Message);
    }

    [Fact]
    public void A_sixty_mebibyte_message_is_delivered_and_the_memory_it_took_is_given_back()
    {
        // Sent in frames of 1 MiB, so that the server's own send buffers stay small and the figures are the client's.
        byte[] message = TestChannelHelper.Encode(2, RandomBytes(new Random(13), (60 * MiB) - TestChannelHelper.HeaderLength));
        // Header and body together are exactly 60 MiB, which gives 60 full frames.
        byte[][] frames = message.Chunk(MiB).ToArray();
        // Raised so that the packet limit does not refuse the large body.
        Channel.MaxPacketLength = 64 * MiB;
        var peer = (WebSocketChannelPeer)Connect();
        // Brings the channel to the state it has after ordinary traffic, so that buffers it keeps
        // for that count as idle.
        Send(peer, [TestChannelHelper.Encode(1, new byte[MiB - TestChannelHelper.HeaderLength])]);
        PumpUntil(() => Received.Count == 1, "a 1 MiB packet first");
        Received.Clear();
        long idle = HeldBytes();

        long allocated = ReceiveLargePacket(peer, frames, message);
        long held = HeldBytes() - idle;
        _output.WriteLine($"one 60 MiB message: {allocated / (double)MiB:F1} MiB allocated (60 MiB of them the helper's copy of the body), {held / (double)MiB:F1} MiB held after it");
        Assert.True(held < 4 * MiB, $"{held} bytes are still held after the large message");
        // The helper's copy of the body takes 60 MiB, which leaves less than 130 MiB for the
        // client and the rest of the process, a little over twice the message.
        Assert.True(allocated < 190L * MiB, $"{allocated} bytes were allocated for one 60 MiB message");
        Assert.Empty(Errors);
        // The frames were counted in the idle figure. If they were collected before the second
        // measurement, held would drop by about 60 MiB and hide memory the client still keeps.
        GC.KeepAlive(frames);
    }

    [Fact]
    public void A_message_above_the_client_limit_is_refused_with_1009_before_room_is_made_for_all_of_it()
    {
        // 70 MiB is above the 64 MiB (67108864 bytes) a message may have but below the packet
        // limit set next, so only the message limit can refuse it.
        byte[][] frames = new byte[70 * MiB].Chunk(MiB).ToArray();
        Channel.MaxPacketLength = 128 * MiB;
        var peer = (WebSocketChannelPeer)Connect();
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        // Not awaited here, because the client must be pumped meanwhile and the refusal can end
        // the send early.
        Task sending = peer.Peer.SendFragmentsAsync(frames);
        PumpUntil(() => Events.Contains("closed game"), "the refusal");
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        _output.WriteLine($"a refused 70 MiB message: {allocated / (double)MiB:F1} MiB allocated");
        Assert.Contains("larger than the limit of 67108864 bytes", Errors.Single().Message);
        // 1009 is the WebSocket code for a message that is too big.
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.Contains("code: 1009", StringComparison.Ordinal));
        Assert.Empty(Received);
        // Leaves room for 64 MiB once and 8 MiB more. Growing one array by doubling from 1 to 64
        // MiB would already take 127 MiB in total.
        Assert.True(allocated < 72L * MiB, $"{allocated} bytes were allocated to refuse a 70 MiB message");
        // Only the end of the send matters, whether it succeeded or failed, so that it does not
        // run on into another test.
        PumpUntil(() => sending.IsCompleted, "the server's send to end");
    }

    /// <summary>
    /// The large message, sent, received and checked in a frame of its own, so that nothing of it stays reachable from
    /// the test's stack afterwards. Gives the bytes allocated meanwhile.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private long ReceiveLargePacket(WebSocketChannelPeer peer, byte[][] frames, byte[] message)
    {
        // Counts the allocations of all threads, since the work of receiving need not happen on
        // this one.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        Send(peer, frames);
        PumpUntil(() => Received.Count == 1, "the large packet");
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        // The helper strips the header, so the comparison starts after the first six bytes of the
        // message.
        Assert.True(message.AsSpan(TestChannelHelper.HeaderLength).SequenceEqual(Received[0].Body), "the large body arrived changed");
        Received.Clear();
        return allocated;
    }

    /// <summary>
    /// The continuation turns the send into a Task&lt;bool&gt; for Await and completes even if the
    /// send failed, so callers must check what arrived.
    /// </summary>
    private void Send(WebSocketChannelPeer peer, byte[][] frames) => Await(peer.Peer.SendFragmentsAsync(frames).ContinueWith(_ => true, TaskScheduler.Default), "the server's send");

    [Fact]
    public void Close_while_connecting_is_announced_at_once_and_the_old_clients_notifications_only_warn()
    {
        _server.Server.HoldAccepts();
        Channel.Connect(SocketType.WebSocket, _server.Address, 0);
        // The close must hit a handshake under way, so the test waits until the request is at the
        // server.
        PumpUntil(() => _server.Server.UpgradeRequests == 1, "the upgrade request");

        Channel.Close();
        // Checked without running a frame: Close raises the event itself, before it returns.
        Assert.Equal(["closed game"], Events);
        _server.Server.ReleaseAccepts();
        // The warning says "not this connection". Waiting for it proves that the old client's
        // close did arrive, without which the unchanged event list below would show nothing.
        PumpUntil(() => Logs.Messages(LogKind.Warning).Contains("OnClose 不是本链接!"), "the old client's close");

        Assert.Equal(["closed game"], Events);
    }

    [Fact]
    public void A_second_connect_drops_the_first_client_whose_notifications_only_warn()
    {
        Connect("first");
        Connect("second");
        PumpUntil(() => Logs.Messages(LogKind.Warning).Contains("OnClose 不是本链接!"), "the first client's close");

        // No "closed game" stands between the two, although the first client's close has arrived
        // by now.
        Assert.Equal(["connected game first", "connected game second"], Events);
        Assert.True(Channel.Connected);
    }
}
